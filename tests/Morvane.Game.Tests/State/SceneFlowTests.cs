/*
 * Checks scene changes by driving the static SceneManager on simulated time and reading back the
 * active scene, the curtain's state and the current and previous scene values. Each test creates a
 * harness, registers its scenes through Scenes, loads one and then advances the clock with Frame
 * and RunFor. Asserts placed just before and just after a change pin its timing. Because the
 * catalogue and the managers are reached through statics, a test relies only on scenes it
 * registered itself.
 */
using Morvane.Engine;
using Morvane.Game.Shell;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.State;

public class SceneFlowTests
{
    // Minimal scenes: the services and the curtain, plus one marker object named after the scene.
    private static void Scenes(params string[] _names)
    {
        // Only these scenes exist: drop what earlier tests registered (the level resolver among them).
        SceneCatalog.Clear();
        foreach (var n in _names)
        {
            var name = n;
            // Registration stores a builder that runs when the scene is loaded. GameServices.AddTo
            // therefore runs again for a later scene, which gives the single-instance test its
            // extra copies.
            SceneCatalog.Register(name, () =>
            {
                GameServices.AddTo();
                new SceneObject("marker_" + name);
            });
        }
    }

    /// <summary>
    /// Reads the alpha held by the curtain's material, which is separate from the FadeGroup's own
    /// alpha. A missing curtain ends the test with a null reference, not a failed assertion.
    /// </summary>
    private static float CurtainAlpha() =>
        Finder.FindObjectByName(SceneManager.CURTAIN)!.GetComponent<Image>()!.material!.GetFloat(SceneManager.ALPHA);

    private static FadeGroup CurtainGroup() => Finder.FindObjectByName(SceneManager.CURTAIN)!.GetComponent<FadeGroup>()!;

    [Fact]
    public void The_logo_hands_over_to_the_main_menu_after_three_seconds()
    {
        using var h = new GameHarness();
        Scenes("Logo", "MainMenu");
        h.LoadScene("Logo");
        h.RunFor(1.5f);
        Assert.True(CurtainAlpha() < 0.01f);
        // 1.5 + 1.4 = 2.9 seconds: just short of the change, so the logo is still active under a
        // nearly closed curtain that already takes touches.
        h.RunFor(1.4f);
        Assert.Equal("Logo", SceneLoader.activeSceneName);
        Assert.True(CurtainAlpha() > 0.8f);
        Assert.True(CurtainGroup().acceptsTouches);
        // Brings the total to 3.1 seconds, just past the change.
        h.RunFor(0.2f);
        Assert.Equal("MainMenu", SceneLoader.activeSceneName);
        Assert.Equal(GameScene.MAIN_MENU, SceneManager.currScene);
        Assert.Equal(GameScene.LOGO, SceneManager.prevScene);
        // The menu already has Browser as its next scene, although this test never calls
        // GoToScene.
        Assert.Equal("Browser", SceneManager.nextScene);

        // The menu opens behind an opaque curtain that lets touches through, then clears it.
        h.Frame();
        Assert.False(CurtainGroup().acceptsTouches);
        h.RunFor(1.1f);
        Assert.Equal(0f, CurtainAlpha());
        Assert.Equal(0f, CurtainGroup().alpha);
        // One load for the logo and one for the menu; a repeated handover would make it three.
        Assert.Equal(2, SceneLoader.loadCount);
    }

    [Fact]
    public void One_scene_manager_survives_and_later_copies_remove_themselves()
    {
        using var h = new GameHarness();
        Scenes("MainMenu", "Browser");
        h.LoadScene("MainMenu");
        h.Frame();
        var first = SceneManager.instance;
        SceneManager.GoToScene("Browser");
        h.RunFor(1.2f);
        Assert.Equal("Browser", SceneLoader.activeSceneName);
        // The new scene gets one more frame before the count, so that its own copies of the
        // services have had time to remove themselves.
        h.Frame();
        Assert.Same(first, SceneManager.instance);
        Assert.Single(World.FindComponents<SceneManager>());
        Assert.Single(World.FindComponents<GameManager>());
        Assert.Single(World.FindComponents<SoundManager>());
        Assert.Single(World.FindComponents<TimeManager>());
    }

    [Fact]
    public void Going_to_two_scenes_in_a_row_loads_only_the_second()
    {
        using var h = new GameHarness();
        Scenes("MainMenu", "Browser", "TheEnd");
        h.LoadScene("MainMenu");
        h.RunFor(0.5f);
        SceneManager.GoToScene("Browser");
        // Half a second falls inside the first change, so the second request arrives while Browser
        // is still pending.
        h.RunFor(0.5f);
        SceneManager.GoToScene("TheEnd");
        h.RunFor(3f);
        Assert.Equal("TheEnd", SceneLoader.activeSceneName);
        // MainMenu and TheEnd make two; a load of Browser on the way would make three.
        Assert.Equal(2, SceneLoader.loadCount);
        Assert.Equal(GameScene.THE_END, SceneManager.currScene);
    }

    [Fact]
    public void The_curtain_swallows_touches_while_the_scene_changes()
    {
        using var h = new GameHarness();
        Scenes("MainMenu", "Browser");
        h.LoadScene("MainMenu");
        h.RunFor(1.2f);
        Assert.False(CurtainGroup().acceptsTouches);
        SceneManager.GoToScene("Browser");
        // No frame runs between the request and this check, so GoToScene itself has to close the
        // curtain to touches.
        Assert.True(CurtainGroup().acceptsTouches);
        Assert.True(CurtainGroup().interactable);
        h.RunFor(0.5f);
        Assert.True(CurtainGroup().acceptsTouches);
    }

    [Fact]
    public void A_missing_level_scene_is_skipped_for_the_next()
    {
        using var h = new GameHarness();
        Scenes("Browser", "Level_38");
        h.LoadScene("Browser");
        h.Frame();
        // Level_37 is not registered, so the request has to move on to Level_38 and take currLevel
        // from 37 to 38 with it.
        Player.currLevel = 37;
        SceneManager.GoToScene("Level_37");
        h.RunFor(1.2f);
        Assert.Equal("Level_38", SceneLoader.activeSceneName);
        Assert.Equal(38, Player.currLevel);
        Assert.True(SceneManager.IsOnLevel());
    }

    [Fact]
    public void Past_the_last_level_nothing_loads_and_the_curtain_stays_closed()
    {
        using var h = new GameHarness();
        Scenes("Browser");
        h.LoadScene("Browser");
        h.Frame();
        Player.currLevel = 100;
        SceneManager.GoToScene("Level_100");
        // Longer than the 1.2 seconds that are enough for a change in the other tests, so a scene
        // that is still Browser is not merely late.
        h.RunFor(2f);
        Assert.Equal("Browser", SceneLoader.activeSceneName);
        Assert.Equal(1f, CurtainAlpha());
        // Unlike the skip from 37 to 38, a search that finds no scene leaves the level number
        // alone.
        Assert.Equal(100, Player.currLevel);
    }

    /// <summary>
    /// The two daily kinds exclude each other: Level_daily is a daily level, daily-03 a design
    /// daily level, and both also count as levels.
    /// </summary>
    [Theory]
    [InlineData("Level_daily", true, true, false)]
    [InlineData("Level_12", true, false, false)]
    [InlineData("daily-03", true, false, true)]
    [InlineData("Browser", false, false, false)]
    public void Scene_queries(string _scene, bool _level, bool _daily, bool _design)
    {
        using var h = new GameHarness();
        Scenes("MainMenu", _scene);
        h.LoadScene("MainMenu");
        h.Frame();
        SceneManager.GoToScene(_scene);
        h.RunFor(1.2f);
        Assert.Equal(_scene, SceneManager.GetCurrentSceneName());
        Assert.Equal(_level, SceneManager.IsOnLevel());
        Assert.Equal(_daily, SceneManager.IsOnDailyLevel());
        Assert.Equal(_design, SceneManager.IsOnDesignDailyLevel());
        Assert.Equal(_scene == "Browser", SceneManager.IsOnBrowser());
        Assert.False(SceneManager.IsOnMainMenu());
    }

    [Theory]
    [InlineData("MainMenu", GameScene.MAIN_MENU)]
    [InlineData("Browser", GameScene.BROWSER)]
    [InlineData("Level_4", GameScene.LEVEL)]
    public void The_ending_screen_remembers_where_it_was_opened(string _from, GameScene _prev)
    {
        using var h = new GameHarness();
        Scenes(_from, "TheEnd");
        // The starting scene is loaded directly, not through GoToScene, and must still be recorded
        // as the previous one. Level_4 is remembered only as LEVEL, without its number.
        h.LoadScene(_from);
        h.Frame();
        SceneManager.GoToScene("TheEnd");
        h.RunFor(1.2f);
        Assert.True(SceneManager.IsOnTheEnd());
        Assert.Equal(_prev, SceneManager.prevScene);
    }
}
