using Morvane.Rules.Levels;

namespace Morvane.Rules.Model;

/// <summary>
/// The fixed part of a board: the squares (board order, blocks left out), the pieces (board order) and the cell
/// rectangle. Everything that moves lives in <see cref="Position"/>.
/// </summary>
public sealed class Board
{
    public readonly CellRect cells;
    public readonly SquareInfo[] squares;
    public readonly PieceInfo[] pieces;
    /// <summary>Cells of the blocks (they read as empty, but a design may want them drawn).</summary>
    public readonly (int row, int column, int floor)[] blocks;
    /// <summary>Cell index → square index for every square that never moves; platforms are looked up apart.</summary>
    public readonly int[] staticCell;
    public readonly int[] lifts;
    public readonly int[] platforms;
    public readonly int[] hiddenSquares;
    /// <summary>Player colours that have a goal on the board; only those must leave.</summary>
    public readonly bool[] goalFor = new bool[5];
    public readonly int[] playersToExit;

    public int width => cells.width;
    public int height => cells.height;

    public Board(CellRect _cells, IReadOnlyList<SquareInfo> _squares, IReadOnlyList<PieceInfo> _pieces,
        IReadOnlyList<(int, int, int)> _blocks)
    {
        cells = _cells;
        squares = _squares.ToArray();
        pieces = _pieces.ToArray();
        blocks = _blocks.ToArray();
        staticCell = new int[cells.width * cells.height];
        Array.Fill(staticCell, -1);
        var l = new List<int>();
        var p = new List<int>();
        var h = new List<int>();
        foreach (var s in squares)
        {
            if (s.type == SquareType.PLATFORM) p.Add(s.index);
            else staticCell[s.row * cells.width + s.column] = s.index;
            if (s.type == SquareType.LIFT) l.Add(s.index);
            if (s.hidden) h.Add(s.index);
            if (s.type == SquareType.GOAL_YELLOW) goalFor[(int)PieceType.YELLOW] = true;
            if (s.type == SquareType.GOAL_PURPLE) goalFor[(int)PieceType.PURPLE] = true;
            if (s.type == SquareType.GOAL_GREEN) goalFor[(int)PieceType.GREEN] = true;
        }
        lifts = l.ToArray();
        platforms = p.ToArray();
        hiddenSquares = h.ToArray();
        playersToExit = pieces.Where(x => x.type != PieceType.BOX && goalFor[(int)x.type]).Select(x => x.index).ToArray();
    }

    /// <summary>This board with one more box, waiting off the board for the add-cube booster (the game parks one on every board).</summary>
    public Board WithSpareBox()
    {
        if (pieces.Any(p => p.square < 0)) return this;
        var list = pieces.ToList();
        list.Add(new PieceInfo(list.Count, PieceType.BOX, -1, -1));
        return new Board(cells, squares, list, blocks);
    }

    public int Cell(int _row, int _column) => _row * cells.width + _column;

    public bool InGrid(int _row, int _column) => _row >= 0 && _row < cells.height && _column >= 0 && _column < cells.width;

    public static PieceType GoalColour(SquareType _t) => _t switch
    {
        SquareType.GOAL_YELLOW => PieceType.YELLOW,
        SquareType.GOAL_PURPLE => PieceType.PURPLE,
        SquareType.GOAL_GREEN => PieceType.GREEN,
        _ => 0,
    };

    /// <summary>Builds the board of a numbered level file. Squares sharing a cell: the later one holds it.</summary>
    public static Board FromLevel(LevelFile _file)
    {
        var cells = _file.cells;
        int ox = Math.Abs(cells.originX);
        var squares = new List<SquareInfo>();
        var blocks = new List<(int, int, int)>();
        var byCell = new Dictionary<int, int>();
        foreach (var e in _file.squares)
        {
            int column = e.x + ox, row = cells.yMax - e.z - 1;
            if (e.kind == SquareKind.BLOCK) { blocks.Add((row, column, e.f)); continue; }
            var type = e.kind switch
            {
                SquareKind.FLOOR => SquareType.FLOOR,
                SquareKind.FLOOR_GREEN => SquareType.FLOOR_GREEN,
                SquareKind.LIFT => SquareType.LIFT,
                SquareKind.PLATFORM => SquareType.PLATFORM,
                SquareKind.GOAL_YELLOW => SquareType.GOAL_YELLOW,
                SquareKind.GOAL_PURPLE => SquareType.GOAL_PURPLE,
                _ => SquareType.GOAL_GREEN,
            };
            int down = e.f - 1, up = e.f + 1;
            if (e.lift != null && e.lift.up != e.lift.down) { down = e.lift.down; up = e.lift.up; }
            int ur = row - 1, dr = row + 1, lc = column - 1, rc = column + 1;
            if (e.platform != null)
            {
                ur = e.platform.upRow; dr = e.platform.downRow; lc = e.platform.leftColumn; rc = e.platform.rightColumn;
            }
            var info = new SquareInfo(squares.Count, type, row, column, e.f, e.hidden, down, up, ur, dr, lc, rc, e.x, e.z);
            squares.Add(info);
        }
        return Finish(cells, squares, blocks, _file.pieces.Select(p => (Kind(p.kind), p.x + ox, cells.yMax - p.z - 1, p.f)));
    }

    internal static PieceType Kind(PieceKind _k) => _k switch
    {
        PieceKind.BOX => PieceType.BOX,
        PieceKind.YELLOW => PieceType.YELLOW,
        PieceKind.PURPLE => PieceType.PURPLE,
        _ => PieceType.GREEN,
    };

    /// <summary>Places the pieces on the squares of their cells; throws when one hangs in the air or leaves a gap.</summary>
    internal static Board Finish(CellRect _cells, List<SquareInfo> _squares, List<(int, int, int)> _blocks,
        IEnumerable<(PieceType type, int column, int row, int floor)> _pieces)
    {
        var lastAt = new Dictionary<int, int>();
        foreach (var s in _squares)
        {
            if (s.row < 0 || s.row >= _cells.height || s.column < 0 || s.column >= _cells.width)
                throw new LevelFormatException($"square at row {s.row}, column {s.column} lies outside the cell rectangle");
            lastAt[s.row * _cells.width + s.column] = s.index;
        }
        var list = new List<PieceInfo>();
        var slots = new Dictionary<int, SortedDictionary<int, int>>();
        foreach (var (type, column, row, floor) in _pieces)
        {
            if (!lastAt.TryGetValue(row * _cells.width + column, out var sq) || row < 0 || row >= _cells.height || column < 0 || column >= _cells.width)
                throw new LevelFormatException($"piece at row {row}, column {column} stands on no square");
            int slot = floor - _squares[sq].floor - 1;
            if (slot < 0) throw new LevelFormatException($"piece at row {row}, column {column} is inside its square");
            if (!slots.TryGetValue(sq, out var t)) slots[sq] = t = new SortedDictionary<int, int>();
            if (!t.TryAdd(slot, list.Count)) throw new LevelFormatException($"two pieces at row {row}, column {column}, floor {floor}");
            list.Add(new PieceInfo(list.Count, type, sq, slot));
        }
        foreach (var (sq, t) in slots)
        {
            int k = 0;
            foreach (var slot in t.Keys)
                if (slot != k++) throw new LevelFormatException($"tower at row {_squares[sq].row}, column {_squares[sq].column} has a gap");
            if (_squares[sq].IsGoal) throw new LevelFormatException($"a piece stands on the goal at row {_squares[sq].row}, column {_squares[sq].column}");
        }
        // A square hidden under a later square at the same cell never enters the grid: drop it so it cannot be reached.
        var kept = _squares.Where(s => lastAt[s.row * _cells.width + s.column] == s.index).ToList();
        if (kept.Count != _squares.Count)
            throw new LevelFormatException("two squares share a cell");
        return new Board(_cells, kept, list, _blocks);
    }
}
