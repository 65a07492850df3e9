using System.Globalization;
using System.Text;
using Morvane.Game.Content;

namespace Morvane.Levels.Rules;

/// <summary>The two board texts as far as the level tool needs them: reading and writing entire maps, writing partial maps.</summary>
public static class MapTexts
{
    private static readonly string[] names = { "center", "floors", "blocks", "lifts", "yellowGoals", "purpleGoals", "boxes", "yellowPlayers", "purplePlayers" };

    /// <summary>Splits into nine sections of whole numbers; throws on anything else.</summary>
    public static int[][] Sections(string _text)
    {
        if (string.IsNullOrEmpty(_text) || !_text.EndsWith(']')) throw new LevelFormatException("a map text ends with ]");
        var parts = _text[..^1].Split(']');
        if (parts.Length != 9) throw new LevelFormatException($"a map text has nine sections, not {parts.Length}");
        var result = new int[9][];
        for (int p = 0; p < 9; p++)
        {
            int open = parts[p].IndexOf('[');
            if (open < 0) throw new LevelFormatException($"section {p} has no [");
            var body = parts[p][(open + 1)..];
            result[p] = body.Length == 0 ? Array.Empty<int>() : body.Split(',').Select(v =>
                int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n
                    : throw new LevelFormatException($"section {p}: \"{v}\" is not a whole number")).ToArray();
        }
        return result;
    }

    /// <summary>The board an entire-map text builds, in the order the loader creates its cubes.</summary>
    public static Board BoardFromEntireMap(string _text, CellRect _cells)
    {
        var s = Sections(_text);
        int[] widths = { 6, 3, 3, 3, 3, 3, 4, 4, 4 };
        for (int p = 0; p < 9; p++)
            if (s[p].Length % widths[p] != 0) throw new LevelFormatException($"section {names[p]} is not made of groups of {widths[p]}");
        if (s[0].Length != 6) throw new LevelFormatException("the centre needs six numbers");
        int ox = Math.Abs(_cells.originX);
        var squares = new List<SquareInfo>();
        var blocks = new List<(int, int, int)>();
        SquareType?[] kinds = { null, SquareType.FLOOR, null, SquareType.LIFT, SquareType.GOAL_YELLOW, SquareType.GOAL_PURPLE };
        for (int p = 1; p <= 5; p++)
            for (int i = 0; i < s[p].Length; i += 3)
            {
                int x = s[p][i], f = s[p][i + 1], z = s[p][i + 2];
                int column = x + ox, row = _cells.yMax - z - 1;
                if (p == 2) { blocks.Add((row, column, f)); continue; }
                squares.Add(new SquareInfo(squares.Count, kinds[p]!.Value, row, column, f, false, f - 1, f + 1,
                    row - 1, row + 1, column - 1, column + 1, x, z));
            }
        var pieces = new List<(PieceType, int, int, int)>();
        PieceType[] pk = { PieceType.BOX, PieceType.YELLOW, PieceType.PURPLE };
        for (int p = 6; p <= 8; p++)
            for (int i = 0; i < s[p].Length; i += 4)
                pieces.Add((pk[p - 6], s[p][i] + ox, _cells.yMax - s[p][i + 2] - 1, s[p][i + 1]));
        return Board.Finish(_cells, squares, blocks, pieces);
    }

    /// <summary>Entire-map text of a board as laid out (green floors as plain floors; green pieces, platforms and green goals cannot be written).</summary>
    public static string EntireMap(Board _b, (float x, float y, float z) _center)
    {
        var sb = new StringBuilder();
        sb.Append("center[").Append(Centre(_center.x)).Append(',').Append(Centre(_center.y)).Append(',').Append(Centre(_center.z)).Append(']');
        void Squares(string _name, Func<SquareInfo, bool> _pick, IEnumerable<(int, int, int)>? _extra = null)
        {
            var v = new List<int>();
            if (_extra != null) foreach (var (x, f, z) in _extra) { v.Add(x); v.Add(f); v.Add(z); }
            foreach (var q in _b.squares.Where(_pick)) { v.Add(q.x); v.Add(q.floor); v.Add(q.z); }
            sb.Append(_name).Append('[').Append(string.Join(",", v)).Append(']');
        }
        int ox = Math.Abs(_b.cells.originX);
        Squares("floors", q => q.type is SquareType.FLOOR or SquareType.FLOOR_GREEN);
        Squares("blocks", _ => false, _b.blocks.Select(bl => (bl.column - ox, bl.floor, _b.cells.yMax - bl.row - 1)));
        Squares("lifts", q => q.type == SquareType.LIFT);
        Squares("yellowGoals", q => q.type == SquareType.GOAL_YELLOW);
        Squares("purpleGoals", q => q.type == SquareType.GOAL_PURPLE);
        foreach (var (name, kind) in new[] { ("boxes", PieceType.BOX), ("yellowPlayers", PieceType.YELLOW), ("purplePlayers", PieceType.PURPLE) })
        {
            var v = new List<int>();
            foreach (var p in _b.pieces.Where(p => p.type == kind))
            {
                var q = _b.squares[p.square];
                v.Add(q.x); v.Add(q.floor + p.slot + 1); v.Add(q.z); v.Add(0);
            }
            sb.Append(name).Append('[').Append(string.Join(",", v)).Append(']');
        }
        return sb.ToString();
    }

    /// <summary>A centre coordinate as the loader reads it back: whole part, then hundredths.</summary>
    private static string Centre(float _v)
    {
        var t = _v.ToString("0.00", CultureInfo.InvariantCulture);
        return t.Replace('.', ',');
    }

    /// <summary>
    /// Partial-map text: lift floors, then boxes, yellow and purple players as X, F, Z, E in board order. A piece is
    /// written at the designed cell of the square it stands on; one that has left keeps its goal's cell and its floor.
    /// </summary>
    public static string PartialMap(Position _p, IReadOnlyDictionary<int, (int square, int floor)> _exits)
    {
        var b = _p.board;
        var sb = new StringBuilder("center[]floors[]blocks[]lifts[");
        sb.Append(string.Join(",", b.lifts.Select(l => _p.floor[l].ToString(CultureInfo.InvariantCulture))));
        sb.Append("]yellowGoals[]purpleGoals[]");
        foreach (var (name, kind) in new[] { ("boxes", PieceType.BOX), ("yellowPlayers", PieceType.YELLOW), ("purplePlayers", PieceType.PURPLE) })
        {
            var v = new List<int>();
            foreach (var piece in b.pieces.Where(x => x.type == kind))
            {
                var (sq, f) = _p.Where(piece.index);
                int e = 0;
                if (sq < 0)
                {
                    (sq, f) = _exits[piece.index];
                    e = 1;
                }
                v.Add(b.squares[sq].x); v.Add(f); v.Add(b.squares[sq].z); v.Add(e);
            }
            sb.Append(name).Append('[').Append(string.Join(",", v)).Append(']');
        }
        return sb.ToString();
    }
}
