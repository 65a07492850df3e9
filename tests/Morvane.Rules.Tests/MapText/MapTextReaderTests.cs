/*
 * Covers what MapTextReader accepts and how it interprets it, mostly through short texts passed to
 * the Read and ReadEntire helpers. The cases settle how centre coordinates and signs are read,
 * that sections are found by position, and what happens to missing or surplus sections. Later
 * tests compare the entire, partial and preview formats, and the last one reads a snapshot against
 * the size of a board.
 */
using System.Numerics;
using Morvane.Rules.MapText;
using Morvane.Rules.Levels;

namespace Morvane.Rules.Tests.MapText;

public class MapTextReaderTests
{
    private const string NINE_EMPTY = "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[]";

    /// <summary>
    /// Requires the read to succeed and the error to be an empty string, so tests using it need to
    /// check just the sections.
    /// </summary>
    private static MapSections Read(string _text, MapTextFormat _format)
    {
        Assert.True(MapTextReader.TryRead(_text, _format, out var s, out var error), error);
        Assert.Equal("", error);
        return s;
    }

    private static MapSections ReadEntire(string _text) => Read(_text, MapTextFormat.ENTIRE_MAP);

    /// <summary>
    /// Blank text, nine empty sections and nine unknown names give the same empty result in both
    /// formats.
    /// </summary>
    [Theory]
    [InlineData(NINE_EMPTY)]
    [InlineData("")]
    [InlineData("a[]b[]c[]d[]e[]f[]g[]h[]i[]")]
    public void EmptySectionsGiveNoCentreAndNoCubes(string _text)
    {
        Assert.True(ReadEntire(_text).IsEmpty);
        Assert.True(Read(_text, MapTextFormat.PARTIAL_MAP).IsEmpty);
    }

    /// <summary>
    /// The part after the comma is a count of hundredths, not a decimal fraction: 00,5 is 5
    /// hundredths, or 0.05. The sign covers both parts, so -1,25 is -1.25 and not -0.75.
    /// </summary>
    [Theory]
    [InlineData("-1,25", -1.25f)]
    [InlineData("1,05", 1.05f)]
    [InlineData("2,50", 2.5f)]
    [InlineData("0,00", 0f)]
    [InlineData("00,5", 0.05f)]
    [InlineData("-3,07", -3.07f)]
    [InlineData("12,99", 12.99f)]
    // The written sign counts even on a zero whole part.
    [InlineData("-0,50", -0.5f)]
    [InlineData("-0,01", -0.01f)]
    [InlineData("0,50", 0.5f)]
    public void CentreCoordinateIsWholePartAndHundredths(string _written, float _expected)
    {
        var s = ReadEntire($"center[{_written},{_written},{_written}]");
        Assert.Equal(new Vector3(_expected), s.center);
    }

    [Fact]
    public void NegativeZeroWholePartReadsAsNegative()
    {
        var c = ReadEntire("center[-0,50,0,00,-0,00]").center!.Value;
        Assert.Equal(-0.5f, c.X);
        Assert.Equal(0f, c.Y);
        Assert.False(float.IsNegative(c.Y));
        // 0 and -0 compare as equal floats, so the sign of a zero has to be tested with
        // IsNegative.
        Assert.True(float.IsNegative(c.Z));
    }

    [Fact]
    public void CentreValuesBeyondSixArePassedOver()
    {
        // The first six numbers pair up as 1,0 and 2,0 and 3,0; the trailing 9,9 is left over and
        // causes no error.
        Assert.Equal(new Vector3(1, 2, 3), ReadEntire("center[1,0,2,0,3,0,9,9]").center);
    }

    [Fact]
    public void SectionsAreKnownByPositionNotName()
    {
        // The names are misspelt or meaningless on purpose of the case: y is the seventh section
        // and so holds boxes, and w is the ninth and holds purple players.
        var s = ReadEntire("centre[]flors[1,0,2]bloks[3,0,4]liftz[]yelowGoals[]x[]y[5,1,6,1]z[]w[7,2,8,0]");
        Assert.Equal(new MapSquareEntry(1, 0, 2), s.GetSquare(BoardCubes.FLOOR, 0));
        Assert.Equal(new MapSquareEntry(3, 0, 4), s.GetSquare(BoardCubes.BLOCK, 0));
        Assert.Equal(new MapPieceEntry(5, 1, 6, true), s.GetPiece(BoardCubes.BOX, 0));
        Assert.Equal(new MapPieceEntry(7, 2, 8, false), s.GetPiece(BoardCubes.PURPLE_PLAYER, 0));
    }

    [Fact]
    public void TextBeforeTheBracketIsNotRead()
    {
        // Only what follows the first "[" of a section counts.
        var s = ReadEntire("center[]floors 1,2,3 [4,0,5]");
        Assert.Equal(new[] { 4, 0, 5 }, s[BoardCubes.FLOOR]);
    }

    [Fact]
    public void ShortTextLacksTheLaterSections()
    {
        var s = ReadEntire("center[1,00,0,00,1,00]floors[1,0,1]");
        Assert.Equal(new Vector3(1, 0, 1), s.center);
        Assert.Equal(new[] { 1, 0, 1 }, s[BoardCubes.FLOOR]);
        // Starts at 2 because the centre and the floors, sections 0 and 1, are in the text; the
        // rest must read as empty.
        for (int p = 2; p < MapTextFormat.SECTION_COUNT; p++) Assert.Empty(s.GetValues(p));
    }

    [Fact]
    public void SectionsBeyondTheNinthAreIgnored()
    {
        // Neither the non-number in more[x] nor the unbracketed tail makes the read fail, because
        // both come after the ninth section.
        var s = ReadEntire(NINE_EMPTY + "extra[1,2]more[x]junk");
        Assert.True(s.IsEmpty);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("  \r\n")]
    public void TrailingWhiteSpaceIsAccepted(string _tail)
    {
        Assert.Equal(new[] { 0, 0, 0 }, ReadEntire("center[]floors[0,0,0]" + _tail)[BoardCubes.FLOOR]);
    }

    /// <summary>
    /// Leading zeros are dropped and -00 is plain 0, unlike in the centre, where the sign of a zero
    /// survives. Both ends of the int range must be readable.
    /// </summary>
    [Theory]
    [InlineData("floors[00,-00,007]", 0, 0, 7)]
    [InlineData("floors[-12,3,-2147483648]", -12, 3, int.MinValue)]
    [InlineData("floors[2147483647,0,0]", int.MaxValue, 0, 0)]
    public void NumbersAreOptionalMinusAndDigits(string _floors, int _x, int _f, int _z)
    {
        Assert.Equal(new MapSquareEntry(_x, _f, _z), ReadEntire("center[]" + _floors).GetSquare(BoardCubes.FLOOR, 0));
    }

    [Fact]
    public void PieceThatHadLeftIsReadWithItsMark()
    {
        var s = ReadEntire("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[0,1,0,1,1,1,1,2]");
        Assert.True(s.GetPiece(BoardCubes.YELLOW_PLAYER, 0).eliminated);
        // Only 1 means it has left.
        Assert.False(s.GetPiece(BoardCubes.YELLOW_PLAYER, 1).eliminated);
        // The raw value stays 2 although the entry counts as not eliminated. Index 7 is the fourth
        // number of the second piece.
        Assert.Equal(2, s[BoardCubes.YELLOW_PLAYER][7]);
    }

    [Fact]
    public void PartialMapPassesOverSectionsItDoesNotCarry()
    {
        // Squares and the centre are not part of a snapshot, whatever their width.
        var s = Read("center[1,2]floors[1]blocks[1,2]lifts[3,-2]yellowGoals[5]purpleGoals[6,6]boxes[]yellowPlayers[]purplePlayers[]",
            MapTextFormat.PARTIAL_MAP);
        // Two centre numbers and one floor number would not fill an entry, yet the read succeeds
        // because this format skips those sections.
        Assert.Null(s.center);
        // Each number is one lift's floor, so this is two lifts and not part of a three-number
        // square.
        Assert.Equal(new[] { 3, -2 }, s[BoardCubes.LIFT]);
        foreach (var p in new[] { BoardCubes.FLOOR, BoardCubes.BLOCK, BoardCubes.YELLOW_GOAL, BoardCubes.PURPLE_GOAL })
            Assert.Empty(s[p]);
    }

    [Fact]
    public void PreviewReaderLeavesTheCentreAlone()
    {
        const string text = "center[2,50,0,00,3,50]floors[0,0,0]";
        // The text does hold a centre, and the entire-map read at the end finds it; the preview
        // format leaves it null while still reading the floors.
        Assert.Null(Read(text, MapTextFormat.PREVIEW_ENTIRE_MAP).center);
        Assert.Equal(new[] { 0, 0, 0 }, Read(text, MapTextFormat.PREVIEW_ENTIRE_MAP)[BoardCubes.FLOOR]);
        Assert.NotNull(ReadEntire(text).center);
    }

    [Fact]
    public void PreviewReaderTakesTheParkedAddBoxAsABox()
    {
        var board = new MapSections();
        board.AddPiece(BoardCubes.BOX, MapPieceEntry.ADD_BOX);
        string text = MapTextWriter.Write(board, MapTextFormat.ENTIRE_MAP);
        // The parked box is written like any other piece, with -130 for each coordinate and the
        // left mark set. The preview read must return it unchanged and not filter it out.
        Assert.Contains("boxes[-130,-130,-130,1]", text);
        Assert.Equal(MapPieceEntry.ADD_BOX, Read(text, MapTextFormat.PREVIEW_ENTIRE_MAP).GetPiece(BoardCubes.BOX, 0));
    }

    [Fact]
    public void SnapshotThatFitsTheBoardIsAccepted()
    {
        // The grid starts at -2 and is 4 cells wide, so it runs from -2 to 1, and the two boxes
        // below stand in opposite corners.
        var size = new MapBoardSize(new CellRect(-2, -2, 4, 4))
            .SetCubes(BoardCubes.LIFT, 1).SetCubes(BoardCubes.BOX, 2).SetCubes(BoardCubes.YELLOW_PLAYER, 1);
        // Fewer entries than cubes is fine: the rest stay where they are. Corners of the grid are on the board.
        const string text = "center[]floors[]blocks[]lifts[4]yellowGoals[]purpleGoals[]boxes[-2,1,-2,0,1,1,1,0]yellowPlayers[]purplePlayers[]";
        // This overload also takes the board's size. The text fills the one lift and both boxes
        // but lists no yellow player, although the board has one.
        Assert.True(MapTextReader.TryRead(text, MapTextFormat.PARTIAL_MAP, size, out var s, out var error), error);
        Assert.Equal(2, s.CountPieces(BoardCubes.BOX));
    }
}
