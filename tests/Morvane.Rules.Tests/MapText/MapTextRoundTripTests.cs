/*
 * Builds random sections, writes them with MapTextWriter, reads them back with MapTextReader and
 * compares the two, then writes the result again and expects the same text. Whole boards use the
 * entire map format without a board size, so their cells may lie anywhere. Positions use the
 * partial map format with a size made to fit them, so their pieces must stay on the grid. Fixed
 * seeds make the order of the random calls part of the test data: an added or moved call changes
 * all the rounds after it.
 */
using System.Numerics;
using Morvane.Rules.MapText;
using Morvane.Rules.Levels;

namespace Morvane.Rules.Tests.MapText;

/// <summary>Random boards and positions survive writing and reading unchanged (seeded, so a failure repeats).</summary>
public class MapTextRoundTripTests
{
    private const int ROUNDS = 500;

    /// <summary>
    /// These sections hold triples and go through AddSquare, while the piece sections below hold
    /// four values and go through AddPiece.
    /// </summary>
    private static readonly BoardCubes[] SQUARE_SECTIONS =
        { BoardCubes.FLOOR, BoardCubes.BLOCK, BoardCubes.LIFT, BoardCubes.YELLOW_GOAL, BoardCubes.PURPLE_GOAL };
    private static readonly BoardCubes[] PIECE_SECTIONS =
        { BoardCubes.BOX, BoardCubes.YELLOW_PLAYER, BoardCubes.PURPLE_PLAYER };

    /// <summary>
    /// About one cell in eight is drawn from nearly the full int range, to exercise long numbers
    /// and extreme signs; the rest fall in -40 to 39.
    /// </summary>
    private static int Cell(Random _rng) => _rng.Next(8) == 0 ? _rng.Next(int.MinValue, int.MaxValue) : _rng.Next(-40, 40);

    /// <summary>A centre in hundredths, often between −1 and 0 where the sign is easy to lose.</summary>
    private static float Coordinate(Random _rng)
    {
        // Whole hundredths are drawn because the text keeps two decimals; a finer value would be
        // rounded and could not read back equal. A quarter of the draws lie in -0.99 to 0.99, the
        // others in -50.00 to 49.99.
        int hundredths = _rng.Next(4) == 0 ? _rng.Next(-99, 100) : _rng.Next(-5000, 5000);
        return (float)(hundredths / 100.0);
    }

    private static MapSections RandomBoard(Random _rng)
    {
        var s = new MapSections();
        // One board in five keeps a null centre, which is written as an empty section and must
        // read back as null.
        if (_rng.Next(5) > 0) s.center = new Vector3(Coordinate(_rng), Coordinate(_rng), Coordinate(_rng));
        foreach (var section in SQUARE_SECTIONS)
        {
            // Next(0) gives 0, so at least a quarter of the sections are empty; otherwise there
            // are 0 to 29 squares.
            int n = _rng.Next(_rng.Next(4) == 0 ? 0 : 30);
            for (int i = 0; i < n; i++)
            {
                // Squares go through their board-local position, as the board writes them.
                int x = _rng.Next(-30, 30), f = _rng.Next(-3, 4), z = _rng.Next(-26, 14);
                // A third of the squares are raw entries with unbounded cells; the others start as
                // positions and pass through the conversion to cells.
                if (_rng.Next(3) == 0) s.AddSquare(section, new MapSquareEntry(Cell(_rng), Cell(_rng), Cell(_rng)));
                else s.AddSquare(section, MapCells.ToPosition(x, f, z), f);
            }
        }
        foreach (var section in PIECE_SECTIONS)
        {
            int n = _rng.Next(12);
            for (int i = 0; i < n; i++)
                s.AddPiece(section, new MapPieceEntry(Cell(_rng), Cell(_rng), Cell(_rng), _rng.Next(2) == 0));
        }
        return s;
    }

    [Fact]
    public void RandomBoardsReadBackAsWrittenInTheEntireMap()
    {
        var rng = new Random(20261223);
        for (int round = 0; round < ROUNDS; round++)
        {
            var board = RandomBoard(rng);
            string text = MapTextWriter.Write(board, MapTextFormat.ENTIRE_MAP);
            Assert.True(MapTextReader.TryRead(text, MapTextFormat.ENTIRE_MAP, out var read, out var error), $"round {round}: {error}\n{text}");
            Assert.True(board.SameAs(read), $"round {round}: read back differently\n{text}");
            Assert.Equal(text, MapTextWriter.Write(read, MapTextFormat.ENTIRE_MAP));
            if (board.center is { } c)
            {
                // A centre of -0.5 is split into "-0" and "50", and its minus sign is lost if "-0"
                // is taken as the number 0. The test against 0 keeps a negative zero from counting
                // as negative.
                Assert.Equal(float.IsNegative(c.X) && c.X != 0, float.IsNegative(read.center!.Value.X) && read.center.Value.X != 0);
            }
        }
    }

    [Fact]
    public void RandomPositionsReadBackAsWrittenInThePartialMap()
    {
        var rng = new Random(1207);
        var cells = CellRect.STANDARD;
        for (int round = 0; round < ROUNDS; round++)
        {
            var position = new MapSections();
            var size = new MapBoardSize(cells);
            int lifts = rng.Next(6);
            // The allowed count is the number of lifts plus 0 to 2, so it can be met exactly but
            // not exceeded; the pieces below get the same treatment.
            size.SetCubes(BoardCubes.LIFT, lifts + rng.Next(3));
            for (int i = 0; i < lifts; i++) position.AddValue(BoardCubes.LIFT, rng.Next(-5, 6));
            var placed = new List<Vector3>();
            foreach (var section in PIECE_SECTIONS)
            {
                int n = rng.Next(15);
                size.SetCubes(section, n + rng.Next(2));
                for (int i = 0; i < n; i++)
                {
                    // A piece stands on its square's cell, anywhere on the grid.
                    int column = rng.Next(cells.width), row = rng.Next(cells.height), floor = rng.Next(-4, 8);
                    // Column 0 gives X -29.5 and row 0 gives Z 13.5, the centres of cells -30 and
                    // 13. Rows count downwards from the top edge, hence the subtraction. Halves
                    // are exact in a float, so the places can later be compared for equality.
                    var at = new Vector3(column - Math.Abs(cells.originX) + 0.5f, floor, cells.yMax - row - 0.5f);
                    position.AddPiece(section, at, floor, rng.Next(4) == 0);
                    placed.Add(at);
                }
            }
            string text = MapTextWriter.Write(position, MapTextFormat.PARTIAL_MAP);
            Assert.True(MapTextReader.TryRead(text, MapTextFormat.PARTIAL_MAP, size, out var read, out var error), $"round {round}: {error}\n{text}");
            Assert.True(position.SameAs(read), $"round {round}: read back differently\n{text}");
            Assert.Equal(text, MapTextWriter.Write(read, MapTextFormat.PARTIAL_MAP));

            // Each entry brings its piece back to the very place it was written from.
            int k = 0;
            // The running index k pairs entries with placed pieces, which works only because both
            // loops take the sections in the same order.
            foreach (var section in PIECE_SECTIONS)
                for (int i = 0; i < read.CountPieces(section); i++)
                    Assert.Equal(placed[k++], read.GetPiece(section, i).position);
        }
    }
}
