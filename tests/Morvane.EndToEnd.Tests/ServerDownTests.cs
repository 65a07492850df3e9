using Morvane.Engine;
using Morvane.EndToEnd.Tests.Support;
using Morvane.Game.Board;
using Morvane.Game.Level;
using Morvane.Game.Online;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.EndToEnd.Tests;

/// <summary>The server gone in the middle of a level, and the network with it.</summary>
public sealed class ServerDownTests
{
    [Fact]
    public void A_level_with_the_server_gone_pauses_behind_the_no_connection_panel_loses_nothing_and_reports_within_the_budget()
    {
        using var g = new LiveGame();
        NewcomerTests.SignUp(g, "Offline42");
        var solution = LiveGame.Solution(1);
        NewcomerTests.OpenLevel(g, 1);
        g.Play(solution.Take(solution.Count - 2), 1);
        string position = BoardManager.autoCopyMap;

        // The network stays up: it is the game server the watch asks for.
        g.proxy.serverUp = false;
        g.For(16f);
        Assert.True(SecurityManager.IsNoInternetVisible());
        Assert.True(SecurityManager.internet!.GetChildByName("save")!.IsVisible());
        Assert.Equal(LevelStateTypes.PAUSE, LevelManager.state);
        Assert.Equal(-1, GameManager.internet);
        Assert.Equal(position, Player.GetAutoCopyMap(1));
        var saved = SaveFile.Decode(g.h.files.ReadAllBytes(Player.SaveFilePath)!, out _)!;
        Assert.Equal(position, saved.autoCopyMap[0]);

        g.For(16f);
        Assert.True(SecurityManager.IsNoInternetVisible());

        // The server comes back: the panel lifts and play goes on.
        g.proxy.serverUp = true;
        g.For(16f + 6f);
        Assert.False(SecurityManager.IsVisible());
        Assert.Equal(1, GameManager.internet);
        g.Until(() => LevelManager.state == LevelStateTypes.PLAYING, "the level playing again", 10);

        // The last moves with the completion's answers lost: three tries, no curtain, no reward, the snapshot kept.
        g.proxy.Arm("complete_level.php", Fault.DROP, _times: 3);
        g.Play(solution.Skip(solution.Count - 2), 1);
        g.Until(() => LevelManager.finishState == LevelFinishStateTypes.COMPLETED, "the level solved");
        g.Until(() => g.proxy.To("complete_level.php").Count() == 3 && g.proxy.To("error.php").Count() == 3, "three tries and three reports");
        g.For(5f);
        Assert.Equal(3, g.proxy.To("complete_level.php").Count());
        Assert.Equal(3, g.proxy.To("error.php").Count());
        Assert.Equal(3, PhpManager.error);
        Assert.Equal(3, g.ClientErrors.Count(l => l.StartsWith("complete_level.php: CompleteLevel Error: ", StringComparison.Ordinal)));
        Assert.Equal(BackgroundManager.OFF_SCREEN, BackgroundManager.curtainCompleteLevel!.rect!.anchoredPosition.X);
        Assert.Equal(0, Player.coins);
        Assert.NotEqual("", Player.GetAutoCopyMap(1));
        string kept = Player.GetAutoCopyMap(1);

        // Back the next day: the level resumes where the save left it and the last move pays.
        g.RestartClient();
        NewcomerTests.SignIn(g);
        NewcomerTests.OpenLevel(g, 1);
        Assert.Equal(kept, BoardManager.autoCopyMap);
        g.Play(solution.Skip(solution.Count - 1), 1);
        g.Until(() => BackgroundManager.curtainCompleteLevel!.rect!.anchoredPosition.X == 0f, "the curtain down");
        g.For(3f);
        int reward = GameManager.GetLevelData(1).coinsComplete;
        Assert.Equal(reward, Player.coins);
        Assert.Equal(2, Player.maxLevel);
        Assert.Equal(0, PhpManager.error);
    }
}
