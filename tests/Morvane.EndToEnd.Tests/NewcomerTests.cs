/*
 * Takes a player from the first start through sign-up and level 1, checking the client's state,
 * the screen and the request sent to the server against each other. The internal static helpers
 * are steps that work on a LiveGame passed in: SignUp opens the app and hands over to
 * SignUpFromMenu, SignIn is the shorter way for a player who has a nick, and OpenLevel expects the
 * browser to be showing. The test loads the first scene itself instead of calling SignUp, so it
 * can look at the moments before the login is answered.
 */
using Morvane.Engine;
using Morvane.EndToEnd.Tests.Support;
using Morvane.Game.Board;
using Morvane.Game.Level;
using Morvane.Game.Online;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.State;
using Xunit.Abstractions;

namespace Morvane.EndToEnd.Tests;

/// <summary>The game as a newcomer meets it, against the real server with a fresh database.</summary>
public sealed class NewcomerTests
{
    private readonly ITestOutputHelper output;

    public NewcomerTests(ITestOutputHelper _output) => output = _output;

    /// <summary>From the first start to the browser: no save file, loading screen, sign-up with a nick.</summary>
    internal static void SignUp(LiveGame _g, string _nick)
    {
        _g.OpenApp();
        Assert.Equal(1, GameManager.login);
        SignUpFromMenu(_g, _nick);
    }

    /// <summary>From the logged-in main menu: Play, the nick typed, accepted, the browser.</summary>
    internal static void SignUpFromMenu(LiveGame _g, string _nick)
    {
        _g.Until(() => !SecurityManager.IsVisible(), "the loading screen lifted", 30);
        _g.Press("btnPlay");
        _g.Until(() => SignUpManager.IsOpen(), () => $"the sign-up dialog (internet {GameManager.internet}, login {GameManager.login}, nick '{Player.nick}', scene {SceneManager.GetCurrentSceneName()}, overlay {SecurityManager.IsVisible()})");
        // No field is pressed first, so the typing relies on the open dialog having the focus in
        // txtNick.
        _g.h.Type(_nick);
        // Accept becomes interactable only after the nick has been found free, so pressing it
        // earlier would not sign up.
        _g.Until(() => SignUpManager.btnAccept?.GetComponent<Button>()?.interactable == true, () => $"the nick found free (typed '{SignUpManager.txtNick?.text}', focused {SignUpManager.txtNick?.isFocused}, dialog destroyed {SignUpManager.dialog?.isDestroyed}, instance {SignUpManager.instance != null}, txtNick in world {World.FindObjectByName("txtNick", true) != null}, accept {SignUpManager.btnAccept != null})");
        _g.Press("btnAccept");
        _g.Until(() => SceneManager.GetCurrentSceneName() == "Browser", "the browser");
        Assert.Equal(_nick, Player.nick);
    }

    /// <summary>A player with a nick: the app opened, the loading screen lifted, Play goes to the browser.</summary>
    internal static void SignIn(LiveGame _g)
    {
        // OpenApp returns with the login already answered, which is why the value can be asserted
        // at once; the overlay may still need time to lift.
        _g.OpenApp();
        Assert.Equal(1, GameManager.login);
        _g.Until(() => !SecurityManager.IsVisible(), "the loading screen lifted", 30);
        _g.Press("btnPlay");
        _g.Until(() => SceneManager.GetCurrentSceneName() == "Browser", "the browser");
    }

    internal static void OpenLevel(LiveGame _g, int _level)
    {
        // Pages count from 0 and hold ten levels: level 10 gives 9 / 10 = page 0, level 11 gives
        // page 1. The limit of ten turns ends the loop if the page does not change.
        int page = (_level - 1) / 10;
        for (int turns = 0; BrowserManager.currPage != page && turns < 10; turns++)
        {
            _g.Press(BrowserManager.currPage > page ? "btnPrev" : "btnNext");
            _g.For(1f);
        }
        _g.Press("complete_" + _level);
        // The scene's name alone is not enough, as the level accepts play only once its state is
        // PLAYING.
        _g.Until(() => SceneManager.GetCurrentSceneName() == "Level_" + _level && LevelManager.state == LevelStateTypes.PLAYING,
            "level " + _level + " in play");
        _g.For(1.5f);
    }

    internal static string CoinsShown(LiveGame _g) =>
        _g.h.Find("btnMyCoins").GetChildByName("txt")!.GetComponent<Text>()!.text;

    [Fact]
    public void A_first_start_signs_up_plays_level_1_with_swipes_to_the_curtain_and_the_coins_agree_with_the_server()
    {
        using var g = new LiveGame();
        g.h.LoadScene("Logo");
        g.Until(() => SceneManager.GetCurrentSceneName() == "MainMenu", "the main menu");
        g.Until(() => g.ClientLog.Any(l => l.StartsWith("LoadData file not found ", StringComparison.Ordinal)), "the missing save file noticed");
        // These checks must come before the wait for the login: the main menu is loaded, but the
        // loading overlay still covers it.
        Assert.True(SecurityManager.IsVisible());
        Assert.True(SecurityManager.loading!.IsVisible());
        // The file reported missing a moment ago exists by now, before any sign-up.
        Assert.True(g.h.files.Exists(Player.SaveFilePath));
        g.Until(() => GameManager.login != 0, "the login");
        Assert.Equal(1, GameManager.login);
        SignUpFromMenu(g, "Newcomer1");

        OpenLevel(g, 1);
        var solution = LiveGame.Solution(1);
        g.Play(solution, 1);
        g.Until(() => LevelManager.finishState == LevelFinishStateTypes.COMPLETED, "level 1 solved");
        g.Until(() => BackgroundManager.curtainCompleteLevel!.rect!.anchoredPosition.X == 0f, "the curtain down");
        // Single fails both when no completion was sent and when it was sent twice. The form body
        // is cut at '&' and then '=', so curr_moves=5 would give "5", which must match the number
        // of moves in the solution.
        Assert.Equal(solution.Count.ToString(), g.proxy.To("complete_level.php").Single().requestBody.Split('&')
            .Single(f => f.StartsWith("curr_moves=")).Split('=')[1]);

        int reward = GameManager.GetLevelData(1).coinsComplete;
        Assert.True(reward > 0);
        // Leaves time for the reward to reach the balance and the coin button's text, which are
        // then compared separately.
        g.For(4f);
        // Equality with the reward alone also means that a new player starts with no coins.
        Assert.Equal(reward, Player.coins);
        Assert.Equal(reward.ToString(), CoinsShown(g));
        Assert.Equal(2, Player.maxLevel);
        Assert.Equal(0, PhpManager.error);
        Assert.Empty(g.ClientErrors);
        output.WriteLine($"level 1 in {solution.Count} moves, {reward} coins");
    }
}
