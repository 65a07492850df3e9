/*
 * Covers late stages of the game without playing up to them: the highest open level is set at the
 * server, and a restart lets the client pick it up. One test follows the daily level from locked
 * to playable to played; the other solves level 100 and reads the end code on the ending screen.
 * Both sign up first, so that there is a player whose progress can be raised.
 */
using Morvane.Engine;
using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.EndToEnd.Tests.Flows.Support;

namespace Morvane.EndToEnd.Tests.Flows;

/// <summary>Where a long-time player gets to: the daily level after level 30, the ending after level 100.</summary>
public sealed class LongRunFlowTests
{
    [Fact]
    public async Task With_level_31_open_the_daily_level_is_played_from_the_main_menu_to_its_curtain()
    {
        await using var f = await Flow.StartAsync();
        f.SignUpToBrowser();
        f.Press("btnSideMenu");
        f.Press("sideMenu/btnMainMenu");
        f.OnScene("MainMenu");
        Assert.True(Flow.ShownByScale(f.Find("btnDaily/disabled/lock")), "the daily level is locked below level 31");
        f.Press("btnDaily");
        // The press should lead nowhere, so there is no scene to wait for; time is run on to give
        // a wrong scene change the chance to show.
        f.h.RunFor(1.5f);
        Assert.Equal("MainMenu", SceneLoader.activeSceneName);

        f.SetServerMaxLevel(31);
        f.Restart();
        f.OnScene("MainMenu");
        Assert.Equal(31, Player.maxLevel);
        f.Press("btnDaily");
        f.OnScene("Level_daily");
        f.Until(() => LevelManager.state == LevelStateTypes.PLAYING, "the daily level under way");
        f.h.RunFor(1f);
        Assert.True(Player.currLevel < 0, "the daily level is played as minus the day");
        Flow.AssertLanguage("en");

        int coins = Player.coins;
        f.Play(0, Flow.DailySolution());
        // Waits for the coins as well as the finish state, so the test goes on only once the
        // reward has reached the player.
        f.Until(() => LevelManager.finishState == LevelFinishStateTypes.COMPLETED && Player.coins > coins, "the daily level's reward");
        f.h.RunFor(4f);
        Flow.AssertLanguage("en");
        f.Press(Flow.PathOf(BackgroundManager.btnBrowser!.sceneObject));
        f.OnScene("Browser");
        f.Press("btnSideMenu");
        f.Press("sideMenu/btnMainMenu");
        f.OnScene("MainMenu");
        Assert.True(Flow.ShownByScale(f.Find("btnDaily/disabled/timer")), "the menu counts down to the next daily level");
        f.Press("btnDaily");
        f.h.RunFor(1.5f);
        Assert.Equal("MainMenu", SceneLoader.activeSceneName);

        // Restarts after the daily level is done, so the countdown must come from progress that
        // outlives the client and not from memory.
        f.Restart();
        f.OnScene("MainMenu");
        Assert.True(Flow.ShownByScale(f.Find("btnDaily/disabled/timer")), "played today, after a restart too");
        Assert.DoesNotContain(f.h.log.Lines, l => l.level == LogLevel.ERROR);
    }

    [Fact]
    public async Task Level_100_solved_brings_the_medal_and_the_ending_screen_with_the_end_code()
    {
        await using var f = await Flow.StartAsync();
        f.SignUpToBrowser();
        f.SetServerMaxLevel(100);
        f.Restart();
        f.OnScene("MainMenu");
        f.Press("btnPlay");
        f.OnScene("Browser");
        // Turns pages only until the tile can be pressed, nine at most, so a missing tile ends the
        // loop instead of hanging the test.
        for (int page = 0; page < 9 && !f.CanPress("complete_100"); page++) f.Press("btnNext");
        f.OpenLevel(100);

        f.Play(100, Flow.SolutionOf(100));
        f.UntilCurtain("btnMedal");
        Assert.False(f.CanPress("btnNextLevel"), "there is no level after the last");
        Assert.NotEqual("", Player.endCode);
        f.Press("btnMedal");
        f.OnScene("TheEnd");
        Flow.AssertLanguage("en");
        // Searches the texts of the whole scene but keeps those shown by scale, so a code sitting
        // in a hidden text does not pass.
        var shown = World.Roots.SelectMany(Texts).Where(t => Flow.ShownByScale(t.sceneObject)).Select(t => t.text).ToList();
        Assert.Contains(shown, t => t.Contains(Player.endCode, StringComparison.Ordinal));
        f.Press("theEnd/btnClose");
        f.OnScene("Browser");
    }

    /// <summary>
    /// Yields the object's own text, then those of its children, depth first. Hidden objects are
    /// included, so the caller has to filter them.
    /// </summary>
    private static IEnumerable<Text> Texts(SceneObject _so)
    {
        if (_so.GetComponent<Text>() is { } t) yield return t;
        for (int i = 0; i < _so.childCount; i++)
            foreach (var c in Texts(_so.GetChild(i))) yield return c;
    }
}
