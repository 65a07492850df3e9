/*
 * Plays single moves on small boards and checks where the piece ends up, what is counted and what
 * is saved. A test opens a TestLevel in a BoardScene, selects a piece and swipes, then reads the
 * piece, the towers of the squares and the static BoardManager and MovesManager. b.Swipe also lets
 * time run, while MouseManager.SendSwipe leaves the clock to the test, which can then look at a
 * slide or a bump halfway. A swipe acts on the selected piece, so selection comes first.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.Tests.Board.Support;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.Board;

/// <summary>Selection, the swipe table, walkability and what a finished move counts and saves.</summary>
public class MoveTests
{
    /// <summary>A plus of floors around X 0, Z 0 with a yellow in the middle.</summary>
    private static TestLevel Plus() => new TestLevel()
        .Floor(0, 0, 0).Floor(0, 0, 1).Floor(0, 0, -1).Floor(1, 0, 0).Floor(-1, 0, 0)
        .Yellow(0, 1, 0);

    /// <summary>
    /// Lets the movement that follows a selection come to rest, so that a tween or an offset seen
    /// after the next swipe belongs to that swipe.
    /// </summary>
    private static void Settle(BoardScene _b) => _b.h.RunFor(1.2f);

    /// <summary>
    /// Each step of the view turns every swipe a quarter turn clockwise, seen with Z + 1 at the
    /// top. UpRight goes from Z + 1 in view 0 to X + 1, Z − 1 and X − 1 in views 1, 2 and 3.
    /// </summary>
    [Theory]
    // Grid directions as X, Z offsets: Up is row − 1 (Z + 1), Right is column + 1 (X + 1).
    [InlineData(0, SwipeDirection.UpRight, 0, 1)]
    [InlineData(0, SwipeDirection.UpLeft, -1, 0)]
    [InlineData(0, SwipeDirection.DownRight, 1, 0)]
    [InlineData(0, SwipeDirection.DownLeft, 0, -1)]
    [InlineData(1, SwipeDirection.UpRight, 1, 0)]
    [InlineData(1, SwipeDirection.UpLeft, 0, 1)]
    [InlineData(1, SwipeDirection.DownRight, 0, -1)]
    [InlineData(1, SwipeDirection.DownLeft, -1, 0)]
    [InlineData(2, SwipeDirection.UpRight, 0, -1)]
    [InlineData(2, SwipeDirection.UpLeft, 1, 0)]
    [InlineData(2, SwipeDirection.DownRight, -1, 0)]
    [InlineData(2, SwipeDirection.DownLeft, 0, 1)]
    [InlineData(3, SwipeDirection.UpRight, -1, 0)]
    [InlineData(3, SwipeDirection.UpLeft, 0, -1)]
    [InlineData(3, SwipeDirection.DownRight, 0, 1)]
    [InlineData(3, SwipeDirection.DownLeft, 1, 0)]
    public void A_diagonal_swipe_steps_by_the_view(int _view, SwipeDirection _swipe, int _dx, int _dz)
    {
        using var b = new BoardScene(Plus());
        var yellow = b.Nth<PieceYellow>(0);
        b.Select(yellow);
        BoardManager.currView = _view;
        // Long enough for the arrival's floating step to settle too.
        b.Swipe(_swipe, 1.4f);
        Assert.Equal((_dx, 1, _dz), BoardScene.Cell(yellow));
        // A piece rests in the middle of its cell, half a unit past the cell's X and Z.
        Assert.Equal(new Vector3(_dx + 0.5f, 1, _dz + 0.5f), yellow.localPosition);
        // A slide must update both towers. A piece left in the old square's tower would still
        // count as standing there.
        Assert.Same(yellow, b.SquareAt(_dx, _dz).myTopOfTheTower);
        Assert.Empty(b.SquareAt(0, 0).myTower);
        Assert.Equal(1, MovesManager.currMoves);
    }

    /// <summary>
    /// The plus has a free floor on all four sides, so the kind of swipe is the only thing that can
    /// hold the piece here.
    /// </summary>
    [Theory]
    [InlineData(SwipeDirection.Left)]
    [InlineData(SwipeDirection.Right)]
    [InlineData(SwipeDirection.Up)]
    [InlineData(SwipeDirection.Down)]
    [InlineData(SwipeDirection.None)]
    public void Straight_swipes_move_no_piece_off_a_lift(SwipeDirection _swipe)
    {
        using var b = new BoardScene(Plus());
        var yellow = b.Nth<PieceYellow>(0);
        b.Select(yellow);
        b.Swipe(_swipe);
        Assert.Equal((0, 1, 0), BoardScene.Cell(yellow));
        Assert.Equal(0, MovesManager.currMoves);
    }

    [Fact]
    public void A_move_takes_one_eighth_of_a_second_and_a_swipe_during_it_is_ignored()
    {
        using var b = new BoardScene(Plus());
        var yellow = b.Nth<PieceYellow>(0);
        b.Select(yellow);
        // Sent without running time, so the state right at the start of the slide can be read.
        MouseManager.SendSwipe(SwipeDirection.DownRight);
        Assert.Equal(1, b.SoundsPlaying("slide_cube"));
        Assert.True(yellow.animating);
        Assert.Equal(1, BoardManager.pendingAnimations);
        b.h.RunFor(0.06f);
        // This swipe comes at 0.06 s, within the slide. The piece ends at X 1, Z 0 with one move
        // counted, so the swipe is dropped and not kept for later.
        MouseManager.SendSwipe(SwipeDirection.UpRight);
        Assert.False(b.Nth<PieceYellow>(0).CanMove());
        // The steps add up to 0.11 s here and to 0.16 s after the next one, which puts the end of
        // the slide at 0.125 s between the two checks.
        b.h.RunFor(0.05f);
        Assert.True(yellow.animating, "still sliding just before 0.125 s");
        b.h.RunFor(0.05f);
        Assert.False(yellow.animating);
        Assert.Equal(0, BoardManager.pendingAnimations);
        Assert.Equal((1, 1, 0), BoardScene.Cell(yellow));
        Assert.Equal(1, MovesManager.currMoves);
    }

    /// <summary>
    /// When a move ends, the last saved position becomes the undo text and the new position becomes
    /// the current one, which is also stored under the level's number, here 4.
    /// </summary>
    [Fact]
    public void A_finished_move_is_counted_and_saved_with_the_position_before_it_kept_for_undo()
    {
        using var b = new BoardScene(Plus(), 4);
        string before = BoardManager.autoCopyMap;
        Assert.Equal("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]", before);
        b.Select(b.Nth<PieceYellow>(0));
        b.Swipe(SwipeDirection.UpLeft);
        Assert.Equal(1, MovesManager.currMoves);
        Assert.Equal(before, BoardManager.undoCopyMap);
        Assert.Equal("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[-1,1,0,0]purplePlayers[]", BoardManager.autoCopyMap);
        Assert.Equal(BoardManager.autoCopyMap, Morvane.Game.State.Player.GetAutoCopyMap(4));
    }

    /// <summary>
    /// The yellow stands on floor 1 and is sent to X + 1. It may go when the top of the stack there
    /// is exactly one floor below it: a square on floor 0, or a box on floor 0 over a square on −1.
    /// Blocks, hidden squares and a goal of the other colour refuse it even at the right height.
    /// </summary>
    public static TheoryData<string, TestLevel, bool> Steps => new()
    {
        { "onto an empty square one floor down", new TestLevel().Floor(0, 0, 0).Floor(1, 0, 0).Yellow(0, 1, 0), true },
        { "onto a square of its own floor", new TestLevel().Floor(0, 0, 0).Floor(1, 1, 0).Yellow(0, 1, 0), false },
        { "onto a box on a square two floors down", new TestLevel().Floor(0, 0, 0).Floor(1, -1, 0).Yellow(0, 1, 0).Box(1, 0, 0), true },
        { "onto an empty square two floors down", new TestLevel().Floor(0, 0, 0).Floor(1, -1, 0).Yellow(0, 1, 0), false },
        { "onto a purple goal", new TestLevel().Floor(0, 0, 0).Square(SquareKind.GOAL_PURPLE, 1, 0, 0).Yellow(0, 1, 0), false },
        { "onto a yellow goal", new TestLevel().Floor(0, 0, 0).Square(SquareKind.GOAL_YELLOW, 1, 0, 0).Yellow(0, 1, 0), true },
        { "onto a hidden square", new TestLevel().Floor(0, 0, 0).Floor(1, 0, 0, _hidden: true).Yellow(0, 1, 0), false },
        { "onto a block", new TestLevel().Floor(0, 0, 0).Square(SquareKind.BLOCK, 1, 0, 0).Yellow(0, 1, 0), false },
        { "off the grid's edge", new TestLevel().Floor(3, 0, 0).Yellow(3, 1, 0), false },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_piece_slides_only_level_onto_the_top_of_a_stack(string _what, TestLevel _level, bool _moves)
    {
        using var b = new BoardScene(_level);
        var yellow = b.All<PieceYellow>().Last();
        var from = BoardScene.Cell(yellow);
        b.Select(yellow);
        b.Swipe(SwipeDirection.DownRight);
        Assert.True(_moves == (BoardScene.Cell(yellow).x == from.x + 1), _what);
        Assert.Equal(_moves ? 1 : 0, MovesManager.currMoves);
        // The floor must be the same whether the piece moved or not: a slide neither climbs nor
        // drops.
        Assert.Equal(from.f, BoardScene.Cell(yellow).f);
    }

    /// <summary>
    /// Only the top of a tower can be selected. The purple stands on the box, so selecting the box
    /// is refused and the yellow stays current.
    /// </summary>
    [Fact]
    public void Selecting_moves_the_marker_raises_the_event_and_refuses_the_same_piece_or_a_tower_bottom()
    {
        using var b = new BoardScene(new TestLevel().FloorRow(0, 1, 0, 0).Yellow(0, 1, 0).Box(1, 1, 0).Purple(1, 2, 0));
        var selected = new List<Piece>();
        BoardManager.OnSelectPiece += selected.Add;
        var yellow = b.Nth<PieceYellow>(0);
        var purple = b.Nth<PiecePurple>(0);
        var box = b.Nth<PieceBox>(0);

        b.Select(yellow);
        Assert.Same(yellow, BoardManager.currPiece);
        Assert.Same(yellow.sceneObject, BoardManager.pieceSelection!.parent);
        Assert.Equal(Vector3.One, BoardManager.pieceSelection.localScale);
        Assert.True(yellow.cube!.GetComponent<MeshRenderer>()!.outline);

        // Neither of these two calls may raise the event, which is why the list checked further
        // down holds just the yellow and the purple.
        b.Select(yellow);
        b.Select(box);
        Assert.Same(yellow, BoardManager.currPiece);

        b.Select(purple);
        Assert.Same(purple, BoardManager.currPiece);
        Assert.Same(purple.sceneObject, BoardManager.pieceSelection.parent);
        Assert.False(yellow.cube!.GetComponent<MeshRenderer>()!.outline);
        Assert.Equal(new[] { yellow, (Piece)purple }, selected);
        // The event is static and would go on calling this list after the test. Removing works
        // with a second selected.Add because delegates with the same target and method are equal.
        BoardManager.OnSelectPiece -= selected.Add;

        // Unselecting hides the marker by scaling it to zero and hangs it back under the pieces
        // group, so it no longer depends on the piece it marked.
        BoardManager.UnselectPiece(purple);
        Assert.Null(BoardManager.currPiece);
        Assert.Equal(Vector3.Zero, BoardManager.pieceSelection.localScale);
        Assert.Equal(BoardManager.PIECES_GROUP, BoardManager.pieceSelection.parent!.name);
    }

    [Fact]
    public void Nothing_is_selected_or_moved_while_the_level_is_not_playing()
    {
        using var b = new BoardScene(Plus());
        var yellow = b.Nth<PieceYellow>(0);
        // Selected before the pause, so that the refused swipe has a piece it could have moved.
        b.Select(yellow);
        LevelManager.ChangeState(LevelStateTypes.PAUSE);
        b.Swipe(SwipeDirection.DownRight);
        Assert.Equal((0, 1, 0), BoardScene.Cell(yellow));
        // Unselecting still works during the pause. Without it the next check could not tell a
        // refused selection from the old one.
        BoardManager.UnselectPiece(yellow);
        b.Select(yellow);
        Assert.Null(BoardManager.currPiece);

        LevelManager.ChangeState(LevelStateTypes.PLAYING);
        b.Select(yellow);
        // The level is playing again and a piece is selected, so the drag of the map is all that
        // holds this swipe back. Once the flag is cleared, the same swipe moves the piece.
        RotateMapManager.dragging = true;
        b.Swipe(SwipeDirection.DownRight);
        Assert.Equal((0, 1, 0), BoardScene.Cell(yellow));
        RotateMapManager.dragging = false;
        b.Swipe(SwipeDirection.DownRight);
        Assert.Equal((1, 1, 0), BoardScene.Cell(yellow));
    }

    /// <summary>
    /// Both pieces are sent towards an empty cell. The yellow on the green floor is shaken, the box
    /// on the plain floor is bumped, and each ends where it began with no move counted.
    /// </summary>
    [Fact]
    public void From_a_green_floor_an_empty_cell_shakes_the_piece_and_from_a_plain_floor_it_is_a_refused_move()
    {
        using var b = new BoardScene(new TestLevel().Square(SquareKind.FLOOR_GREEN, 0, 0, 0).Floor(0, 0, 2).Yellow(0, 1, 0).Box(0, 1, 2));
        var yellow = b.Nth<PieceYellow>(0);
        b.Select(yellow);
        Settle(b);
        MouseManager.SendSwipe(SwipeDirection.DownRight);
        Assert.True(Tweens.IsTweening(yellow.sceneObject), "shaken");
        b.h.RunFor(0.6f);
        Assert.Equal(new Vector3(0.5f, 1, 0.5f), yellow.localPosition);

        var box = b.Nth<PieceBox>(0);
        b.Select(box);
        Settle(b);
        MouseManager.SendSwipe(SwipeDirection.DownRight);
        Assert.Equal(1, b.SoundsPlaying("bump"));
        b.h.RunFor(0.3f);
        Assert.Equal(new Vector3(0.5f, 1, 2.5f), box.localPosition);
        Assert.Equal(0, MovesManager.currMoves);
    }

    /// <summary>
    /// The slide itself is allowed and counts as a move; the error follows on arrival. Running 0.14
    /// s stops just after the 0.125 s slide, while the sound still plays.
    /// </summary>
    [Fact]
    public void A_piece_other_than_green_arriving_on_a_green_floor_sounds_an_error_is_shaken_and_stays()
    {
        using var b = new BoardScene(new TestLevel().Floor(0, 0, 0).Square(SquareKind.FLOOR_GREEN, 1, 0, 0).Yellow(0, 1, 0));
        var yellow = b.Nth<PieceYellow>(0);
        b.Select(yellow);
        Settle(b);
        MouseManager.SendSwipe(SwipeDirection.DownRight);
        b.h.RunFor(0.14f);
        Assert.Equal(1, b.SoundsPlaying("error"));
        Assert.Equal((1, 1, 0), BoardScene.Cell(yellow));
        Assert.Equal(1, MovesManager.currMoves);
    }

    /// <summary>
    /// On arrival the piece joins the square's tower first, then the event is raised, and after
    /// that the move is counted and the goal takes the piece. The handler therefore sees 0 and 1
    /// moves, a tower of one and a piece not yet eliminated. The second yellow leaves one piece
    /// still to exit.
    /// </summary>
    [Fact]
    public void Arrival_tells_the_tutorial_before_the_move_is_counted_or_the_goal_takes_the_piece()
    {
        using var b = new BoardScene(new TestLevel().Floor(0, 0, 0).Floor(1, 0, 0).Square(SquareKind.GOAL_YELLOW, 2, 0, 0)
            .Yellow(0, 1, 0).Yellow(0, 1, 2).Floor(0, 0, 2));
        var seen = new List<(string square, int moves, bool eliminated, int towerSize)>();
        void Arrived(Piece _p, Square _s) => seen.Add((_s.objectName, MovesManager.currMoves, _p.eliminated, _s.myTower.Count));
        Piece.OnMoveToSquareComplete += Arrived;
        var yellow = b.Nth<PieceYellow>(0);
        b.Select(yellow);
        b.Swipe(SwipeDirection.DownRight);
        b.Swipe(SwipeDirection.DownRight, 0.2f);
        // Removed before the checks, so a failing one cannot leave the handler on the static
        // event.
        Piece.OnMoveToSquareComplete -= Arrived;
        Assert.Equal(new[] { (b.SquareAt(1, 0).objectName, 0, false, 1), (b.SquareAt(2, 0).objectName, 1, false, 1) }, seen);
        Assert.Equal(2, MovesManager.currMoves);
        Assert.True(yellow.eliminated);
    }

    /// <summary>
    /// Fall is called directly with a direction, and half a second later the piece must be exactly
    /// where it was.
    /// </summary>
    [Fact]
    public void Piece_fall_never_drops_a_piece()
    {
        using var b = new BoardScene(Plus());
        var yellow = b.Nth<PieceYellow>(0);
        yellow.Fall(Vector3.UnitX);
        b.h.RunFor(0.5f);
        Assert.Equal(new Vector3(0.5f, 1, 0.5f), yellow.localPosition);
    }

    // A yellow at X 0, Z 0 sent up-right (towards Z + 1) in view 0, with what stops it there.
    public static TheoryData<string, TestLevel> Refusals() => new()
    {
        { "the board's edge", new TestLevel().Cells(new CellRect(0, 0, 1, 1)).Floor(0, 0, 0).Yellow(0, 1, 0) },
        { "a cell with no square", new TestLevel().Floor(0, 0, 0).Yellow(0, 1, 0) },
        { "a higher square", new TestLevel().Floor(0, 0, 0).Floor(0, 1, 1).Yellow(0, 1, 0) },
        { "a box on the next square", new TestLevel().Floor(0, 0, 0).Floor(0, 0, 1).Box(0, 1, 1).Yellow(0, 1, 0) },
        { "a push with nowhere to land", new TestLevel().Floor(0, 0, 0).Floor(0, 0, 1).Box(0, 1, 1).Purple(0, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_move_bumps_the_cube_toward_it_with_a_soft_knock_and_changes_nothing(string _what, TestLevel _level)
    {
        using var b = new BoardScene(_level);
        // The filter picks the piece to be sent and passes over the box in its way. It is a yellow
        // except in the push case, where a purple would have to drive the box to Z 2, a cell with
        // no square.
        var piece = b.All<Piece>().Last(p => p.IsPlayer());
        b.Select(piece);
        Settle(b);
        // Both values are taken after Settle, so home is the place of rest and not a point on the
        // way there.
        string saved = BoardManager.autoCopyMap;
        var home = piece.localPosition;

        MouseManager.SendSwipe(SwipeDirection.UpRight);
        b.h.RunFor(Piece.BUMP_OUT);
        // At the end of the outward part the cube must lean towards Z + 1. Half the full distance
        // is enough, so the frame need not fall exactly on the peak, and X must not drift.
        Assert.True(piece.localPosition.Z - home.Z > Piece.BUMP_DISTANCE / 2, $"{_what}: the cube does not lean toward the move");
        Assert.Equal(home.X, piece.localPosition.X, 3);
        Assert.Equal(1, b.SoundsPlaying("bump"));
        // Read while the cube is still leaning: a bump does not count as a pending animation, so
        // it does not make the board ignore input.
        Assert.Equal(0, BoardManager.pendingAnimations);

        // After the way back and a small margin the cube must be exactly home, or repeated
        // refusals would make it creep out of its cell.
        b.h.RunFor(Piece.BUMP_BACK + 0.05f);
        Assert.Equal(home, piece.localPosition);
        Assert.Equal(0, MovesManager.currMoves);
        Assert.Equal(saved, BoardManager.autoCopyMap);
        // Refused again at once: the bump is no animation that holds the board.
        MouseManager.SendSwipe(SwipeDirection.UpRight);
        b.h.RunFor(0.3f);
        Assert.Equal(home, piece.localPosition);
    }
}
