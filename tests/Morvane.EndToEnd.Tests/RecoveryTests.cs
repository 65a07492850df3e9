using Morvane.EndToEnd.Tests.Support;
using Morvane.Game.Level;
using Morvane.Game.Screens;
using Morvane.Game.State;

namespace Morvane.EndToEnd.Tests;

/// <summary>Connections and sessions that fail and come back: the game finds its way on by itself.</summary>
public sealed class RecoveryTests
{
    [Fact]
    public void A_game_started_with_the_server_down_logs_in_once_it_is_back_and_the_player_gets_to_play()
    {
        using var g = new LiveGame();
        g.proxy.serverUp = false;
        g.h.LoadScene("Logo");
        g.Until(() => SceneManager.GetCurrentSceneName() == "MainMenu", "the main menu after the logo");
        g.Until(() => SecurityManager.IsNoInternetVisible(), "the no-connection panel");
        // The network itself is up the whole time; only the game server is away, and the panel stays.
        g.For(20f);
        Assert.True(SecurityManager.IsNoInternetVisible());
        Assert.Equal(0, GameManager.login);

        g.proxy.serverUp = true;
        g.Until(() => GameManager.login == 1, "the login once the server answers", 40);
        g.Until(() => !SecurityManager.IsVisible(), "the loading screen lifted", 30);
        NewcomerTests.SignUpFromMenu(g, "Patient7");
        NewcomerTests.OpenLevel(g, 1);
        g.Play(LiveGame.Solution(1), 1);
        g.Until(() => BackgroundManager.curtainCompleteLevel!.rect!.anchoredPosition.X == 0f, "the curtain down");
    }

    [Fact]
    public void A_session_that_runs_out_during_a_long_idle_play_is_renewed_and_the_level_ends_with_its_curtain()
    {
        using var g = new LiveGame();
        NewcomerTests.SignUp(g, "Sleepy12");
        NewcomerTests.OpenLevel(g, 1);
        // The level's start report must have been answered before the night falls, or it would be the one renewed.
        g.Until(() => g.proxy.To("try_level.php").Any(e => e.status == 200), "the start report answered");
        g.For(1f);
        string before = Player.hashSession;
        // A whole night over the level: the server's session idle time (12 hours) passes.
        g.serverClock.Skip(TimeSpan.FromHours(13));
        g.Play(LiveGame.Solution(1), 1);
        g.Until(() => LevelManager.finishState == LevelFinishStateTypes.COMPLETED, "level 1 solved");
        g.Until(() => BackgroundManager.curtainCompleteLevel!.rect!.anchoredPosition.X == 0f, "the curtain down");
        g.For(3f);

        Assert.NotEqual(before, Player.hashSession);
        Assert.Equal(2, g.proxy.To("complete_level.php").Count());
        Assert.Equal(GameManager.GetLevelData(1).coinsComplete, Player.coins);
        Assert.Equal(0, Game.Online.PhpManager.error);
        Assert.Empty(g.ErrorReports);
    }
}
