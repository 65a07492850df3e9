using System.Numerics;
using Morvane.Rules.Levels;
using Morvane.Rules.MapText;

namespace Morvane.Rules.Model;

/// <summary>
/// The board model meeting the map texts: an entire map read into a board or written from one, a position written
/// as a partial map. The syntax itself is the one reader and writer of <see cref="MapTextReader"/> and
/// <see cref="MapTextWriter"/>.
/// </summary>
public static class MapTexts
{
    /// <summary>Reads a text whole, all nine sections; throws with the reader's reason otherwise.</summary>
    public static MapSections Read(string _text, MapTextFormat _format)
    {
        if (string.IsNullOrEmpty(_text)) throw new LevelFormatException($"{_format.name} rejected: the text is empty");
        if (!MapTextReader.TryRead(_text, _format, out var s, out var error)) throw new LevelFormatException(error);
        if (s.sectionCount != MapTextFormat.SECTION_COUNT)
            throw new LevelFormatException($"{_format.name} rejected: a map text has nine sections, not {s.sectionCount}");
        return s;
    }

    /// <summary>The board an entire-map text builds, in the order the loader creates its cubes.</summary>
    public static Board BoardFromEntireMap(string _text, CellRect _cells)
    {
        var s = Read(_text, MapTextFormat.ENTIRE_MAP);
        if (s.center == null) throw new LevelFormatException("the centre needs six numbers");
        int ox = Math.Abs(_cells.originX);
        var squares = new List<SquareInfo>();
        var blocks = new List<(int, int, int)>();
        SquareType?[] kinds = { null, SquareType.FLOOR, null, SquareType.LIFT, SquareType.GOAL_YELLOW, SquareType.GOAL_PURPLE };
        for (var p = BoardCubes.FLOOR; p <= BoardCubes.PURPLE_GOAL; p++)
            for (int i = 0; i < s.CountSquares(p); i++)
            {
                var (x, f, z) = s.GetSquare(p, i);
                int column = x + ox, row = _cells.yMax - z - 1;
                if (p == BoardCubes.BLOCK) { blocks.Add((row, column, f)); continue; }
                squares.Add(new SquareInfo(squares.Count, kinds[(int)p]!.Value, row, column, f, false, f - 1, f + 1,
                    row - 1, row + 1, column - 1, column + 1, x, z));
            }
        var pieces = new List<(PieceType, int, int, int)>();
        foreach (var (section, kind) in PIECE_SECTIONS)
            for (int i = 0; i < s.CountPieces(section); i++)
            {
                var e = s.GetPiece(section, i);
                pieces.Add((kind, e.x + ox, _cells.yMax - e.z - 1, e.f));
            }
        return Board.Finish(_cells, squares, blocks, pieces);
    }

    private static readonly (BoardCubes section, PieceType kind)[] PIECE_SECTIONS =
        { (BoardCubes.BOX, PieceType.BOX), (BoardCubes.YELLOW_PLAYER, PieceType.YELLOW), (BoardCubes.PURPLE_PLAYER, PieceType.PURPLE) };

    /// <summary>Entire-map text of a board as laid out (green floors as plain floors; green pieces, platforms and green goals cannot be written).</summary>
    public static string EntireMap(Board _b, (float x, float y, float z) _center)
    {
        var s = new MapSections { center = new Vector3(_center.x, _center.y, _center.z) };
        int ox = Math.Abs(_b.cells.originX);
        foreach (var q in _b.squares.Where(q => q.type is SquareType.FLOOR or SquareType.FLOOR_GREEN)) s.AddSquare(BoardCubes.FLOOR, new MapSquareEntry(q.x, q.floor, q.z));
        foreach (var bl in _b.blocks) s.AddSquare(BoardCubes.BLOCK, new MapSquareEntry(bl.column - ox, bl.floor, _b.cells.yMax - bl.row - 1));
        foreach (var q in _b.squares.Where(q => q.type == SquareType.LIFT)) s.AddSquare(BoardCubes.LIFT, new MapSquareEntry(q.x, q.floor, q.z));
        foreach (var q in _b.squares.Where(q => q.type == SquareType.GOAL_YELLOW)) s.AddSquare(BoardCubes.YELLOW_GOAL, new MapSquareEntry(q.x, q.floor, q.z));
        foreach (var q in _b.squares.Where(q => q.type == SquareType.GOAL_PURPLE)) s.AddSquare(BoardCubes.PURPLE_GOAL, new MapSquareEntry(q.x, q.floor, q.z));
        foreach (var (section, kind) in PIECE_SECTIONS)
            foreach (var p in _b.pieces.Where(p => p.type == kind))
            {
                var q = _b.squares[p.square];
                s.AddPiece(section, new MapPieceEntry(q.x, q.floor + p.slot + 1, q.z, false));
            }
        return MapTextWriter.Write(s, MapTextFormat.ENTIRE_MAP);
    }

    /// <summary>
    /// Partial-map text: lift floors, then boxes, yellow and purple players as X, F, Z, E in board order, then, on
    /// a board with platforms, where each stands (X, F, Z). A piece is written at the designed cell of the square
    /// it stands on, a platform's too; one that has left keeps its goal's cell and its floor.
    /// </summary>
    public static string PartialMap(Position _p, IReadOnlyDictionary<int, (int square, int floor)> _exits)
    {
        var b = _p.board;
        var s = new MapSections();
        foreach (var l in b.lifts) s.AddValue(BoardCubes.LIFT, _p.floor[l]);
        foreach (var (section, kind) in PIECE_SECTIONS)
            foreach (var piece in b.pieces.Where(x => x.type == kind))
            {
                var (sq, f) = _p.Where(piece.index);
                bool gone = sq < 0;
                if (gone) (sq, f) = _exits[piece.index];
                s.AddPiece(section, new MapPieceEntry(b.squares[sq].x, f, b.squares[sq].z, gone));
            }
        int ox = Math.Abs(b.cells.originX);
        foreach (var p in b.platforms)
            s.AddSquare(BoardCubes.PLATFORM, new MapSquareEntry(_p.Column(p) - ox, _p.floor[p], b.cells.yMax - _p.Row(p) - 1));
        return MapTextWriter.Write(s, MapTextFormat.PARTIAL_MAP);
    }
}
