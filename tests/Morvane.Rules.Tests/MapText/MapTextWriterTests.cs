/*
 * Pins down the exact text MapTextWriter produces and the rounding and grid arithmetic of MapCells
 * that it rests on. The writer tests fill a MapSections and compare literal text, covering the
 * centre's decimals, empty sections, the differences between formats and independence from the
 * current culture. The cell tests call MapCells directly with positions on and beside cell edges
 * and grid borders. Expected values are spelled out, so a change to the written form shows up here
 * even if reader and writer still agree.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Rules.MapText;
using Morvane.Rules.Levels;

namespace Morvane.Rules.Tests.MapText;

public class MapTextWriterTests
{
    /// <summary>
    /// The centre is the first section, so the first "[" and the first "]" enclose it; the range
    /// leaves both out.
    /// </summary>
    private static string CentreOf(Vector3 _center)
    {
        string text = MapTextWriter.Write(new MapSections { center = _center }, MapTextFormat.ENTIRE_MAP);
        return text[(text.IndexOf('[') + 1)..text.IndexOf(']')];
    }

    /// <summary>
    /// The tie cases are exact in binary, so they are true halves: 0.125 is 12.5 hundredths and
    /// goes to 12, 0.375 is 37.5 and goes to 38. A value that rounds to zero, such as -0.001, is
    /// written without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2,50")]
    [InlineData(-1.25f, "-1,25")]
    [InlineData(1.05f, "1,05")]
    [InlineData(0f, "0,00")]
    [InlineData(-0.5f, "-0,50")]
    [InlineData(-0.01f, "-0,01")]
    [InlineData(10f, "10,00")]
    [InlineData(-30.75f, "-30,75")]
    // Halves of a hundredth go to the even neighbour.
    [InlineData(0.125f, "0,12")]
    [InlineData(0.375f, "0,38")]
    [InlineData(-0.625f, "-0,62")]
    [InlineData(-0.001f, "0,00")]
    public void CentreCoordinateHasTwoDecimalsAndADecimalComma(float _value, string _written)
    {
        Assert.Equal($"{_written},0,00,0,00", CentreOf(new Vector3(_value, 0, 0)));
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(-0.99f)]
    [InlineData(-0.01f)]
    [InlineData(-1.5f)]
    public void CentreBetweenMinusOneAndZeroReadsBackWithItsSign(float _value)
    {
        // Y takes the opposite sign, so the same fraction is checked with and without a minus in
        // one text.
        var written = new MapSections { center = new Vector3(_value, -_value, _value) };
        string text = MapTextWriter.Write(written, MapTextFormat.ENTIRE_MAP);
        Assert.True(MapTextReader.TryRead(text, MapTextFormat.ENTIRE_MAP, out var read, out _));
        Assert.Equal(written.center, read.center);
    }

    [Fact]
    public void NoCentreWritesAnEmptySection()
    {
        Assert.StartsWith("center[]floors[]", MapTextWriter.Write(new MapSections(), MapTextFormat.ENTIRE_MAP));
    }

    [Fact]
    public void EverySectionIsWrittenEvenWhenEmpty()
    {
        const string nine = "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[]";
        Assert.Equal(nine, MapTextWriter.Write(new MapSections(), MapTextFormat.ENTIRE_MAP));
        Assert.Equal(nine, MapTextWriter.Write(new MapSections(), MapTextFormat.PARTIAL_MAP));
    }

    /// <summary>
    /// The centre, floor and goal are filled in on purpose: the partial map keeps their section
    /// names but drops their values. A lift is written as one number, and the piece's false flag as
    /// 0.
    /// </summary>
    [Fact]
    public void SnapshotWritesOnlyLiftsAndPieces()
    {
        var s = new MapSections { center = new Vector3(1, 2, 3) };
        s.AddSquare(BoardCubes.FLOOR, new MapSquareEntry(1, 0, 1));
        s.AddSquare(BoardCubes.YELLOW_GOAL, new MapSquareEntry(2, 0, 1));
        s.AddValue(BoardCubes.LIFT, 2);
        s.AddValue(BoardCubes.LIFT, -1);
        s.AddPiece(BoardCubes.PURPLE_PLAYER, new MapPieceEntry(-3, 1, 4, false));
        Assert.Equal("center[]floors[]blocks[]lifts[2,-1]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[-3,1,4,0]",
            MapTextWriter.Write(s, MapTextFormat.PARTIAL_MAP));
    }

    /// <summary>
    /// The two formats differ in reading, where the preview skips the centre, but must write
    /// identical text.
    /// </summary>
    [Fact]
    public void PreviewWriterWritesTheCentreLikeTheBoard()
    {
        var s = new MapSections { center = new Vector3(2.5f, 0, 3.5f) };
        s.AddSquare(BoardCubes.BLOCK, new MapSquareEntry(-1, 2, 3));
        Assert.Equal(MapTextWriter.Write(s, MapTextFormat.ENTIRE_MAP), MapTextWriter.Write(s, MapTextFormat.PREVIEW_ENTIRE_MAP));
    }

    [Fact]
    public void NumbersDoNotFollowThePlayersCulture()
    {
        // The current culture outlives the method's own statements, so it is saved here and put
        // back in the finally block even when an assertion fails. The culture is cloned because
        // GetCultureInfo returns a read-only one.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A culture whose minus sign is not "-" and whose decimal separator is a comma.
            var culture = (CultureInfo)CultureInfo.GetCultureInfo("sv-SE").Clone();
            culture.NumberFormat.NegativeSign = "\u2212";
            CultureInfo.CurrentCulture = culture;
            var s = new MapSections { center = new Vector3(-1.25f, 0, 0) };
            s.AddSquare(BoardCubes.FLOOR, new MapSquareEntry(-12, -1, 3));
            Assert.StartsWith("center[-1,25,0,00,0,00]floors[-12,-1,3]blocks[]", MapTextWriter.Write(s, MapTextFormat.ENTIRE_MAP));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// The cell is the coordinate less 0.5, rounded to the nearest integer with ties to even. So
    /// 1.0 gives 0.5 and cell 0, 2.0 gives 1.5 and cell 2, and 1.49 gives 0.99 and cell 1. Plain
    /// flooring would put 1.0 in cell 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 1)]
    [InlineData(-0.5f, -1)]
    [InlineData(-29.5f, -30)]
    // Exact halves (a cube on a cell edge) go to the even neighbour.
    [InlineData(1.0f, 0)]
    [InlineData(2.0f, 2)]
    [InlineData(0.0f, 0)]
    [InlineData(-1.0f, -2)]
    [InlineData(-2.0f, -2)]
    [InlineData(1.49f, 1)]
    [InlineData(1.51f, 1)]
    [InlineData(2.01f, 2)]
    public void CellIsTheNearestIntegerBelowTheCentre(float _coordinate, int _cell)
    {
        Assert.Equal(_cell, MapCells.ToCell(_coordinate));
    }

    /// <summary>
    /// The floor is the separate argument, not the height of the position: the box at Y 3.9 is
    /// written with floor 3. Its Z of 3.0 becomes 2.5 and so cell 2.
    /// </summary>
    [Fact]
    public void CubeOnACellEdgeIsWrittenWithTheEvenCell()
    {
        var s = new MapSections();
        s.AddSquare(BoardCubes.FLOOR, new Vector3(1.0f, 0, -1.0f), 0);
        s.AddPiece(BoardCubes.BOX, new Vector3(0.0f, 3.9f, 3.0f), 3, true);
        string text = MapTextWriter.Write(s, MapTextFormat.ENTIRE_MAP);
        Assert.Contains("floors[0,0,-2]", text);
        Assert.Contains("boxes[0,3,2,1]", text);
    }

    /// <summary>
    /// The column is X + 30 and the row is 13 - Z, so the corners tested span 60 columns and 40
    /// rows, with row 0 at the highest Z.
    /// </summary>
    [Theory]
    [InlineData(-30, 13, 0, 0)]
    [InlineData(29, 13, 59, 0)]
    [InlineData(-30, -26, 0, 39)]
    [InlineData(0, 0, 30, 13)]
    public void CellsMeetTheGridOfTheStandardRectangle(int _x, int _z, int _column, int _row)
    {
        var cells = CellRect.STANDARD;
        Assert.Equal(_column, MapCells.ToColumn(_x, cells));
        Assert.Equal(_row, MapCells.ToRow(_z, cells));
        Assert.True(MapCells.Contains(cells, _x, _z));
    }

    /// <summary>
    /// The first four cases lie one cell beyond each edge; the last checks that extreme integers
    /// are refused as well.
    /// </summary>
    [Theory]
    [InlineData(-31, 0)]
    [InlineData(30, 0)]
    [InlineData(0, 14)]
    [InlineData(0, -27)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void CellsOffTheStandardGrid(int _x, int _z)
    {
        Assert.False(MapCells.Contains(CellRect.STANDARD, _x, _z));
    }

    /// <summary>
    /// Both conditions are needed: the same name at Z 2.5 is kept, and so is another name at Z
    /// -130.
    /// </summary>
    [Theory]
    [InlineData("pieceAddBox", -130f, true)]
    [InlineData("pieceAddBox", 2.5f, false)]
    [InlineData("pieceBox_4", -130f, false)]
    public void OnlyTheParkedAddBoxIsLeftOut(string _name, float _z, bool _parked)
    {
        Assert.Equal(_parked, MapCells.IsParkedAddBox(_name, _z));
    }
}
