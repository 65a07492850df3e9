namespace Morvane.Rules.Model;

/// <summary>
/// Everything that moves on a board: towers (bottom first, by piece number), square floors (lifts), square cells
/// (platforms) and which hidden squares have been revealed. Applies the board's rules to one command at a time.
/// </summary>
public sealed class Position
{
    public readonly Board board;
    /// <summary>Tower slots: square s holds tower[s * stride .. + len[s]).</summary>
    public readonly int[] tower;
    public readonly int[] len;
    public readonly int[] floor;
    public readonly int[] cell;
    public readonly bool[] hidden;
    public readonly int stride;
    public int toExit;
    /// <summary>The board's spare box while it waits off the board for the add-cube booster, or -1.</summary>
    public int spare = -1;
    /// <summary>Mechanisms this position refuses (none in play; the level tool's necessity measure sets them).</summary>
    public Forbid forbid;

    private static readonly int[] dRow = { -1, 1, 0, 0 };
    private static readonly int[] dCol = { 0, 0, -1, 1 };

    public Position(Board _board)
    {
        board = _board;
        int n = _board.squares.Length;
        stride = _board.pieces.Length + 1;
        tower = new int[n * stride];
        len = new int[n];
        floor = new int[n];
        cell = new int[n];
        hidden = new bool[n];
        foreach (var s in _board.squares)
        {
            floor[s.index] = s.floor;
            cell[s.index] = _board.Cell(s.row, s.column);
            hidden[s.index] = s.hidden;
        }
        foreach (var p in _board.pieces.OrderBy(p => p.slot))
        {
            if (p.square < 0) spare = p.index;
            else tower[p.square * stride + len[p.square]++] = p.index;
        }
        toExit = _board.playersToExit.Length;
    }

    private Position(Position _o)
    {
        board = _o.board;
        stride = _o.stride;
        tower = (int[])_o.tower.Clone();
        len = (int[])_o.len.Clone();
        floor = (int[])_o.floor.Clone();
        cell = (int[])_o.cell.Clone();
        hidden = (bool[])_o.hidden.Clone();
        toExit = _o.toExit;
        spare = _o.spare;
        forbid = _o.forbid;
    }

    public Position Clone() => new(this);

    public void CopyFrom(Position _o)
    {
        Array.Copy(_o.tower, tower, tower.Length);
        Array.Copy(_o.len, len, len.Length);
        Array.Copy(_o.floor, floor, floor.Length);
        Array.Copy(_o.cell, cell, cell.Length);
        Array.Copy(_o.hidden, hidden, hidden.Length);
        toExit = _o.toExit;
        spare = _o.spare;
    }

    /// <summary>The add-cube booster: the spare box lands on top of a square's tower. Goals and hidden squares take none.</summary>
    public bool AddBox(int _square)
    {
        if (spare < 0 || _square < 0 || _square >= len.Length) return false;
        if (board.squares[_square].IsGoal || hidden[_square]) return false;
        tower[_square * stride + len[_square]++] = spare;
        spare = -1;
        return true;
    }

    /// <summary>The remove-cube booster: the box on top of a square's tower leaves the board.</summary>
    public bool RemoveBox(int _square)
    {
        if (_square < 0 || _square >= len.Length || len[_square] == 0 || Kind(Top(_square)) != PieceType.BOX) return false;
        len[_square]--;
        return true;
    }

    public bool Solved => toExit == 0;

    public PieceType Kind(int _piece) => board.pieces[_piece].type;

    /// <summary>Top piece of a square's tower, or -1.</summary>
    public int Top(int _square) => len[_square] == 0 ? -1 : tower[_square * stride + len[_square] - 1];

    /// <summary>Surface height: the top piece's floor, or the square's own floor when the tower is empty.</summary>
    public int Surface(int _square) => floor[_square] + len[_square];

    /// <summary>The square at a grid cell, platforms included; -1 when there is none.</summary>
    public int SquareAt(int _row, int _column)
    {
        if (!board.InGrid(_row, _column)) return -1;
        int c = board.Cell(_row, _column);
        foreach (var p in board.platforms)
            if (cell[p] == c) return p;
        return board.staticCell[c];
    }

    public int Row(int _square) => cell[_square] / board.width;
    public int Column(int _square) => cell[_square] % board.width;

    /// <summary>Applies one command. Returns -1 when the board refuses it, 0 for a platform slide (not a counted move), 1 for a counted move.</summary>
    public int Apply(Move _m)
    {
        int s = _m.square;
        int piece = Top(s);
        if (piece < 0) return -1;
        var kind = Kind(piece);
        int pieceFloor = floor[s] + len[s];
        var sq = board.squares[s];
        if (_m.action is Step.LIFT_UP or Step.LIFT_DOWN)
        {
            if (sq.type != SquareType.LIFT || kind != PieceType.YELLOW || (forbid & Forbid.LIFT) != 0) return -1;
            int f = floor[s] + (_m.action == Step.LIFT_UP ? 1 : -1);
            if (f < sq.liftDown || f > sq.liftUp) return -1;
            floor[s] = f;
            return 1;
        }
        int d = (int)_m.action;
        int row = Row(s) + dRow[d], column = Column(s) + dCol[d];
        if (!board.InGrid(row, column)) return -1;
        int dest = SquareAt(row, column);
        if (dest < 0)
        {
            if (sq.type != SquareType.PLATFORM || kind != PieceType.YELLOW || (forbid & Forbid.SLIDE) != 0) return -1;
            if (d < 2 ? row < sq.upRow || row > sq.downRow : column < sq.leftColumn || column > sq.rightColumn) return -1;
            cell[s] = board.Cell(row, column);
            return 0;
        }
        var ds = board.squares[dest];
        if (hidden[dest] && !(kind == PieceType.GREEN && sq.IsGreenFloor)) return -1;
        if (ds.IsGoal && Board.GoalColour(ds.type) != kind) return -1;
        if (floor[dest] >= pieceFloor) return -1;
        List<int>? pushed = null;
        if (kind == PieceType.PURPLE)
        {
            int sd = Surface(dest);
            if (sd < pieceFloor - 1) return -1;
            if (sd > pieceFloor - 1 && ((forbid & Forbid.PUSH) != 0 || !Push(dest, d, pieceFloor, out pushed))) return -1;
        }
        else if (pieceFloor != floor[dest] + len[dest] + 1) return -1;

        len[s]--;
        if (ds.IsGoal)
        {
            toExit -= board.goalFor[(int)kind] ? 1 : 0;
        }
        else
        {
            tower[dest * stride + len[dest]++] = piece;
            if (kind == PieceType.GREEN && ds.IsGreenFloor && (forbid & Forbid.REVEAL) == 0) Reveal(dest);
        }
        if (pushed != null)
            foreach (var q in pushed)
                if (board.squares[q].IsGreenFloor && len[q] > 0 && Kind(Top(q)) == PieceType.GREEN && (forbid & Forbid.REVEAL) == 0) Reveal(q);
        return 1;
    }

    /// <summary>A purple cube of floor P shoving the stack in front of it: finds the landing square and moves every piece at P or above one cell on, back to front.</summary>
    private bool Push(int _dest, int _d, int _p, out List<int>? _touched)
    {
        _touched = null;
        Span<int> line = stackalloc int[50];
        line[0] = _dest;
        int row = Row(_dest), column = Column(_dest);
        int k = 0;
        for (int i = 1; i <= 49; i++)
        {
            row += dRow[_d]; column += dCol[_d];
            int q = SquareAt(row, column);
            if (!CanTakePush(q, _p)) return false;
            line[i] = q;
            if (Surface(q) == _p - 1) { k = i; break; }
        }
        if (k == 0) return false;
        _touched = new List<int>(k);
        for (int j = k - 1; j >= 0; j--)
        {
            int from = line[j], to = line[j + 1];
            // Pieces at or above P form the top of the tower (towers never have gaps).
            int keep = Math.Max(0, _p - floor[from] - 1);
            int count = len[from] - keep;
            for (int i = 0; i < count; i++)
                tower[to * stride + len[to] + i] = tower[from * stride + keep + i];
            len[to] += count;
            len[from] = keep;
            _touched.Add(to);
        }
        return true;
    }

    private bool CanTakePush(int _q, int _p)
    {
        if (_q < 0) return false;
        var info = board.squares[_q];
        if (floor[_q] >= _p || info.IsGoal) return false;
        if (hidden[_q]) return false;
        return Surface(_q) >= _p - 1;
    }

    /// <summary>A green cube on a green floor: the four neighbours (down, up, right, left) become visible.</summary>
    private void Reveal(int _square)
    {
        int row = Row(_square), column = Column(_square);
        Span<(int, int)> n = stackalloc (int, int)[] { (row + 1, column), (row - 1, column), (row, column + 1), (row, column - 1) };
        foreach (var (r, c) in n)
        {
            int q = SquareAt(r, c);
            if (q >= 0) hidden[q] = false;
        }
    }

    /// <summary>Where a piece is: its square and floor, or (-1, 0) once it has left through a goal.</summary>
    public (int square, int floor) Where(int _piece)
    {
        for (int s = 0; s < len.Length; s++)
            for (int i = 0; i < len[s]; i++)
                if (tower[s * stride + i] == _piece) return (s, floor[s] + i + 1);
        return (-1, 0);
    }

    /// <summary>Every command the board would accept, with its cost.</summary>
    public IEnumerable<(Move move, int cost)> LegalMoves()
    {
        var scratch = Clone();
        for (int s = 0; s < len.Length; s++)
        {
            if (len[s] == 0) continue;
            foreach (var a in Steps.ALL)
            {
                scratch.CopyFrom(this);
                var m = new Move(s, a);
                int c = scratch.Apply(m);
                if (c >= 0) yield return (m, c);
            }
        }
    }
}
