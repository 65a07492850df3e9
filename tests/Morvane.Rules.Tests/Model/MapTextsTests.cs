/*
 * Tests the map texts at the level of the rules' model, where a Board built from short cell
 * notation is turned into text and back. One test makes the full round trip, one expects a
 * LevelFormatException for unusable texts, and one plays a line of moves through Replay.SolvedMap
 * and checks the resulting snapshot.
 */
using Morvane.Rules.Levels;
using Morvane.Rules.Model;
using Morvane.Rules.Solving;
using static Morvane.Rules.Tests.Fixtures;

namespace Morvane.Rules.Tests.Model;

public class MapTextsTests
{
    [Fact]
    public void EntireMapTextReadsBackTheBoardItWasWrittenFrom()
    {
        var board = Board(
            "*y0  0   L-1:by",
            "#0   -1:b *p0",
            "0:p  1   0");
        var text = MapTexts.EntireMap(board, (2.5f, 0f, -1.25f));
        Assert.StartsWith("center[2,50,0,00,-1,25]floors[", text);
        // The board's own cells are passed in because the text holds X and Z only; the grid is
        // needed to turn them back into rows and columns.
        var back = MapTexts.BoardFromEntireMap(text, board.cells);
        Assert.Equal(board.squares.Length, back.squares.Length);
        Assert.Equal(board.blocks.Length, back.blocks.Length);
        // Both sides are sorted because the text groups squares by section, so their order may
        // change. Pieces are compared by the row and column of their square, since a square's
        // index can change with that order.
        Assert.Equal(
            board.squares.Select(q => (q.type, q.row, q.column, q.floor)).OrderBy(x => x),
            back.squares.Select(q => (q.type, q.row, q.column, q.floor)).OrderBy(x => x));
        Assert.Equal(
            board.pieces.Select(p => (p.type, board.squares[p.square].row, board.squares[p.square].column, p.slot)).OrderBy(x => x),
            back.pieces.Select(p => (p.type, back.squares[p.square].row, back.squares[p.square].column, p.slot)).OrderBy(x => x));
    }

    /// <summary>
    /// The last text is well formed, but its yellow player has no square to stand on.
    /// </summary>
    [Theory]
    [InlineData("center[]floors[]blocks[]lifts[]")]
    [InlineData("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[1,x,0,0]yellowPlayers[]purplePlayers[]")]
    [InlineData("center[0,00,0,00,0,00]floors[0,0]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[]")]
    [InlineData("center[0,00,0,00,0,00]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]")]
    public void MalformedEntireMapsAreRejectedWhole(string _text)
    {
        Assert.Throws<LevelFormatException>(() => MapTexts.BoardFromEntireMap(_text, CellRect.STANDARD));
    }

    [Fact]
    public void PartialMapWritesLiftsThenPiecesInBoardOrderWithTheirExits()
    {
        // The lift rises to floor 1, the yellow steps off the box onto floor 2 and then into its
        // goal. The box stays on the lift and is written at floor 2, one above the lift's floor.
        // The yellow's final 1 marks its exit, at the goal's cell.
        var board = Board("L0:by 2 *y2");
        var line = new[] { new Move(0, Step.LIFT_UP), new Move(0, Step.RIGHT), new Move(1, Step.RIGHT) };
        var text = Replay.SolvedMap(board, line);
        Assert.Equal("center[]floors[]blocks[]lifts[1]yellowGoals[]purpleGoals[]boxes[-4,2,-7,0]yellowPlayers[-2,3,-7,1]purplePlayers[]", text);
    }
}
