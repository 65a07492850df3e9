/*
 * Covers the daily level from its map text to its completion, and the design variant of the same
 * scene. LevelPlay.Daily loads the board from a map string, after which the tests read the titles,
 * the requests sent and the curtain, or play it by keyboard. The design tests set the player,
 * login and daily data by hand, because that scene is loaded straight through the harness. Both
 * rely on static game state, which must be in place before the scene loads.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Level;
using Morvane.Game.Scenes;
using Morvane.Game.Shell;
using Morvane.Game.State;
using Morvane.Game.Tests.LevelScreen.Support;

namespace Morvane.Game.Tests.LevelScreen;

/// <summary>"Level_daily": the board from the day's map text, its title, its curtain and its retry.</summary>
public sealed class DailyLevelTests
{
    // Four floors in a row, the goal one cell beyond the last: right three times, then up.
    private const string MAP =
        "center[2,00,0,00,1,00]floors[0,0,0,1,0,0,2,0,0,3,0,0]blocks[]lifts[]yellowGoals[3,0,1]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]";

    private static string Text(LevelPlay _play, string _root, string _path) => _play.Under(_root, _path).GetComponent<Text>()!.text;

    [Fact]
    public void The_daily_board_comes_from_its_map_text_on_its_own_grid_and_starts_with_its_negative_number()
    {
        using var play = LevelPlay.Daily(MAP);
        Assert.Equal(LevelScene.DAILY_CELLS.width, BoardManager.cellWidth);
        // Each floor and goal takes three numbers in the map: twelve for the floors make four
        // squares, and three for the goal make the fifth.
        Assert.Equal(5, BoardManager.AllCubes().Count(c => c.IsSquare()));
        Assert.Equal("RETO DIARIO", Text(play, "txtLevel", "txt_es"));
        Assert.Equal("DAILY LEVEL", Text(play, "txtLevel", "txt_en"));
        Assert.Equal("Moves\u00A00", Text(play, "txtMoves", "txt_en"));
        // The attempt is reported under a negative number, which keeps it apart from the numbered
        // levels.
        Assert.Equal("-34", play.h.http.RequestsTo("try_level.php").Single().Field("curr_level"));
        Assert.Equal("IR AL NIVEL 37", BackgroundManager.curtainCompleteLevel!.Find("buttons/btnContinueMaxLevel")!
            .FindDeep("txt_es")!.GetComponent<Text>()!.text);
        // The centre's numbers use a decimal comma, so "2,00,0,00,1,00" is read as 2.00, 0.00 and
        // 1.00 rather than as six values.
        Assert.Equal(new Vector3(2, 0, 1), World.FindObjectByName(BoardManager.CENTER)!.localPosition);
    }

    /// <summary>
    /// A minimum of 0 means none is known, so the title shows the moves alone instead of a par of
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(4, "Moves\u00A00 · par\u00A04")]
    [InlineData(0, "Moves\u00A00")]
    public void The_daily_level_shows_its_par_when_the_server_names_its_minimum(int _minMoves, string _shown)
    {
        using var play = LevelPlay.Daily(MAP, _minMoves: _minMoves);
        Assert.Equal(_shown, Text(play, "txtMoves", "txt_en"));
    }

    [Fact]
    public void Solving_the_daily_level_offers_the_furthest_level_and_the_countdown()
    {
        using var play = LevelPlay.Daily(MAP);
        play.h.PressKey(KeyCode.Tab);
        // Three presses of D go from x = 0 to x = 3 along the row, and W then steps onto the goal
        // at 3, 0, 1. The pause after each key lets the move end before the next begins.
        foreach (var key in new[] { KeyCode.D, KeyCode.D, KeyCode.D, KeyCode.W })
        {
            play.h.PressKey(key);
            play.h.RunFor(0.4f);
        }
        play.h.RunFor(3.5f);
        Assert.Equal(LevelFinishStateTypes.COMPLETED, LevelManager.finishState);
        Assert.Equal(9853, Player.lastDaily);
        Assert.Equal(0f, BackgroundManager.curtainCompleteLevel!.rect!.anchoredPosition.X);
        Assert.False(BackgroundManager.btnNextLevel!.sceneObject.IsVisible());
        Assert.Contains("11:59", BackgroundManager.txtTimer_en!.text);
        Assert.Contains("11:59", BackgroundManager.txtTimer_es!.text);

        // Enter on the curtain goes on to the furthest level.
        Morvane.Game.Content.LevelLibrary.Override(37, LevelPlayTests.TwoStepLevel());
        play.h.PressKey(KeyCode.Return);
        play.h.RunUntil(() => SceneLoader.activeSceneName == "Level_37", 5, "the furthest level");
        Assert.Equal(37, Player.currLevel);
    }

    [Fact]
    public void Retrying_the_daily_level_drops_its_progress_and_opens_it_again()
    {
        using var play = LevelPlay.Daily(MAP);
        play.h.PressKey(KeyCode.Tab);
        play.h.PressKey(KeyCode.D);
        play.h.RunFor(0.4f);
        // Saved progress is planted here so there is something to drop. R opens the retry offer
        // and Return accepts it; the text must be empty at once, before the reload could restore
        // the old position.
        Player.autoCopyDailyMap = "center[]";
        play.h.PressKey(KeyCode.R);
        play.h.PressKey(KeyCode.Return);
        Assert.Equal("", Player.autoCopyDailyMap);
        // The daily scene reloads under the same name, so only the load counter shows that it
        // opened again.
        int loads = SceneLoader.loadCount;
        play.h.RunUntil(() => SceneLoader.loadCount > loads, 5, "the daily level again");
        Assert.Equal(LevelScene.DAILY, SceneLoader.activeSceneName);
    }
}

public sealed class DesignSceneTests : IDisposable
{
    private readonly Morvane.Testing.GameHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void A_design_scene_lays_out_the_days_board_reports_nothing_and_its_menu_button_logs_the_board()
    {
        Player.Init();
        // These values stand in for what the shell would have set up before a daily level. They
        // must come before LoadScene, since the board is built from dailyLevel's map.
        Player.currLevel = 0;
        GameManager.login = 1;
        GameManager.dailyLevel = new LevelData { id = 9853, map =
            "center[2,00,0,00,1,00]floors[0,0,0,1,0,0,2,0,0,3,0,0]blocks[]lifts[]yellowGoals[3,0,1]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]" };
        SceneCatalog.Clear();
        GameScenes.RegisterAll();
        h.LoadScene("Level_daily-design");
        h.RunUntil(() => LevelManager.state == LevelStateTypes.PLAYING, 5, "the board set up");
        h.RunFor(1.2f);
        Assert.True(SceneManager.IsOnDesignDailyLevel());
        Assert.Equal(5, BoardManager.AllCubes().Count(c => c.IsSquare()));

        var button = h.Find("level").GetChildByName("btnSideMenu")!;
        h.Tap(h.ScreenPointOf(button));
        Assert.False(Morvane.Game.Screens.SideMenuManager.IsVisible());
        var lines = h.log.Lines.Select(l => l.line).ToList();
        // The expected lines are computed from the board as it stands now; nothing has moved since
        // the tap, so they must match what the button logged.
        Assert.Contains(BoardManager.GetParseEntireMap(), lines);
        Assert.Contains(BoardManager.GetParsePartialMap(), lines);
        // A design board is not an attempt, so no try may reach the server even though the player
        // is logged in.
        Assert.Empty(h.http.RequestsTo("try_level.php"));
    }
}
