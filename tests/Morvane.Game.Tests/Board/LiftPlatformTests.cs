/*
 * Drives lifts and platforms by swiping the yellow on top of them and checks floors, cells, locks,
 * counted moves and snapshots. A lift ride changes the floor of the lift and each piece it
 * carries, counts as one move and saves one snapshot. A platform slide moves the square and its
 * tower to another cell of the grid but neither counts nor saves. Both stay inside a range, taken
 * from the level data or else one step either way, and shake when refused. Time advances only
 * through the scene's clock, so values are read just before and after a motion ends.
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

/// <summary>Lifts riding their towers between floors, and platforms sliding them a cell.</summary>
public class LiftPlatformTests
{
    /// <summary>
    /// Stacks the given pieces from the bottom up on a lift at floor 0: the first stands on floor
    /// 1, the second on floor 2. With no pieces the lift is bare.
    /// </summary>
    private static TestLevel LiftWith(params PieceKind[] _tower)
    {
        var level = new TestLevel().Square(SquareKind.LIFT, 0, 0, 0).Floor(1, 0, 0);
        for (int i = 0; i < _tower.Length; i++) level.Piece(_tower[i], 0, i + 1, 0);
        return level;
    }

    [Fact]
    public void A_yellow_rides_its_lift_up_in_a_fifth_of_a_second_counting_and_saving_one_move()
    {
        using var b = new BoardScene(LiftWith(PieceKind.YELLOW), 3);
        var lift = b.Nth<SquareLift>(0);
        var yellow = b.Nth<PieceYellow>(0);
        // Without a range in the level data the lift may go one floor up or down from where it
        // starts.
        Assert.Equal((1, 0, -1), (lift.upFloor, lift.middleFloor, lift.downFloor));
        Assert.Equal(Vector3.Zero, lift.upGlow!.localScale);
        b.Select(yellow);
        string before = BoardManager.autoCopyMap;

        MouseManager.SendSwipe(SwipeDirection.Up);
        Assert.Equal(1, b.SoundsPlaying("lift"));
        // A lift carrying one piece holds two locks, while a platform slide with one piece holds a
        // single one.
        Assert.Equal(2, BoardManager.pendingAnimations);
        // Together with the 0.04 s below this brackets the ride: still moving at 0.18 s, done at
        // 0.22 s.
        b.h.RunFor(0.18f);
        Assert.True(lift.animating);
        b.h.RunFor(0.04f);
        Assert.False(lift.animating);
        Assert.Equal(1, lift.floor);
        Assert.Equal(2, yellow.floor);
        Assert.Equal(1f, lift.localPosition.Y);
        Assert.Equal(0, BoardManager.pendingAnimations);
        Assert.Equal(1, MovesManager.currMoves);
        // The undo snapshot is the position from before the ride, so one undo step covers the lift
        // and its load.
        Assert.Equal(before, BoardManager.undoCopyMap);
        // Lifts are stored by floor alone, here 1, while the yellow is stored with its cell and
        // its new floor 2.
        Assert.Equal("center[]floors[]blocks[]lifts[1]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[0,2,0,0]purplePlayers[]", BoardManager.autoCopyMap);
        Assert.Equal(Vector3.One, lift.upGlow.localScale);

        b.h.RunFor(1.2f);
        MouseManager.SendSwipe(SwipeDirection.Up);
        // A refused lift plays the error sound; a refused platform only shakes.
        Assert.Equal(1, b.SoundsPlaying("error"));
        Assert.True(Tweens.IsTweening(lift.sceneObject), "the refused lift shakes");
        b.h.RunFor(0.6f);
        Assert.Equal(1, lift.floor);
        Assert.Equal(1, MovesManager.currMoves);
    }

    [Fact]
    public void A_lift_carries_a_box_with_a_yellow_on_it_and_the_ride_saves_once_with_the_new_floors()
    {
        using var b = new BoardScene(LiftWith(PieceKind.BOX, PieceKind.YELLOW), 3);
        var lift = b.Nth<SquareLift>(0);
        b.Select(b.Nth<PieceYellow>(0));
        b.h.RunFor(1.2f);
        string before = BoardManager.autoCopyMap;
        b.Swipe(SwipeDirection.Down, 0.3f);
        // From floor 0 the lift goes down to -1, so the box goes from 1 to 0 and the yellow from 2
        // to 1.
        Assert.Equal(-1, lift.floor);
        Assert.Equal(0, b.Nth<PieceBox>(0).floor);
        Assert.Equal(1, b.Nth<PieceYellow>(0).floor);
        // Three cubes have moved, yet the ride counts once.
        Assert.Equal(1, MovesManager.currMoves);
        Assert.Equal(before, BoardManager.undoCopyMap);
        Assert.Equal("center[]floors[]blocks[]lifts[-1]yellowGoals[]purpleGoals[]boxes[0,0,0,0]yellowPlayers[0,1,0,0]purplePlayers[]", BoardManager.autoCopyMap);
        Assert.Equal(Vector3.One, lift.downGlow!.localScale);
        // The entire map keeps the starting places but writes the floors the cubes stand on now.
        Assert.Equal("center[0,00,0,00,0,00]floors[1,0,0]blocks[]lifts[0,-1,0]yellowGoals[]purpleGoals[]boxes[0,0,0,0]yellowPlayers[0,1,0,0]purplePlayers[]",
            BoardManager.GetParseEntireMap());
    }

    [Fact]
    public void The_lift_completes_before_the_pieces_it_carries_and_reports_its_direction()
    {
        using var b = new BoardScene(LiftWith(PieceKind.BOX, PieceKind.YELLOW), 3);
        var reports = new List<(string, SwipeDirection, int)>();
        // Converting the same local function again gives an equal delegate, so the -= further down
        // does remove this handler. The event is static, and a handler left on it would also hear
        // the lifts of later tests.
        void Reached(Square _s, SwipeDirection _d, int _f) => reports.Add((_s.objectName, _d, _f));
        SquareLift.OnGoToFloorComplete += Reached;
        var lift = b.Nth<SquareLift>(0);
        var box = b.Nth<PieceBox>(0);
        b.Select(b.Nth<PieceYellow>(0));
        // The lift's completion step runs before those of the pieces it carries.
        var boxFloorsWhenLiftDone = new List<int>();
        void Box(Square _s, SwipeDirection _d, int _f) => boxFloorsWhenLiftDone.Add(box.floor);
        SquareLift.OnGoToFloorComplete += Box;
        b.Swipe(SwipeDirection.Up, 0.3f);
        b.Swipe(SwipeDirection.Down, 0.3f);
        SquareLift.OnGoToFloorComplete -= Reached;
        SquareLift.OnGoToFloorComplete -= Box;
        Assert.Equal(new[] { (lift.objectName, SwipeDirection.Up, 1), (lift.objectName, SwipeDirection.Down, 0) }, reports);
        // On the way up the box still reads its starting floor 1 when the lift reports. On the way
        // down it still reads 2, the floor it reached on the first ride. A handler must therefore
        // not take the pieces' floors as final.
        Assert.Equal(new[] { 1, 2 }, boxFloorsWhenLiftDone);
        Assert.Equal(1, box.floor);
        Assert.Equal(2, MovesManager.currMoves);
    }

    [Theory]
    [InlineData(PieceKind.BOX)]
    [InlineData(PieceKind.PURPLE)]
    public void A_lift_obeys_only_a_yellow_on_top(PieceKind _top)
    {
        using var b = new BoardScene(LiftWith(PieceKind.YELLOW, _top));
        var lift = b.Nth<SquareLift>(0);
        // Index 1 is the upper piece; the yellow is under it at index 0.
        b.Select(b.All<Piece>()[1]);
        b.h.RunFor(1.2f);
        b.Swipe(SwipeDirection.Up);
        Assert.Equal(0, lift.floor);
        Assert.Equal(0, MovesManager.currMoves);
        // Floor 1 is within the lift's range, so it is the piece on top that makes this false.
        Assert.False(lift.CheckGoToFloor(1));
    }

    [Fact]
    public void A_range_from_the_level_data_stays_and_bounds_the_ride()
    {
        using var b = new BoardScene(new TestLevel().Square(SquareKind.LIFT, 0, 0, 0, _lift: new LiftRange(3, 0, 0)).Yellow(0, 1, 0));
        var lift = b.Nth<SquareLift>(0);
        // A given range is kept as it is: without one, the lift would have 1 and -1 as its ends.
        Assert.Equal((3, 0, 0), (lift.upFloor, lift.middleFloor, lift.downFloor));
        // The lowest floor is also the starting floor here, so the glow for the bottom end is lit
        // from the beginning.
        Assert.Equal(Vector3.One, lift.downGlow!.localScale);
        Assert.False(lift.CheckGoToFloor(-1));
        Assert.True(lift.CheckGoToFloor(3));
        b.Select(b.Nth<PieceYellow>(0));
        lift.GoToFloor(3);
        // At 0.2 s a floor, three floors take 0.6 s, so the lift is still moving at 0.55 s and has
        // arrived at 0.65 s.
        b.h.RunFor(0.55f);
        Assert.True(lift.animating, "three floors take 0.6 s");
        b.h.RunFor(0.1f);
        Assert.Equal((3, 4), (lift.floor, b.Nth<PieceYellow>(0).floor));
        // A ride over several floors is still one move.
        Assert.Equal(1, MovesManager.currMoves);
    }

    [Fact]
    public void Taking_lifts_to_the_middle_floor_moves_the_lift_alone()
    {
        using var b = new BoardScene(LiftWith(PieceKind.YELLOW));
        var lift = b.Nth<SquareLift>(0);
        b.Select(b.Nth<PieceYellow>(0));
        b.Swipe(SwipeDirection.Up, 1.3f);
        BoardManager.TakeLiftsToTheMiddleFloor();
        // No time has run since the call, so the lift is set in place at once and not animated.
        Assert.Equal(0, lift.floor);
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), lift.localPosition);
        // The yellow keeps floor 2 over a lift now on floor 0, so a caller has to put the pieces
        // in place separately.
        Assert.Equal(2, b.Nth<PieceYellow>(0).floor);
        Assert.Equal(Vector3.Zero, lift.upGlow!.localScale);
    }

    // ---- platforms ----

    private static TestLevel Platform() => new TestLevel().Square(SquareKind.PLATFORM, 0, 0, 0).Yellow(0, 1, 0);

    [Fact]
    public void A_platform_slides_one_cell_and_refuses_the_next_beyond_its_range()
    {
        using var b = new BoardScene(Platform(), 6);
        var platform = b.Nth<SquarePlatform>(0);
        var yellow = b.Nth<PieceYellow>(0);
        // Kept as numbers because the slide changes the platform's own row.
        int row = platform.row, column = platform.column;
        // The default range is one cell each way, and up is the smaller row, as Z grows that way.
        Assert.Equal((row - 1, row, row + 1), (platform.upRow, platform.middleRow, platform.downRow));
        b.Select(yellow);
        string saved = BoardManager.autoCopyMap;

        // Up in view 0 is an up-right swipe toward the empty cell at Z + 1.
        MouseManager.SendSwipe(SwipeDirection.UpRight);
        Assert.Equal(1, BoardManager.pendingAnimations);
        b.h.RunFor(0.25f);
        Assert.Equal((row - 1, column), (platform.row, platform.column));
        Assert.Equal((row - 1, column), (yellow.row, yellow.column));
        // The platform and its tower change cells together: the new cell holds both, and the old
        // one is left with no square and an empty tower. A stale entry would let a piece roll onto
        // a square that is gone.
        Assert.Same(platform, BoardManager.GetSquare(row - 1, column));
        Assert.Null(BoardManager.GetSquare(row, column));
        Assert.Empty(BoardManager.GetTower(row, column)!);
        Assert.Equal(new Piece[] { yellow }, BoardManager.GetTower(row - 1, column));
        Assert.Equal(new Vector3(0.5f, 0, 1.5f), platform.localPosition);
        Assert.Equal(1.5f, yellow.localPosition.Z);
        // A slide is not a move: nothing counted, nothing saved.
        Assert.Equal(0, MovesManager.currMoves);
        Assert.Equal(saved, BoardManager.autoCopyMap);

        b.h.RunFor(1.2f);
        // The platform is already at its top row, one above the middle, so the same swipe is now
        // out of range.
        MouseManager.SendSwipe(SwipeDirection.UpRight);
        Assert.True(Tweens.IsTweening(platform.sceneObject), "the refused platform shakes");
        b.h.RunFor(0.6f);
        Assert.Equal(row - 1, platform.row);
        Assert.Equal(0, b.SoundsPlaying("error"));
    }

    [Fact]
    public void A_platform_slides_sideways_and_needs_a_yellow_on_top()
    {
        // Both platforms start at X 0 and so share a column, which lets one saved value serve for
        // both.
        using var b = new BoardScene(new TestLevel().Square(SquareKind.PLATFORM, 0, 0, 0).Square(SquareKind.PLATFORM, 0, 0, 2).Yellow(0, 1, 0).Purple(0, 1, 2));
        var first = b.Nth<SquarePlatform>(0);
        var second = b.Nth<SquarePlatform>(1);
        int column = first.column;
        b.Select(b.Nth<PieceYellow>(0));
        b.Swipe(SwipeDirection.DownRight);
        Assert.Equal(column + 1, first.column);
        Assert.Equal(column + 1, b.Nth<PieceYellow>(0).column);

        b.Select(b.Nth<PiecePurple>(0));
        b.Swipe(SwipeDirection.DownRight);
        Assert.Equal(column, second.column);
        // The next column is within the default range, so the refusal comes from the purple on
        // top.
        Assert.False(second.CheckMoveToColumn(column + 1));
    }

    /// <summary>
    /// Swipes at once, after 0.1 s and after 0.6 s, to interrupt the selection dip at different
    /// points.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.6f)]
    public void A_slide_that_cuts_the_selection_dip_short_still_ends_at_the_floor(float _afterSelect)
    {
        using var b = new BoardScene(Platform(), 6);
        var platform = b.Nth<SquarePlatform>(0);
        var yellow = b.Nth<PieceYellow>(0);
        b.Select(yellow);
        b.h.RunFor(_afterSelect);
        b.Swipe(SwipeDirection.UpRight, 0.3f);
        Assert.Equal(platform.middleRow - 1, platform.row);
        // Back down at once: a second dip from the re-selection, cut short again.
        BoardManager.UnselectPiece(yellow);
        b.Select(yellow);
        b.Swipe(SwipeDirection.DownLeft, 2f);
        Assert.Equal(platform.middleRow, platform.row);
        // Compared exactly: a dip cut short must not leave the platform or the yellow a fraction
        // off its floor, even after two slides.
        Assert.Equal(0f, platform.localPosition.Y);
        Assert.Equal(1f, yellow.localPosition.Y);
    }
}
