using Morvane.Rules.Model;
using Morvane.Rules.Solving;

namespace Morvane.Levels.Analysis;

/// <summary>The minimum of a board with one thing taken away: -1 when the board can no longer be solved.</summary>
public sealed record Need(string What, int Without)
{
    /// <summary>Essential, saves k moves, or decorative (the same minimum).</summary>
    public string Verdict(int _min) => Without < 0 ? "E" : Without == _min ? "D" : $"S+{Without - _min}";

    /// <summary>A mechanism earns its place when the board cannot do without it or takes at least 3 more moves.</summary>
    public bool Decorative(int _min) => Without >= 0 && Without < _min + Necessity.MEANINGFUL;
}

/// <summary>
/// How much a board needs each of its mechanisms and boxes: the minimum recomputed with purple cubes that cannot
/// push, platforms that cannot slide, lifts that cannot ride, hidden squares that cannot be revealed, and with
/// each box in turn that cannot move.
/// </summary>
public sealed record Necessity(int Min, IReadOnlyList<Need> Mechanisms, IReadOnlyList<Need> Boxes)
{
    /// <summary>The fewest extra moves that make a mechanism more than decoration.</summary>
    public const int MEANINGFUL = 3;

    public const string PUSH = "push", SLIDE = "platform", LIFT = "lift", REVEAL = "reveal";

    public static readonly (string name, Forbid flag)[] MECHANISMS =
        { (PUSH, Forbid.PUSH), (SLIDE, Forbid.SLIDE), (LIFT, Forbid.LIFT), (REVEAL, Forbid.REVEAL) };

    /// <summary>The mechanisms a board holds at all.</summary>
    public static IEnumerable<(string name, Forbid flag)> Present(Board _b) => MECHANISMS.Where(m => m.flag switch
    {
        Forbid.PUSH => _b.pieces.Any(p => p.type == PieceType.PURPLE),
        Forbid.SLIDE => _b.platforms.Length > 0,
        Forbid.LIFT => _b.lifts.Length > 0,
        _ => _b.hiddenSquares.Length > 0,
    });

    public Need? Of(string _what) => Mechanisms.FirstOrDefault(n => n.What == _what);

    /// <summary>The mechanisms the board could do without.</summary>
    public IEnumerable<string> DecorativeMechanisms => Mechanisms.Where(n => n.Decorative(Min)).Select(n => n.What);

    /// <summary>"push=E lift=S+4 boxes=E,E,D": every mechanism held, then each box in board order.</summary>
    public override string ToString()
    {
        var parts = Mechanisms.Select(n => $"{n.What}={n.Verdict(Min)}").ToList();
        if (Boxes.Count > 0) parts.Add("boxes=" + string.Join(",", Boxes.Select(n => n.Verdict(Min))));
        return string.Join(" ", parts);
    }

    /// <summary>Measures a board whose minimum is already known, with the solver.</summary>
    public static Necessity Measure(Board _b, int _min, int _maxStates = 4_000_000)
    {
        var mech = Present(_b).Select(m => new Need(m.name, MinOf(Solver.Solve(_b, _maxStates, m.flag)))).ToList();
        return new Necessity(_min, mech, BoxNeeds(_b, _maxStates));
    }

    /// <summary>Each box frozen in turn; a box is frozen by laying it out as part of its square.</summary>
    public static List<Need> BoxNeeds(Board _b, int _maxStates = 4_000_000)
    {
        var list = new List<Need>();
        foreach (var p in _b.pieces.Where(p => p.type == PieceType.BOX))
        {
            var frozen = Frozen(_b, p.index);
            list.Add(new Need($"box {p.index}", frozen == null ? -1 : MinOf(Solver.Solve(frozen, _maxStates))));
        }
        return list;
    }

    // A search that gave up counts as unsolvable: boards are far below the limit, so it only guards the tool.
    private static int MinOf(SolveResult _r) => _r.solvable ? _r.minMoves : -1;

    /// <summary>
    /// The board with one box that never moves. Nothing under a box that stays can move either, and a lift or a
    /// platform carrying it cannot go, so the box and what is below it become a taller plain square (a green floor
    /// stays green); null when a player cube that must go home is trapped under it.
    /// </summary>
    public static Board? Frozen(Board _b, int _box)
    {
        var box = _b.pieces[_box];
        var square = _b.squares[box.square];
        var below = _b.pieces.Where(p => p.square == box.square && p.slot <= box.slot).ToList();
        if (below.Any(p => p.type != PieceType.BOX && _b.goalFor[(int)p.type])) return null;
        int raise = box.slot + 1;
        var squares = _b.squares.Select(q => q.index != square.index ? q : q with
        {
            type = q.type is SquareType.LIFT or SquareType.PLATFORM ? SquareType.FLOOR : q.type,
            floor = q.floor + raise,
            liftDown = q.floor + raise - 1, liftUp = q.floor + raise + 1,
        }).ToList();
        var pieces = new List<PieceInfo>();
        foreach (var p in _b.pieces)
        {
            if (p.square == box.square && p.slot <= box.slot) continue;
            pieces.Add(new PieceInfo(pieces.Count, p.type, p.square, p.square == box.square ? p.slot - raise : p.slot));
        }
        return new Board(_b.cells, squares, pieces, _b.blocks);
    }
}
