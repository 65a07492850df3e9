/*
 * Pins the map text format to fixed example strings in both directions, through MapTextWriter and
 * MapTextReader. One example is an entire map with squares and a centre, the other a partial map
 * holding lift floors and pieces. Solved positions are then read and written back, which also
 * shows that entries keep their order.
 */
using System.Numerics;
using Morvane.Rules.MapText;

namespace Morvane.Rules.Tests.MapText;

/// <summary>The documented example texts, read and written to the character.</summary>
public class MapTextExamplesTests
{
    /// <summary>
    /// A comma is both decimal mark and separator, so the centre's three coordinates take six
    /// numbers: 2,50 then 0,00 then 3,50. A square takes three numbers and a piece four, the last
    /// being 1 once it has left.
    /// </summary>
    private const string STRIP_ENTIRE =
        "center[2,50,0,00,3,50]floors[0,0,0,1,0,0]blocks[]lifts[2,0,0]yellowGoals[1,0,1]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]";

    private const string SNAPSHOT_PARTIAL =
        "center[]floors[]blocks[]lifts[-1]yellowGoals[]purpleGoals[]boxes[2,1,0,0]yellowPlayers[0,1,0,0,1,1,1,1]purplePlayers[]";

    /// <summary>
    /// Builds the board that STRIP_ENTIRE describes, shared by the writing and the reading test.
    /// Positions are cube centres, half a cell in: x 1.5 is written as 1 and reads back as 1.5.
    /// </summary>
    private static MapSections StripBoard()
    {
        var s = new MapSections { center = new Vector3(2.5f, 0f, 3.5f) };
        // The two floors must be added in this order, since the text lists entries as they were
        // added.
        s.AddSquare(BoardCubes.FLOOR, new Vector3(0.5f, 0, 0.5f), 0);
        s.AddSquare(BoardCubes.FLOOR, new Vector3(1.5f, 0, 0.5f), 0);
        s.AddSquare(BoardCubes.LIFT, new Vector3(2.5f, 0, 0.5f), 0);
        s.AddSquare(BoardCubes.YELLOW_GOAL, new Vector3(1.5f, 0, 1.5f), 0);
        // Height has no half-cell offset: y 1 is written as 1, giving 0,1,0,0 for this player.
        s.AddPiece(BoardCubes.YELLOW_PLAYER, new Vector3(0.5f, 1, 0.5f), 1, false);
        return s;
    }

    [Fact]
    public void StripBoardIsWrittenAsTheExampleText()
    {
        Assert.Equal(STRIP_ENTIRE, MapTextWriter.Write(StripBoard(), MapTextFormat.ENTIRE_MAP));
    }

    [Fact]
    public void ExampleEntireTextGivesTheStripBoard()
    {
        // Passing error as the message makes a refused text report the reader's own reason.
        Assert.True(MapTextReader.TryRead(STRIP_ENTIRE, MapTextFormat.ENTIRE_MAP, out var s, out var error), error);
        Assert.Equal(new Vector3(2.5f, 0f, 3.5f), s.center);
        Assert.Equal(2, s.CountSquares(BoardCubes.FLOOR));
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), s.GetSquare(BoardCubes.FLOOR, 0).position);
        Assert.Equal(new Vector3(1.5f, 0, 0.5f), s.GetSquare(BoardCubes.FLOOR, 1).position);
        Assert.Equal(new Vector3(2.5f, 0, 0.5f), s.GetSquare(BoardCubes.LIFT, 0).position);
        Assert.Equal(new Vector3(1.5f, 0, 1.5f), s.GetSquare(BoardCubes.YELLOW_GOAL, 0).position);
        // The entry holds whole cell numbers; the next check turns the same entry back into a cube
        // centre.
        Assert.Equal(new MapPieceEntry(0, 1, 0, false), s.GetPiece(BoardCubes.YELLOW_PLAYER, 0));
        Assert.Equal(new Vector3(0.5f, 1, 0.5f), s.GetPiece(BoardCubes.YELLOW_PLAYER, 0).position);
        foreach (var empty in new[] { BoardCubes.BLOCK, BoardCubes.PURPLE_GOAL, BoardCubes.BOX, BoardCubes.PURPLE_PLAYER })
            Assert.Empty(s[empty]);
        // Compares the whole board at once, so a difference missed by the single checks above
        // still fails.
        Assert.True(s.SameAs(StripBoard()));
    }

    [Fact]
    public void SnapshotIsWrittenAsTheExampleText()
    {
        var s = new MapSections();
        // In a partial map a lift is a single number, its floor, with no cell. The centre is never
        // set here and is written as empty brackets.
        s.AddValue(BoardCubes.LIFT, -1);
        s.AddPiece(BoardCubes.BOX, new MapPieceEntry(2, 1, 0, false));
        s.AddPiece(BoardCubes.YELLOW_PLAYER, new MapPieceEntry(0, 1, 0, false));
        // The true flag becomes the final 1 of 1,1,1,1 in the expected text.
        s.AddPiece(BoardCubes.YELLOW_PLAYER, new MapPieceEntry(1, 1, 1, true));
        Assert.Equal(SNAPSHOT_PARTIAL, MapTextWriter.Write(s, MapTextFormat.PARTIAL_MAP));
    }

    [Fact]
    public void ExampleSnapshotGivesLiftBoxAndPlayers()
    {
        Assert.True(MapTextReader.TryRead(SNAPSHOT_PARTIAL, MapTextFormat.PARTIAL_MAP, out var s, out var error), error);
        Assert.Null(s.center);
        Assert.Equal(new[] { -1 }, s[BoardCubes.LIFT]);
        Assert.Equal(new MapPieceEntry(2, 1, 0, false), s.GetPiece(BoardCubes.BOX, 0));
        Assert.Equal(2, s.CountPieces(BoardCubes.YELLOW_PLAYER));
        Assert.Equal(new MapPieceEntry(0, 1, 0, false), s.GetPiece(BoardCubes.YELLOW_PLAYER, 0));
        Assert.Equal(new MapPieceEntry(1, 1, 1, true), s.GetPiece(BoardCubes.YELLOW_PLAYER, 1));
        // A section with empty brackets reads as an empty list, not as a missing one.
        Assert.Empty(s[BoardCubes.PURPLE_PLAYER]);
    }

    /// <summary>
    /// The numbers are the expected lifts, boxes, yellow players and purple players. In the last
    /// row the 16 box numbers make four boxes of four.
    /// </summary>
    [Theory]
    [InlineData("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[-2,1,-6,0]purplePlayers[]", 0, 0, 1, 0)]
    [InlineData("center[]floors[]blocks[]lifts[0]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[-2,1,-6,0]purplePlayers[]", 1, 0, 1, 0)]
    [InlineData("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[-2,1,-5,0,-2,2,-5,0,-2,1,-9,0,-2,3,-5,0]yellowPlayers[]purplePlayers[-1,1,-6,1]", 0, 4, 0, 1)]
    public void BuiltInSolvedPositionsReadAndWriteBackUnchanged(string _solved, int _lifts, int _boxes, int _yellows, int _purples)
    {
        Assert.True(MapTextReader.TryRead(_solved, MapTextFormat.PARTIAL_MAP, out var s, out var error), error);
        Assert.Equal(_lifts, s.CountValues(BoardCubes.LIFT));
        Assert.Equal(_boxes, s.CountPieces(BoardCubes.BOX));
        Assert.Equal(_yellows, s.CountPieces(BoardCubes.YELLOW_PLAYER));
        Assert.Equal(_purples, s.CountPieces(BoardCubes.PURPLE_PLAYER));
        // Equality to the character means that nothing may be sorted or normalised between reading
        // and writing.
        Assert.Equal(_solved, MapTextWriter.Write(s, MapTextFormat.PARTIAL_MAP));
    }

    [Fact]
    public void SolvedPositionOfLevel41KeepsEntryOrderAndTheLeftPurple()
    {
        // The boxes are not grouped by column: three share the column -2,-5, but the one at -2,-9
        // comes before the third of them. A reader that sorted them would give other entries at
        // indexes 1 and 2.
        const string solved = "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[-2,1,-5,0,-2,2,-5,0,-2,1,-9,0,-2,3,-5,0]yellowPlayers[]purplePlayers[-1,1,-6,1]";
        // Uses the preview format, where the theory above reads the same text with the plain
        // partial one.
        Assert.True(MapTextReader.TryRead(solved, MapTextFormat.PREVIEW_PARTIAL_MAP, out var s, out _));
        Assert.Equal(new MapPieceEntry(-2, 2, -5, false), s.GetPiece(BoardCubes.BOX, 1));
        Assert.Equal(new MapPieceEntry(-2, 1, -9, false), s.GetPiece(BoardCubes.BOX, 2));
        Assert.Equal(new MapPieceEntry(-1, 1, -6, true), s.GetPiece(BoardCubes.PURPLE_PLAYER, 0));
    }
}
