/*
 * Drives taps, knob drags and key presses through the harness pointer and keyboard on a loaded
 * level, then reads the outcome from the static managers: the chosen piece, the view index, the
 * move counts and the finish state. Row and LookAlongTheRow set up a line of boxes seen end-on for
 * the tap-cycling cases, and DragKnob plays a whole knob drag. Input takes effect as frames run,
 * so the tests step a frame between pointer changes and run on for a fraction of a second where an
 * animation must end.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.Shell;
using Morvane.Game.Tests.LevelScreen;
using Morvane.Game.Tests.LevelScreen.Support;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.Pointer;

/// <summary>Taps, the rotate knob and the keys on a real level scene.</summary>
public sealed class BoardInputTests
{
    /// <summary>_boxes boxes in a row away from x = 0.5, and a yellow cube with its goal off to the side.</summary>
    private static LevelFile Row(int _boxes)
    {
        // Starts from the two-step level, then replaces its pieces. The added floor covers z = 2
        // to 5, and box i stands at z = i + 2, so up to four boxes have floor beneath them.
        var file = LevelPlayTests.TwoStepLevel();
        file.center = new[] { 0.5f, 1f, 1.5f };
        for (int z = 1; z <= 4; z++) file.squares.Add(new SquareEntry { kind = SquareKind.FLOOR, x = 0, f = 0, z = z + 1 });
        file.pieces.Clear();
        for (int i = 0; i < _boxes; i++) file.pieces.Add(new PieceEntry { kind = PieceKind.BOX, x = 0, f = 1, z = i + 2 });
        file.pieces.Add(new PieceEntry { kind = PieceKind.YELLOW, x = 1, f = 1, z = 0 });
        return file;
    }

    // The camera level with the cubes, behind the row, looking along it.
    private static void LookAlongTheRow()
    {
        // Straight at the centre: no fitted aim above or below it.
        CameraRig.ResetStatics();
        // Centre and camera share x = 0.5 and y = 1, so the line of sight runs along z through the
        // middle of the boxes. The yellow cube, one cell over in x, stays off that line.
        World.FindObjectByName(BoardManager.CENTER)!.localPosition = new Vector3(0.5f, 1f, 4f);
        Camera.main!.sceneObject.worldPosition = new Vector3(0.5f, 1f, -10f);
    }

    [Theory]
    [InlineData("cube")]
    [InlineData("button")]
    public void A_click_whose_press_and_release_fall_in_one_frame_is_still_a_tap(string _on)
    {
        // Press and release arrive before the frame is processed, so code that only looked at
        // whether the button is held would miss the tap. Both targets are tried because a board
        // piece and a screen button react through different objects.
        using var play = new LevelPlay(Row(2), 7);
        if (_on == "cube")
        {
            var yellow = play.Piece("pieceYellow");
            play.h.TapInOneFrame(play.h.ScreenPointOf(yellow.sceneObject));
            Assert.Same(yellow, BoardManager.currPiece);
            // The one-frame tap must not leave the button reading as held, or later movement could
            // pass for a drag.
            Assert.False(Input.GetMouseButton(0));
        }
        else
        {
            play.h.TapInOneFrame(play.h.ScreenPointOf(play.Screen("btnSideMenu")));
            play.h.RunFor(0.5f);
            Assert.True(Morvane.Game.Screens.SideMenuManager.IsVisible());
        }
    }

    [Theory]
    [InlineData(2, "ABAB")]
    [InlineData(3, "ABCA")]
    [InlineData(4, "ABCA")]
    public void Repeated_taps_on_one_spot_cycle_through_the_top_pieces_along_the_line_of_sight(int _boxes, string _cycle)
    {
        // Two boxes alternate as ABAB and three go round as ABCA. Four also give ABCA: the cycle
        // takes in only three pieces along the line, so the fourth box is never reached.
        using var play = new LevelPlay(Row(_boxes));
        LookAlongTheRow();
        play.h.Frame();
        // Box i becomes letter 'A' + i, with A the box nearest the camera.
        var names = Enumerable.Range(0, _boxes).Select(i => play.Piece("pieceBox", i).objectName).ToList();
        var seen = "";
        for (int i = 0; i < _cycle.Length; i++)
        {
            // The point stays the same for each tap, since the cycle is about repeated taps on one
            // spot.
            play.h.Tap(new Vector2(540, 960));
            play.h.RunFor(0.3f);
            // A piece outside the row has index -1 and would add '@', so a wrong choice shows up
            // in the compared string.
            seen += (char)('A' + names.IndexOf(BoardManager.currPiece!.objectName));
        }
        Assert.Equal(_cycle, seen);
    }

    [Fact]
    public void A_box_with_another_on_top_is_never_chosen_and_taps_do_nothing_while_the_undo_offer_shows()
    {
        // Both boxes share the cell x = 0, z = 1; the one at f = 2 stands on the one at f = 1.
        var file = LevelPlayTests.TwoStepLevel();
        file.pieces.Add(new PieceEntry { kind = PieceKind.BOX, x = 0, f = 1, z = 1 });
        file.pieces.Add(new PieceEntry { kind = PieceKind.BOX, x = 0, f = 2, z = 1 });
        using var play = new LevelPlay(file);
        // The covered box is tapped first, while nothing is chosen, so null proves the tap was
        // refused and not merely that an older choice was kept.
        play.Tap(play.Piece("pieceBox", 0));
        Assert.Null(BoardManager.currPiece);
        play.Tap(play.Piece("pieceBox", 1));
        Assert.Equal(play.Piece("pieceBox", 1).objectName, BoardManager.currPiece?.objectName);

        // The yellow cube is moved down-right so that there is a move to take back when undo is
        // pressed.
        play.Tap(play.Piece("pieceYellow"));
        play.Drag(new Vector2(100, -100));
        play.Press(play.Screen("btnUndo"));
        Assert.True(UndoManager.IsVisible());
        play.Tap(play.Piece("pieceBox", 1));
        // The same box was chosen by a tap a moment ago; with the offer showing, the choice stays
        // on the yellow cube.
        Assert.Equal(play.Piece("pieceYellow").objectName, BoardManager.currPiece?.objectName);
    }

    /// <summary>
    /// Plays one whole drag: hover, press, one frame per position, release at the last position,
    /// then half a second for the knob to return. Positions are x offsets from 540 at the knob's
    /// own height, and at least one is needed because the release reads the last.
    /// </summary>
    private static void DragKnob(LevelPlay _play, params float[] _xs)
    {
        var h = _play.h;
        var knob = _play.Under("rotateMap", LevelNames.KNOB);
        var at = h.ScreenPointOf(knob);
        h.PointerMove(at);
        h.Frame();
        h.PointerDown(at);
        h.Frame();
        foreach (var x in _xs)
        {
            h.PointerMove(new Vector2(540 + x, at.Y));
            h.Frame();
        }
        h.PointerUp(new Vector2(540 + _xs[^1], at.Y));
        h.Frame();
        h.RunFor(0.5f);
    }

    [Theory]
    [InlineData(new[] { 12f, 124f }, 0)]
    [InlineData(new[] { 12f, 125f }, 1)]
    [InlineData(new[] { -12f, -125f }, 3)]
    [InlineData(new[] { 12f, 125f, 300f }, 1)]
    [InlineData(new[] { 12f, 125f, 100f }, 0)]
    public void Dragging_the_knob_125_units_turns_the_view_once_per_drag(float[] _xs, int _view)
    {
        // 124 is one short and leaves view 0, while 125 turns to 1. A turn the other way wraps
        // from 0 to 3. Going on to 300 gives no second turn, and coming back from 125 to 100
        // before the release ends in view 0, so touching 125 is not enough by itself.
        using var play = new LevelPlay(LevelPlayTests.TwoStepLevel());
        DragKnob(play, _xs);
        Assert.Equal(_view, BoardManager.currView);
        Assert.False(RotateMapManager.dragging);
        // The knob springs back to its rest position.
        Assert.Equal(0f, play.Under("rotateMap", LevelNames.KNOB).localPosition.X, 3);
    }

    [Fact]
    public void The_knob_stays_within_225_units_of_the_middle()
    {
        using var play = new LevelPlay(LevelPlayTests.TwoStepLevel());
        var knob = play.Under("rotateMap", LevelNames.KNOB);
        var at = play.h.ScreenPointOf(knob);
        play.h.PointerMove(at);
        play.h.Frame();
        play.h.PointerDown(at);
        play.h.Frame();
        // A small move first gets the drag going; the next goes to 400, far past the limit, so the
        // knob must stop at 225.
        play.h.PointerMove(at + new Vector2(20, 0));
        play.h.Frame();
        play.h.PointerMove(at + new Vector2(400, 0));
        play.h.Frame();
        Assert.Equal(225f, knob.localPosition.X, 3);
        // The pointer is never released, so the knob is read while still held and before it can
        // spring back.
        Assert.True(RotateMapManager.dragging);
    }

    [Fact]
    public void Quarter_turns_step_the_view_index_round_and_the_camera_a_quarter_around_the_centre()
    {
        using var play = new LevelPlay(LevelPlayTests.TwoStepLevel());
        var turns = new List<SwipeDirection>();
        void Done(SwipeDirection _d) => turns.Add(_d);
        // The event is static, so the handler is taken off again at the end; otherwise it would
        // stay attached after this test.
        CameraManager.OnRotateMapComplete += Done;
        var center = World.FindObjectByName(BoardManager.CENTER)!.worldPosition;
        // The camera is compared by its offset from the centre, since a quarter turn rotates that
        // offset and keeps its length.
        var before = Camera.main!.sceneObject.worldPosition - center;

        var views = new List<int>();
        foreach (var key in new[] { KeyCode.E, KeyCode.E, KeyCode.E, KeyCode.E, KeyCode.Q })
        {
            play.h.PressKey(key);
            // The index is read straight after the key, before the 0.4 seconds that let the camera
            // finish: it changes at the start of the turn.
            views.Add(BoardManager.currView);
            play.h.RunFor(0.4f);
        }
        Assert.Equal(new[] { 1, 2, 3, 0, 3 }, views);
        Assert.Equal(new[] { SwipeDirection.Right, SwipeDirection.Right, SwipeDirection.Right, SwipeDirection.Right, SwipeDirection.Left }, turns);

        // Four right turns and a left one: the camera stands a quarter anticlockwise (seen from above) of where it began.
        var after = Camera.main!.sceneObject.worldPosition - center;
        // Four right turns and one left make 4 × 90 − 90 = 270 degrees, the same as −90.
        var expected = Vector3.Transform(before, MathUtil.AngleAxis(-90f, Vector3.UnitY));
        Assert.Equal(expected.X, after.X, 2);
        Assert.Equal(expected.Y, after.Y, 2);
        Assert.Equal(expected.Z, after.Z, 2);
        CameraManager.OnRotateMapComplete -= Done;
    }

    [Fact]
    public void Keys_select_the_next_cube_move_it_as_the_board_shows_and_bring_up_the_key_hints()
    {
        // The added box gives the level two pieces to choose from, which shows both the order and
        // the wrap.
        var file = LevelPlayTests.TwoStepLevel();
        file.pieces.Add(new PieceEntry { kind = PieceKind.BOX, x = 0, f = 1, z = 1 });
        using var play = new LevelPlay(file);
        var hints = play.Screen(LevelNames.KEY_HINTS);
        Assert.False(hints.IsVisible());

        // Board order, wrapping round; a cube still bouncing from its selection can be chosen again.
        play.h.PressKey(KeyCode.Tab);
        Assert.Equal(play.Piece("pieceYellow").objectName, BoardManager.currPiece?.objectName);
        Assert.True(hints.IsVisible());
        play.h.PressKey(KeyCode.Tab);
        Assert.Equal(play.Piece("pieceBox").objectName, BoardManager.currPiece?.objectName);
        // Space steps on just as Tab does; with two pieces, the third step comes back to the
        // yellow cube.
        play.h.PressKey(KeyCode.Space);
        Assert.Equal(play.Piece("pieceYellow").objectName, BoardManager.currPiece?.objectName);

        // Right is down-right on screen: one cell along x in the first view.
        var yellow = play.Piece("pieceYellow");
        play.h.PressKey(KeyCode.RightArrow);
        play.h.RunFor(0.4f);
        // The cube began in the cell at x = 0, so the cell around x = 1.5 is exactly one step on.
        Assert.Equal(BoardManager.CellOf(new Vector3(1.5f, 1, 0.5f)).column, yellow.column);
        Assert.Equal(1, MovesManager.currMoves);

        // After a turn the same key follows the screen: in view 1 up-right is along x too.
        play.h.PressKey(KeyCode.E);
        play.h.RunFor(0.4f);
        play.h.PressKey(KeyCode.W);
        play.h.RunFor(2f);
        // The second step along x brings the cube to its goal, so two moves complete the level.
        Assert.Equal(2, MovesManager.attemptMoves);
        Assert.Equal(LevelFinishStateTypes.COMPLETED, LevelManager.finishState);
        // The curtain's rate and follow buttons sit where the hints are: the hints leave.
        Assert.False(hints.IsVisible());
    }
}
