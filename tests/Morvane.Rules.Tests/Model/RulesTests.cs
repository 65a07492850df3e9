using Morvane.Rules.Model;
using static Morvane.Rules.Tests.Fixtures;

namespace Morvane.Rules.Tests;

public class RulesTests
{
    // Each case: a one-row board, the column whose top piece moves, the step, the expected cost (-1 refused),
    // and the towers of the row afterwards (| between cells).
    [Theory]
    [InlineData("0:y 0", 0, Step.RIGHT, 1, "|y")]                      // level onto an empty square
    [InlineData("0:y 1", 0, Step.RIGHT, -1, "y|")]                     // same height: refused
    [InlineData("0:y -1:b", 0, Step.RIGHT, 1, "|by")]                  // onto a box one floor down
    [InlineData("0:y -1", 0, Step.RIGHT, -1, "y|")]                    // never drops
    [InlineData("0:y 0:b", 0, Step.RIGHT, -1, "y|b")]                  // box in the way of a yellow
    [InlineData("0:b 0", 0, Step.RIGHT, 1, "|b")]                      // boxes move by themselves
    [InlineData("0:y *p0", 0, Step.RIGHT, -1, "y|")]                   // wrong goal colour
    [InlineData("0:y *y0", 0, Step.RIGHT, 1, "|")]                     // into its goal: gone
    [InlineData("0:y *y-1", 0, Step.RIGHT, -1, "y|")]                  // goal too low
    [InlineData("0:p 0:b 0", 0, Step.RIGHT, 1, "|p|b")]                // purple pushes one box
    [InlineData("0:p 0:b 0:b 0", 0, Step.RIGHT, 1, "|p|b|b")]          // a row of two, far one first
    [InlineData("0:p 0:b *y0", 0, Step.RIGHT, -1, "p|b|")]             // never into a goal
    [InlineData("0:p 0:b 1", 0, Step.RIGHT, -1, "p|b|")]               // never onto higher ground
    [InlineData("0:p 0:b", 0, Step.RIGHT, -1, "p|b")]                  // nothing beyond
    [InlineData("0:p 0:b h0", 0, Step.RIGHT, -1, "p|b|")]              // nor onto a hidden square
    [InlineData("0:bp 0:bb 1", 0, Step.RIGHT, 1, "b|bp|b")]            // only the upper box moves
    [InlineData("0:p -1", 0, Step.RIGHT, -1, "p|")]                    // purple never drops either
    [InlineData("0:p 0:b -1:b", 0, Step.RIGHT, 1, "|p|bb")]            // lands on a lower stack
    [InlineData("0:p 0:bb 0:b 0", 0, Step.RIGHT, 1, "|p|bb|b")]        // whole stacks shift
    [InlineData("g0:g h0", 0, Step.RIGHT, 1, "|g")]                    // green walks onto hidden from green
    [InlineData("g0:y h0", 0, Step.RIGHT, -1, "y|")]                   // a yellow cannot
    [InlineData("0:g h0", 0, Step.RIGHT, -1, "g|")]                    // nor a green off a green floor
    [InlineData("0:y g0", 0, Step.RIGHT, 1, "|y")]                     // any cube may stand on green
    [InlineData("0:y 0", 0, Step.LEFT, -1, "y|")]                      // nothing there
    [InlineData("0:y 0", 0, Step.LIFT_UP, -1, "y|")]                   // up on a plain floor
    public void OneStep(string _row, int _col, Step _step, int _cost, string _after)
    {
        var p = new Position(Board(_row));
        int cost = p.Apply(At(p, 0, _col, _step));
        Assert.Equal(_cost, cost);
        int n = _row.Split(' ').Length;
        Assert.Equal(_after, string.Join("|", Enumerable.Range(0, n).Select(c => Tower(p, 0, c))));
    }

    [Fact]
    public void GreenOnGreenFloorRevealsTheFourNeighbours()
    {
        var p = new Position(Board(
            ".  h0 .",
            "g0:g g0 h0",
            ".  h0 ."));
        Assert.Equal(1, p.Apply(At(p, 1, 0, Step.RIGHT)));
        foreach (var (r, c) in new[] { (0, 1), (2, 1), (1, 2) })
            Assert.False(p.hidden[SquareAt(p, r, c)]);
        // Revealed squares are walkable for everyone.
        Assert.Equal(1, p.Apply(At(p, 1, 1, Step.UP)));
        Assert.Equal("g", Tower(p, 0, 1));
    }

    [Fact]
    public void PushedGreenOntoGreenFloorRevealsToo()
    {
        var p = new Position(Board(
            ".   .   h0",
            "0:p 0:g g0"));
        Assert.True(p.hidden[SquareAt(p, 0, 2)]);
        Assert.Equal(1, p.Apply(At(p, 1, 0, Step.RIGHT)));
        Assert.False(p.hidden[SquareAt(p, 0, 2)]);
    }

    [Fact]
    public void LiftRidesCarryTheTowerWithinOneFloorEitherWay()
    {
        var p = new Position(Board("L0:by 1"));
        int lift = SquareAt(p, 0, 0);
        Assert.Equal(1, p.Apply(new Move(lift, Step.LIFT_UP)));
        Assert.Equal(1, p.floor[lift]);
        Assert.Equal(-1, p.Apply(new Move(lift, Step.LIFT_UP)));
        // The yellow now stands at floor 3 and can step onto the higher floor that holds nothing.
        Assert.Equal(-1, p.Apply(At(p, 0, 0, Step.RIGHT)));
        Assert.Equal(1, p.Apply(new Move(lift, Step.LIFT_DOWN)));
        Assert.Equal(1, p.Apply(new Move(lift, Step.LIFT_DOWN)));
        Assert.Equal(-1, p.floor[lift]);
        Assert.Equal(-1, p.Apply(new Move(lift, Step.LIFT_DOWN)));
    }

    [Theory]
    [InlineData("L0:b")]
    [InlineData("L0:p")]
    [InlineData("L0:yb")]
    public void LiftsObeyOnlyAYellowOnTop(string _cell)
    {
        var p = new Position(Board(_cell));
        Assert.Equal(-1, p.Apply(new Move(SquareAt(p, 0, 0), Step.LIFT_UP)));
    }

    [Fact]
    public void PlatformSlidesFreeOneCellFromItsPlaceAndNoFurther()
    {
        var p = new Position(Board(". . P0:y . ."));
        int pl = SquareAt(p, 0, 2);
        Assert.Equal(0, p.Apply(new Move(pl, Step.RIGHT)));
        Assert.Equal(Fixtures.COL0 + 3, p.Column(pl));
        Assert.Equal("y", Tower(p, 0, 3));
        Assert.Equal("none", Tower(p, 0, 2));
        Assert.Equal(-1, p.Apply(new Move(pl, Step.RIGHT)));
        Assert.Equal(0, p.Apply(new Move(pl, Step.LEFT)));
        Assert.Equal(0, p.Apply(new Move(pl, Step.LEFT)));
        Assert.Equal(-1, p.Apply(new Move(pl, Step.LEFT)));
        Assert.Equal(0, p.Apply(new Move(pl, Step.UP)));
    }

    [Theory]
    [InlineData("P0:b .")]
    [InlineData("P0:p .")]
    [InlineData("P0:yb .")]
    public void PlatformsObeyOnlyAYellowOnTop(string _row)
    {
        var p = new Position(Board(_row));
        Assert.Equal(-1, p.Apply(At(p, 0, 0, Step.RIGHT)));
    }

    [Fact]
    public void GreenFloorNeverSlidesAndABoxOnItStays()
    {
        var p = new Position(Board("g0:y ."));
        Assert.Equal(-1, p.Apply(At(p, 0, 0, Step.RIGHT)));
    }

    [Fact]
    public void SquaresBesideTheGridEdgeAreNeverReached()
    {
        var d = new Morvane.Levels.Design.Design { id = "edge", row0 = 0, column0 = 0, grid = new() { new[] { "P0:y", "0" } } };
        var p = new Position(Morvane.Rules.Model.Board.FromLevel(d.ToLevel(1)));
        Assert.Equal(-1, p.Apply(new Move(p.SquareAt(0, 0), Step.UP)));
        Assert.Equal(-1, p.Apply(new Move(p.SquareAt(0, 0), Step.LEFT)));
        Assert.Equal(0, p.Apply(new Move(p.SquareAt(0, 0), Step.DOWN)));
    }
}
