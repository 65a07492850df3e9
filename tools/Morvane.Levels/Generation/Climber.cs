using System.Globalization;
using Morvane.Rules.Levels;
using Morvane.Rules.Model;
using Morvane.Rules.Solving;

namespace Morvane.Levels.Generation;

/// <summary>
/// Hill climbing on drawn boards: small edits (a floor up or down, a square added or taken away, a cube moved,
/// a box added or removed, a lift or platform moved) kept when the proven minimum does not fall and every cube
/// and mechanism still matters (Generator.Idle). Finds the long puzzles random boards rarely give.
/// </summary>
public static class Climber
{
    public static List<string[]>? Climb(List<string[]> _start, Profile _p, Random _r, int _steps)
    {
        var cur = _start.Select(x => (string[])x.Clone()).ToList();
        double curScore = Objective(cur, _p);
        if (curScore < 0) return null;
        var best = cur; double bestScore = curScore;
        for (int i = 0; i < _steps; i++)
        {
            var next = Mutate(cur, _p, _r);
            if (next == null) continue;
            double s = Objective(next, _p);
            if (s < 0) continue;
            if (s >= curScore || _r.NextDouble() < 0.05)
            {
                cur = next; curScore = s;
                if (s > bestScore) { best = next; bestScore = s; }
            }
        }
        return best;
    }

    /// <summary>What the climb favours: a long minimum, and many positions to think through rather than a corridor.</summary>
    private static double Objective(List<string[]> _rows, Profile _p)
    {
        int min = Score(_rows, _p, out int states);
        if (min < 0) return -1;
        double over = Math.Max(0, min - _p.MinHi);
        return Math.Min(min, _p.MinHi) * (1 + 0.2 * Math.Log10(Math.Max(1, states))) - 2 * over;
    }

    public static int Score(List<string[]> _rows, Profile _p) => Score(_rows, _p, out _);

    /// <summary>The minimum when the board is solvable and uses everything it holds; −1 otherwise.</summary>
    public static int Score(List<string[]> _rows, Profile _p, out int _states)
    {
        _states = 0;
        Board b;
        try { b = Generator.BoardOf(_rows); } catch (LevelFormatException) { return -1; }
        if (b.pieces.Any(p => p.type != PieceType.BOX && !b.goalFor[(int)p.type])) return -1;
        if (b.pieces.Count(p => p.type == PieceType.BOX) > _p.BoxesMax + 1) return -1;
        var r = Solver.Solve(b, 300_000);
        if (!r.solvable) return -1;
        _states = r.states;
        if (Generator.Idle(b, r, 300_000) != null) return -1;
        return r.minMoves;
    }

    public static List<string[]>? Mutate(List<string[]> _rows, Profile _p, Random _r)
    {
        var g = _rows.Select(x => (string[])x.Clone()).ToList();
        int h = g.Count, w = g.Max(x => x.Length);
        for (int y = 0; y < h; y++) if (g[y].Length < w) g[y] = g[y].Concat(Enumerable.Repeat(".", w - g[y].Length)).ToArray();
        var cells = new List<(int y, int x)>();
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) if (g[y][x] != ".") cells.Add((y, x));
        if (cells.Count == 0) return null;
        var (cy, cx) = cells[_r.Next(cells.Count)];
        var (kind, floor, hidden, tower) = Design.Design.Token(g[cy][cx], "climb");
        string T(SquareKind _k, int _f, bool _h, IEnumerable<PieceKind> _t) => Write(_k, _f, _h, _t.ToArray());
        switch (_r.Next(7))
        {
            case 0: // a floor up or down, the tower with it
                g[cy][cx] = T(kind, Math.Clamp(floor + (_r.Next(2) == 0 ? -1 : 1), -3, 3), hidden, tower);
                break;
            case 1: // take an empty plain square away
                if (tower.Length > 0 || kind != SquareKind.FLOOR) return null;
                g[cy][cx] = ".";
                break;
            case 2: // a square beside the board, or the board grows a row or column
            {
                int d = _r.Next(4);
                int ny = cy + (d == 0 ? -1 : d == 1 ? 1 : 0), nx = cx + (d == 2 ? -1 : d == 3 ? 1 : 0);
                if (ny < 0 || nx < 0 || ny >= h || nx >= w)
                {
                    if (h >= _p.MaxH + 1 && (ny < 0 || ny >= h) || w >= _p.MaxW + 1 && (nx < 0 || nx >= w)) return null;
                    if (ny < 0) { g.Insert(0, Enumerable.Repeat(".", w).ToArray()); ny = 0; cy++; }
                    else if (ny >= h) g.Add(Enumerable.Repeat(".", w).ToArray());
                    else if (nx < 0) { for (int y = 0; y < g.Count; y++) g[y] = new[] { "." }.Concat(g[y]).ToArray(); nx = 0; }
                    else for (int y = 0; y < g.Count; y++) g[y] = g[y].Concat(new[] { "." }).ToArray();
                }
                if (g[ny][nx] != ".") return null;
                g[ny][nx] = T(SquareKind.FLOOR, floor + _r.Next(-1, 2), false, Array.Empty<PieceKind>());
                break;
            }
            case 3: // move a top cube onto another square's top
            {
                if (tower.Length == 0) return null;
                var (ty, tx) = cells[_r.Next(cells.Count)];
                var (k2, f2, h2, t2) = Design.Design.Token(g[ty][tx], "climb");
                if (k2 is SquareKind.GOAL_YELLOW or SquareKind.GOAL_PURPLE or SquareKind.GOAL_GREEN || h2 || (ty == cy && tx == cx)) return null;
                g[cy][cx] = T(kind, floor, hidden, tower[..^1]);
                g[ty][tx] = T(k2, f2, h2, t2.Append(tower[^1]));
                break;
            }
            case 4: // a box more
                if (kind is SquareKind.GOAL_YELLOW or SquareKind.GOAL_PURPLE or SquareKind.GOAL_GREEN || hidden) return null;
                g[cy][cx] = T(kind, floor, hidden, tower.Append(PieceKind.BOX));
                break;
            case 5: // a box less
            {
                int i = Array.LastIndexOf(tower, PieceKind.BOX);
                if (i < 0) return null;
                var t = tower.ToList(); t.RemoveAt(i);
                g[cy][cx] = T(kind, floor, hidden, t);
                break;
            }
            default: // swap two squares' kinds (moves a goal, lift, platform or green floor)
            {
                var (ty, tx) = cells[_r.Next(cells.Count)];
                var (k2, f2, h2, t2) = Design.Design.Token(g[ty][tx], "climb");
                if (k2 == kind) return null;
                if (IsGoal(kind) && t2.Length > 0 || IsGoal(k2) && tower.Length > 0) return null;
                g[cy][cx] = T(k2, floor, hidden, tower);
                g[ty][tx] = T(kind, f2, h2, t2);
                break;
            }
        }
        return g;
    }

    private static bool IsGoal(SquareKind _k) => _k is SquareKind.GOAL_YELLOW or SquareKind.GOAL_PURPLE or SquareKind.GOAL_GREEN;

    public static string Write(SquareKind _k, int _f, bool _h, PieceKind[] _t)
    {
        string prefix = _k switch
        {
            SquareKind.FLOOR_GREEN => "g", SquareKind.BLOCK => "#", SquareKind.LIFT => "L", SquareKind.PLATFORM => "P",
            SquareKind.GOAL_YELLOW => "*y", SquareKind.GOAL_PURPLE => "*p", SquareKind.GOAL_GREEN => "*g", _ => "",
        };
        var tower = string.Concat(_t.Select(p => p switch { PieceKind.BOX => 'b', PieceKind.YELLOW => 'y', PieceKind.PURPLE => 'p', _ => 'g' }));
        return (_h ? "h" : "") + prefix + _f.ToString(CultureInfo.InvariantCulture) + (tower.Length > 0 ? ":" + tower : "");
    }
}
