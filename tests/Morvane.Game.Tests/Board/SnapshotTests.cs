/*
 * Checks the text snapshots that record a board position, and the undo and resume built on them.
 * BoardManager keeps two texts: the current position and the one before the last move. A move
 * passes the current text on to the undo text and writes a new current one, which is also stored
 * for a numbered level. Undo goes back to the earlier text, and opening a level with a stored text
 * starts from that position instead of the level's own.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.Game.Tests.Board.Support;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.Board;

/// <summary>Saving after moves, one step of undo, and starting a level fresh or from its snapshot.</summary>
public class SnapshotTests
{
    /// <summary>
    /// The yellow at X 0 has two free cells, X 1 and X 2, before the box at X 3, enough for two
    /// plain moves. The lift stands on the next row, out of the way, and gives the snapshot a lift
    /// entry to record.
    /// </summary>
    internal static TestLevel Corridor() => new TestLevel()
        .FloorRow(0, 3, 0, 0).Square(SquareKind.LIFT, 0, 0, 1)
        .Yellow(0, 1, 0).Box(3, 1, 0);

    /// <summary>
    /// The corridor's starting text. A piece takes four numbers: X, floor, Z and a mark that is 1
    /// once the piece has been removed. Floors and goals stay empty in this text, so a change in
    /// the order or number of fields breaks the tests that compare against it.
    /// </summary>
    private const string START =
        "center[]floors[]blocks[]lifts[0]yellowGoals[]purpleGoals[]boxes[3,1,0,0]yellowPlayers[0,1,0,0]purplePlayers[]";

    [Fact]
    public void A_fresh_numbered_level_starts_with_both_texts_at_its_start_position()
    {
        using var b = new BoardScene(Corridor(), 8);
        Assert.False(BoardManager.loaded);
        Assert.Equal(START, BoardManager.autoCopyMap);
        Assert.Equal(START, BoardManager.undoCopyMap);
        // The start position is stored for the level before any move is made.
        Assert.Equal(START, Player.GetAutoCopyMap(8));
        Assert.Equal(0, MovesManager.currMoves);
        Assert.Empty(b.h.http.RequestsTo("use_booster.php"));
    }

    [Fact]
    public void Undo_goes_back_one_move_once_and_not_twice()
    {
        using var b = new BoardScene(Corridor(), 8);
        // The test supplies its own undo button, set before the first move, so that it can watch
        // the button switch on and off.
        var button = new SceneObject("btnUndo").AddComponent<Button>();
        LevelManager.btnUndo = button;
        var yellow = b.Nth<PieceYellow>(0);
        b.Select(yellow);
        b.Swipe(SwipeDirection.DownRight);
        b.Swipe(SwipeDirection.DownRight);
        Assert.True(button.interactable);
        Assert.Equal((2, 1, 0), BoardScene.Cell(yellow));
        // After two moves the undo text describes the position after the first. The current text
        // went from X 0 to X 1 to X 2, so the undo text is one behind, at X 1.
        string afterFirst = BoardManager.undoCopyMap;

        // No frames run after the undo, so the checks below show that cell, position and towers
        // are put back within the call itself.
        BoardManager.UndoMap();
        Assert.False(button.interactable);
        Assert.Equal((1, 1, 0), BoardScene.Cell(yellow));
        Assert.Equal(new Vector3(1.5f, 1, 0.5f), yellow.localPosition);
        // It is the same piece object, moved back and entered in the tower at X 1, not a new one
        // built from the text.
        Assert.Same(yellow, b.SquareAt(1, 0).myTopOfTheTower);
        Assert.Empty(b.SquareAt(2, 0).myTower);
        Assert.Equal(afterFirst, BoardManager.autoCopyMap);
        Assert.Equal("", BoardManager.undoCopyMap);
        Assert.Equal(afterFirst, Player.GetAutoCopyMap(8));
        // The undo is also reported to analytics. The cast gives null for a parameter that is not
        // a string, so mixed parameter types do not break the search.
        Assert.Contains(b.h.analytics.events, e => e.name == "select_content" && e.parameters.Any(p => (p.Value as string) == "undo_level"));

        // A second undo with no move in between changes nothing: one step back is the limit.
        BoardManager.UndoMap();
        Assert.Equal((1, 1, 0), BoardScene.Cell(yellow));
        Assert.Equal(afterFirst, BoardManager.autoCopyMap);

        // Play goes on from the undone position.
        Assert.Equal(LevelStateTypes.PLAYING, LevelManager.state);
        b.Swipe(SwipeDirection.DownRight);
        Assert.Equal((2, 1, 0), BoardScene.Cell(yellow));
        // The new move fills the undo text again with the position it started from, so undo is
        // available once more.
        Assert.Equal(afterFirst, BoardManager.undoCopyMap);
    }

    [Fact]
    public void Undo_of_a_lift_ride_puts_the_lift_and_its_rider_back_and_keeps_the_view()
    {
        using var b = new BoardScene(new TestLevel().Square(SquareKind.LIFT, 0, 0, 0).Floor(1, 0, 0).Yellow(0, 1, 0), 8);
        var lift = b.Nth<SquareLift>(0);
        var yellow = b.Nth<PieceYellow>(0);
        b.Select(yellow);
        b.Swipe(SwipeDirection.Up);
        Assert.Equal(1, lift.floor);
        // The view is changed after the ride and the edges are redrawn for it. An undo that also
        // reset the view would show up in the checks below.
        BoardManager.currView = 2;
        BoardManager.OutlineSquares();

        BoardManager.UndoMap();
        Assert.Equal(0, lift.floor);
        Assert.Equal(0f, lift.localPosition.Y);
        // The lift's three reference floors must be back as well as its height; a ride taken after
        // the undo would otherwise start from the wrong values.
        Assert.Equal((1, 0, -1), (lift.upFloor, lift.middleFloor, lift.downFloor));
        Assert.Equal(1, yellow.floor);
        Assert.Same(yellow, lift.myTopOfTheTower);
        Assert.Equal(2, BoardManager.currView);
        // The outline must match the restored lift in the view that was kept: the lower edge at
        // full size and the upper one at zero.
        Assert.Equal(Vector3.One, lift.sceneObject.GetChildByName("edgeDown")!.localScale);
        Assert.Equal(Vector3.Zero, lift.sceneObject.GetChildByName("edgeUp")!.localScale);
    }

    [Fact]
    public void Undo_right_after_the_start_returns_to_the_start_position()
    {
        using var b = new BoardScene(Corridor(), 8);
        var yellow = b.Nth<PieceYellow>(0);
        b.Select(yellow);
        b.Swipe(SwipeDirection.DownRight);
        // With a single move made, the undo text is still the one written when the level started,
        // so this undo needs that first save.
        BoardManager.UndoMap();
        Assert.Equal((0, 1, 0), BoardScene.Cell(yellow));
        Assert.Equal(START, BoardManager.autoCopyMap);
    }

    [Fact]
    public void Reopening_a_level_with_a_stored_snapshot_resumes_it()
    {
        // Both pieces differ from the corridor's own layout: yellow at X 1 instead of 0, box at X
        // 2 instead of 3. A level that ignored the text would fail on either.
        const string stored = "center[]floors[]blocks[]lifts[0]yellowGoals[]purpleGoals[]boxes[2,1,0,0]yellowPlayers[1,1,0,0]purplePlayers[]";
        using var b = new BoardScene(Corridor(), 8, stored);
        Assert.True(BoardManager.loaded);
        Assert.Equal((1, 1, 0), BoardScene.Cell(b.Nth<PieceYellow>(0)));
        Assert.Equal((2, 1, 0), BoardScene.Cell(b.Nth<PieceBox>(0)));
        // The starting place is taken from the snapshot too: 2.5, where the level's own layout
        // would give 3.5.
        Assert.Equal(new Vector3(2.5f, 1, 0.5f), b.Nth<PieceBox>(0).initPosition);
        // Both texts equal the stored one, as no move has been made since the level was opened.
        Assert.Equal(stored, BoardManager.undoCopyMap);
        Assert.Equal(stored, BoardManager.autoCopyMap);
        // One report (the server link retries it while the fake server does not answer).
        var reports = b.h.http.RequestsTo("use_booster.php").ToList();
        Assert.NotEmpty(reports);
        Assert.All(reports, r => Assert.Equal("CONTINUE_MAP", r.Field("booster")));
        // A reload makes the snapshot's places the pieces' starting places.
        Assert.Contains("boxes[2,1,0,0]", BoardManager.GetParseEntireMap());
    }

    [Fact]
    public void On_the_daily_level_moves_leave_the_per_level_snapshots_alone()
    {
        // The scene is registered but not started, because the daily level's map has to be in
        // place before the board loads. With no level file, the board is built empty and filled
        // from that map.
        using var b = new BoardScene(null, "Level_daily", -40, _start: false);
        Player.SetAutoCopyMap(1, "kept");
        GameManager.dailyLevel = new LevelData { map = "center[0,00,0,00,0,00]floors[0,0,0,1,0,0]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]" };
        b.Start("Level_daily");
        b.Select(b.Nth<PieceYellow>(0));
        b.Swipe(SwipeDirection.DownRight);
        Assert.Equal(1, MovesManager.currMoves);
        // The current text still follows the move, with the yellow now at X 1; what the daily
        // level leaves out is the copy kept per level.
        Assert.Equal("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,0,0]purplePlayers[]", BoardManager.autoCopyMap);
        Assert.Equal("kept", Player.GetAutoCopyMap(1));
        // Range takes a start and a count, so this covers levels 2 to 100; level 1 is checked
        // above by its marker text.
        Assert.All(Enumerable.Range(2, 99), n => Assert.Equal("", Player.GetAutoCopyMap(n)));
    }

    [Fact]
    public void Nothing_is_saved_once_the_level_is_completed()
    {
        using var b = new BoardScene(Corridor(), 8);
        // The level is finished first and SaveMap is then called by hand; both texts still hold
        // the start position.
        LevelManager.Finish(LevelFinishStateTypes.COMPLETED);
        BoardManager.SaveMap();
        Assert.Equal(START, BoardManager.autoCopyMap);
        Assert.Equal(START, BoardManager.undoCopyMap);
    }

    [Fact]
    public void A_move_saves_the_profile_file()
    {
        using var b = new BoardScene(Corridor(), 8);
        b.Select(b.Nth<PieceYellow>(0));
        b.Swipe(SwipeDirection.DownRight);
        // Only the end of the path is compared, so the test does not depend on the folder the
        // profile is kept in.
        Assert.Contains(b.h.files.files.Keys, p => p.EndsWith("morvane_save.fun"));
    }
}
