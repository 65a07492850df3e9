/*
 * Drives pushes and hidden-square steps on small boards written in code. Each test builds a level,
 * selects a piece, sends a swipe through the same entry point that touch handling uses, and reads
 * back cells, towers and the move count. Tower lists and cells change as soon as the swipe is
 * handled, while positions and scales follow tweens and need time to run. The board and move
 * managers hold static state, so a scene is disposed before the next one is built.
 */
using System.Numerics;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.Tests.Board.Support;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.Board;

/// <summary>Purple pushes and the green player's hidden squares.</summary>
public class PushTests
{
    /// <summary>Everything at rest: cells, floors, towers and the snapshot.</summary>
    private static (List<(string, int, int, int)> cells, string map) Snapshot(BoardScene _b) =>
        (_b.Cubes().Select(c => (c.objectName, c.row, c.column, c.floor)).ToList(), BoardManager.GetParsePartialMap());

    /// <summary>
    /// The swipe names no piece and acts on the selected one, so the selection has to come first.
    /// DownRight raises X by one here, and the swipe helper then runs half a second for the move to
    /// finish.
    /// </summary>
    private static void PushRight(BoardScene _b)
    {
        _b.Select(_b.Nth<PiecePurple>(0));
        _b.Swipe(SwipeDirection.DownRight);
    }

    [Fact]
    public void A_purple_pushes_a_box_onto_the_far_floor_and_takes_its_place_in_one_move()
    {
        // A piece stands one floor above its square, so floors at 0 carry the purple and the box
        // at floor 1, with X 2 left free as the landing cell.
        using var b = new BoardScene(new TestLevel().FloorRow(0, 2, 0, 0).Purple(0, 1, 0).Box(1, 1, 0));
        PushRight(b);
        Assert.Equal((1, 1, 0), BoardScene.Cell(b.Nth<PiecePurple>(0)));
        Assert.Equal((2, 1, 0), BoardScene.Cell(b.Nth<PieceBox>(0)));
        Assert.Same(b.Nth<PieceBox>(0), b.SquareAt(2, 0).myTopOfTheTower);
        // The cells are settled already; the extra second lets the box's tween end before its
        // position is read. A cube at X 2, Z 0 rests at 2.5 and 0.5, half a cell in from the
        // corner.
        b.h.RunFor(1f);
        Assert.Equal(new Vector3(2.5f, 1, 0.5f), b.Nth<PieceBox>(0).localPosition);
        // Two pieces changed cell, yet the counter rises by one, because a push belongs to the
        // purple's move.
        Assert.Equal(1, MovesManager.currMoves);
        Assert.Equal(0, BoardManager.pendingAnimations);
    }

    [Fact]
    public void Two_boxes_in_a_row_both_move_one_cell_the_far_one_first()
    {
        var started = new List<string>();
        using var b = new BoardScene(new TestLevel().FloorRow(0, 3, 0, 0).Purple(0, 1, 0).Box(1, 1, 0).Box(2, 1, 0));
        var near = b.Nth<PieceBox>(0);
        var far = b.Nth<PieceBox>(1);
        b.Select(b.Nth<PiecePurple>(0));
        // The swipe is sent without running frames, so the tower checks below see what the swipe
        // call itself did, before time moves on.
        MouseManager.SendSwipe(SwipeDirection.DownRight);
        // The pushes are made back to front: the far box changed tower before the near one.
        Assert.Equal(new[] { far }, b.SquareAt(3, 0).myTower);
        Assert.Equal(new[] { near }, b.SquareAt(2, 0).myTower);
        b.h.RunFor(0.5f);
        Assert.Equal((2, 1, 0), BoardScene.Cell(near));
        Assert.Equal((3, 1, 0), BoardScene.Cell(far));
        Assert.Equal((1, 1, 0), BoardScene.Cell(b.Nth<PiecePurple>(0)));
        Assert.Equal(1, MovesManager.currMoves);
    }

    /// <summary>
    /// Each entry pairs a reason with a level where the swipe to the right must fail. The grid
    /// covers X −4 to 3, so in the edge case the box at X 3 has no cell beyond it. The higher and
    /// lower cases put the next square at floor 1 or −1, while a box at floor 1 needs a square at
    /// 0. The last case has no box: the purple itself would have to come down from floor 1 to 0.
    /// </summary>
    public static TheoryData<string, TestLevel> Blocked => new()
    {
        { "a goal", new TestLevel().FloorRow(0, 1, 0, 0).Square(SquareKind.GOAL_PURPLE, 2, 0, 0).Purple(0, 1, 0).Box(1, 1, 0) },
        { "a hidden square", new TestLevel().FloorRow(0, 1, 0, 0).Floor(2, 0, 0, _hidden: true).Purple(0, 1, 0).Box(1, 1, 0) },
        { "a higher square", new TestLevel().FloorRow(0, 1, 0, 0).Floor(2, 1, 0).Purple(0, 1, 0).Box(1, 1, 0) },
        { "a missing square", new TestLevel().FloorRow(0, 1, 0, 0).Purple(0, 1, 0).Box(1, 1, 0) },
        { "the grid edge", new TestLevel().FloorRow(1, 3, 0, 0).Purple(1, 1, 0).Box(2, 1, 0).Box(3, 1, 0) },
        { "a lower square", new TestLevel().FloorRow(0, 1, 0, 0).Floor(2, -1, 0).Purple(0, 1, 0).Box(1, 1, 0) },
        { "a drop two floors down", new TestLevel().Floor(0, 0, 0).Floor(1, -1, 0).Purple(0, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void A_push_that_cannot_land_changes_nothing(string _what, TestLevel _level)
    {
        using var b = new BoardScene(_level);
        var before = Snapshot(b);
        PushRight(b);
        var after = Snapshot(b);
        // The lists are compared item by item, since two lists are equal only when they are the
        // same object. The reason text becomes the failure message, so a broken case names itself.
        Assert.True(before.cells.SequenceEqual(after.cells), _what);
        Assert.Equal(before.map, after.map);
        Assert.Equal(0, MovesManager.currMoves);
        // A refused push must also leave no animation counted as pending.
        Assert.Equal(0, BoardManager.pendingAnimations);
    }

    [Fact]
    public void Only_the_pieces_at_the_pushers_level_are_pushed_and_the_purple_ends_on_the_one_below()
    {
        // The purple stands at floor 2, level with the upper box of the pair at X 1. The square at
        // X 2 lies at floor 1, so that box can slide across at floor 2 without rising or falling.
        using var b = new BoardScene(new TestLevel()
            .Floor(0, 1, 0).Floor(1, 0, 0).Floor(2, 1, 0)
            .Purple(0, 2, 0).Box(1, 1, 0).Box(1, 2, 0));
        var lower = b.Nth<PieceBox>(0);
        var upper = b.Nth<PieceBox>(1);
        PushRight(b);
        Assert.Equal((1, 1, 0), BoardScene.Cell(lower));
        Assert.Equal((2, 2, 0), BoardScene.Cell(upper));
        var purple = b.Nth<PiecePurple>(0);
        Assert.Equal((1, 2, 0), BoardScene.Cell(purple));
        // Towers are listed from the bottom up: the box that stayed comes first and the purple
        // stands on it.
        Assert.Equal(new Piece[] { lower, purple }, b.SquareAt(1, 0).myTower);
        Assert.Equal(new Piece[] { upper }, b.SquareAt(2, 0).myTower);
    }

    [Fact]
    public void A_pushed_stack_keeps_its_order_above_what_the_next_square_holds()
    {
        // The purple at floor 2 pushes the two upper boxes of a four-box stack onto a square whose tower already
        // reaches floor 1; the two lower boxes stay.
        using var b = new BoardScene(new TestLevel()
            .Floor(0, 1, 0).Floor(1, -1, 0).Floor(2, 0, 0)
            .Purple(0, 2, 0).Box(1, 0, 0).Box(1, 1, 0).Box(1, 2, 0).Box(1, 3, 0).Box(2, 1, 0));
        // The indexes follow the order of the Box calls: 0 to 3 are the stack at X 1 from floor 0
        // to 3, and 4 is the box already waiting at X 2.
        var boxes = b.All<PieceBox>();
        PushRight(b);
        Assert.Equal(new Piece[] { boxes[4], boxes[2], boxes[3] }, b.SquareAt(2, 0).myTower);
        Assert.Equal(new Piece[] { boxes[0], boxes[1], b.Nth<PiecePurple>(0) }, b.SquareAt(1, 0).myTower);
        // The waiting box tops out at floor 1, so the pushed pair lands at 2 and 3, the same
        // floors it left.
        Assert.Equal(2, boxes[2].floor);
        Assert.Equal(3, boxes[3].floor);
    }

    [Fact]
    public void Pushed_pieces_raise_no_arrival_events()
    {
        using var b = new BoardScene(new TestLevel().FloorRow(0, 2, 0, 0).Purple(0, 1, 0).Box(1, 1, 0));
        var arrived = new List<Piece>();
        void Seen(Piece _p, Square _s) => arrived.Add(_p);
        // The event is static and outlives the scene, so the handler is taken off again after the
        // push; left on, it would go on collecting moves made by later tests.
        Piece.OnMoveToSquareComplete += Seen;
        PushRight(b);
        Piece.OnMoveToSquareComplete -= Seen;
        // The box changed square too, but the list holds the purple once and nothing else.
        Assert.Equal(new Piece[] { b.Nth<PiecePurple>(0) }, arrived);
    }

    [Fact]
    public void A_green_on_a_green_floor_steps_onto_a_hidden_square_and_a_yellow_there_is_shaken()
    {
        var level = new TestLevel().Square(SquareKind.FLOOR_GREEN, 0, 0, 0).Floor(1, 0, 0, _hidden: true).Green(0, 1, 0);
        // The block ends the first scene before the yellow's scene is built, because both run on
        // the same static managers.
        using (var b = new BoardScene(level))
        {
            var green = b.Nth<PieceGreen>(0);
            b.Select(green);
            b.Swipe(SwipeDirection.DownRight);
            Assert.Equal((1, 1, 0), BoardScene.Cell(green));
            Assert.Equal(1, MovesManager.currMoves);
        }
        var yellowLevel = new TestLevel().Square(SquareKind.FLOOR_GREEN, 0, 0, 0).Floor(1, 0, 0, _hidden: true).Yellow(0, 1, 0);
        using (var b = new BoardScene(yellowLevel))
        {
            var yellow = b.Nth<PieceYellow>(0);
            b.Select(yellow);
            // Time runs between selection and swipe, so that a tween started by the selection is
            // not taken for the shake.
            b.h.RunFor(1.2f);
            Morvane.Game.Controls.MouseManager.SendSwipe(SwipeDirection.DownRight);
            Assert.True(Morvane.Engine.Tweens.IsTweening(yellow.sceneObject), "shaken");
            // After the shake the yellow is still in its starting cell, and the refused step has
            // not counted as a move.
            b.h.RunFor(0.6f);
            Assert.Equal((0, 1, 0), BoardScene.Cell(yellow));
            Assert.Equal(0, MovesManager.currMoves);
        }
    }

    [Fact]
    public void A_green_arriving_on_a_green_floor_reveals_the_neighbours_that_exist()
    {
        // The green floor X 1 lies on the grid's bottom edge (Z −4 is the last row); its neighbours: up, left, right.
        using var b = new BoardScene(new TestLevel()
            .Floor(0, 0, -4).Square(SquareKind.FLOOR_GREEN, 1, 0, -4)
            .Floor(2, 0, -4, _hidden: true).Floor(1, 0, -3, _hidden: true).Floor(3, 0, -4, _hidden: true)
            .Green(0, 1, -4));
        b.Select(b.Nth<PieceGreen>(0));
        // The longer run leaves time for the revealed squares to grow to full size after the green
        // has arrived.
        b.Swipe(SwipeDirection.DownRight, 1.2f);
        Assert.Equal(Vector3.One, b.SquareAt(2, -4).sceneObject.localScale);
        Assert.Equal(Vector3.One, b.SquareAt(1, -3).sceneObject.localScale);
        // X 3 is two cells from the green floor, so it stays hidden, which shows as a scale of
        // zero.
        Assert.Equal(Vector3.Zero, b.SquareAt(3, -4).sceneObject.localScale);
        // Revealed squares are walkable for every piece.
        Assert.False(b.SquareAt(2, -4).IsHidden());
    }
}
