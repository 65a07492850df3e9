/*
 * Registers a scene whose builder makes the numbered level and then renames one child, so that a
 * manager's lookup fails when it wakes. Loading that scene records failures in the harness, and
 * the first must come from an Awake and carry the missing part's full path. The player and the
 * scene catalog are set up before the load, because the builder runs inside it.
 */
using Morvane.Engine;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.LevelScreen;

public class LevelBuildTests
{
    // The real level scene, with one of its parts renamed before its managers wake.
    [Theory]
    [InlineData("level", "btnUndo", "Canvas/level/btnUndo is missing")]
    [InlineData("level", "btnMyCoins/blink", "Canvas/level/btnMyCoins/blink is missing")]
    [InlineData("level", "stuckSignal", "Canvas/level/stuckSignal is missing")]
    [InlineData("level", "rotateMap/joystick", "Canvas/level/rotateMap/joystick is missing")]
    [InlineData("complete", "buttons/btnNextLevel", "CompleteCanvas/background/complete/buttons/btnNextLevel is missing")]
    [InlineData("coins", "txtCoins", "CompleteCanvas/background/coins/txtCoins is missing")]
    [InlineData("boosters", "addCubeInterface/popup/btnConfirmAddCube", "Canvas/boosters/addCubeInterface/popup/btnConfirmAddCube is missing")]
    [InlineData("boosters", "hintInterface/popup/txt_1", "Canvas/boosters/hintInterface/popup/txt_1 is missing")]
    public void A_level_scene_missing_a_part_its_managers_need_fails_at_its_build_naming_the_path(string _root, string _path,
        string _message)
    {
        using var h = new GameHarness();
        // The failures are the result under test, so they are read from h.failures after the load.
        h.ExpectFailures();
        Player.Init();
        Player.currLevel = 7;
        SceneCatalog.Clear();
        GameScenes.RegisterAll();
        var file = LevelPlayTests.TwoStepLevel();
        file.level = 7;
        SceneCatalog.Register("BrokenLevel", () =>
        {
            LevelScene.BuildNumbered(file);
            // The path is relative to the root found by name, while the expected message gives it
            // from the canvas down.
            h.Find(_root).Find(_path)!.name = "renamed";
        });
        SceneManager.currScene = GameScene.LEVEL;

        h.LoadScene("BrokenLevel");

        Assert.NotEmpty(h.failures);
        var first = h.failures[0];
        Assert.EndsWith(": Awake", first.where);
        Assert.Equal(_message, first.exception.Message);
    }
}
