/*
 * Takes one newcomer from the first launch through sign-up and level 1 into level 2, then back to
 * the main menu. Waits for a scene or a state stand between the presses, since later buttons exist
 * only once the earlier step has taken effect, so the order matters. The game's static state is
 * read along the way to check nick, progress and coins.
 */
using Morvane.Engine;
using Morvane.Game.Level;
using Morvane.Game.Screens;
using Morvane.Game.State;
using Morvane.EndToEnd.Tests.Flows.Support;

namespace Morvane.EndToEnd.Tests.Flows;

/// <summary>A new player's first session against the game's own server, pressed and swiped through.</summary>
public sealed class FirstStartFlowTests
{
    [Fact]
    public async Task A_new_player_signs_up_solves_level_one_goes_on_and_comes_back_to_the_menu()
    {
        await using var f = await Flow.StartAsync();
        f.Launch();
        Assert.Equal("Logo", SceneLoader.activeSceneName);

        f.OnScene("MainMenu");
        Assert.True(GameManager.login == 1, "the login succeeded");
        Flow.AssertLanguage("en");

        f.Press("btnPlay");
        f.Until(() => f.CanPress("txtNick"), "the sign-up dialog");
        f.TypeInto("txtNick", "Lucia");
        f.Press("btnAccept");
        f.OnScene("Browser");
        Assert.Equal("Lucia", Player.nick);
        Flow.AssertLanguage("en");

        f.Press("complete_1");
        f.OnScene("Level_1");
        f.Until(() => LevelManager.state == LevelStateTypes.PLAYING, "level 1 under way");
        h(f).RunFor(1f);
        var line = Flow.SolutionOf(1);
        f.Play(1, line);
        f.Until(() => f.CanPress("btnNextLevel"), "the completion curtain");
        Assert.Equal(LevelFinishStateTypes.COMPLETED, LevelManager.finishState);
        // maxLevel is the highest level open, not the highest solved, so solving level 1 makes it
        // 2.
        Assert.Equal(2, Player.maxLevel);
        Assert.True(Player.coins > 0, "level 1 paid its reward");
        Flow.AssertLanguage("en");

        f.Press("btnNextLevel");
        f.OnScene("Level_2");
        Assert.Equal(2, Player.currLevel);
        f.Until(() => LevelManager.state == LevelStateTypes.PLAYING, "level 2 under way");
        f.Press("btnSideMenu");
        f.Press("sideMenu/btnBrowser");
        f.OnScene("Browser");
        Assert.True(f.CanPress("complete_2"), "level 2 is open in the browser");
        f.Press("btnSideMenu");
        f.Press("sideMenu/btnMainMenu");
        f.OnScene("MainMenu");
        Assert.True(f.CanPress("btnPlay"));
        // Checked last, so that an error logged at any step of the session fails the test.
        Assert.DoesNotContain(h(f).log.Lines, l => l.level == LogLevel.ERROR);
    }

    private static Morvane.Testing.GameHarness h(Flow _f) => _f.h;
}
