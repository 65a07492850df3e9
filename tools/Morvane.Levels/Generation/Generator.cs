/*
 * Draws random boards as grids of text tokens, solves them and prints the best in the format
 * Design.ParseFile reads. Run picks a profile, then calls Search, which judges raw random boards,
 * or SearchClimbing, which lets Climber improve them first. TryRows only draws; Evaluate solves a
 * board, rejects it through Idle, trims spare squares and scores what remains. Worker threads
 * share a stopwatch and a dictionary keyed by the finished grid text, which drops repeats. Climber
 * calls back into BoardOf and Idle, so a change to either also alters the climb.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Morvane.Rules.Levels;
using Morvane.Rules.Model;
using Morvane.Rules.Solving;

namespace Morvane.Levels.Generation;

/// <summary>What a family of generated boards may contain.</summary>
public sealed record Profile(string Name, int MinW, int MaxW, int MinH, int MaxH, int BoxesMin, int BoxesMax,
    int Yellow, int Purple, int Green, int Lifts, int Platforms, int Hidden, int HeightSteps, int MinLo, int MinHi);

/// <summary>
/// Searches random boards of a profile, keeps those whose shortest solution is in range, moves every cube, rides
/// every lift, slides every platform, pushes with every purple cube and cannot do without any mechanism it holds, trims squares the solution never touches, and prints the best as designs.
/// </summary>
public static class Generator
{
    /// <summary>
    /// Values follow the order of Profile's parameters. "boxes" reads: 4 to 6 wide, 4 to 6 high, 2
    /// to 4 boxes, one yellow cube, three height steps, and a shortest solution of 8 to 16 moves.
    /// Hidden is read only when Green is above zero.
    /// </summary>
    public static readonly Dictionary<string, Profile> PROFILES = new()
    {
        ["boxes"] = new("boxes", 4, 6, 4, 6, 2, 4, 1, 0, 0, 0, 0, 0, 3, 8, 16),
        ["lifts"] = new("lifts", 4, 6, 4, 6, 1, 3, 1, 0, 0, 1, 0, 0, 3, 10, 20),
        ["lifts2"] = new("lifts2", 5, 6, 4, 6, 1, 3, 1, 0, 0, 2, 0, 0, 3, 14, 24),
        ["purple"] = new("purple", 4, 6, 4, 6, 2, 4, 0, 1, 0, 0, 0, 0, 3, 10, 22),
        ["pair"] = new("pair", 4, 6, 4, 6, 1, 3, 1, 1, 0, 0, 0, 0, 3, 14, 26),
        ["pairlift"] = new("pairlift", 5, 6, 4, 6, 1, 3, 1, 1, 0, 1, 0, 0, 3, 16, 30),
        ["stacks"] = new("stacks", 5, 7, 4, 6, 3, 5, 1, 1, 0, 0, 0, 0, 3, 18, 34),
        ["green"] = new("green", 4, 6, 4, 6, 0, 2, 0, 0, 1, 0, 0, 3, 2, 10, 26),
        ["greenmix"] = new("greenmix", 5, 6, 4, 6, 1, 3, 1, 0, 1, 0, 0, 3, 3, 18, 34),
        ["platform"] = new("platform", 5, 7, 4, 6, 0, 2, 1, 0, 0, 0, 1, 0, 3, 14, 30),
        ["platform2"] = new("platform2", 5, 7, 5, 6, 1, 3, 1, 0, 0, 0, 2, 0, 3, 20, 40),
        ["mix"] = new("mix", 5, 7, 5, 6, 2, 4, 1, 1, 0, 1, 0, 0, 3, 26, 45),
        ["mixplat"] = new("mixplat", 5, 7, 5, 6, 1, 3, 1, 1, 0, 1, 1, 0, 3, 30, 55),
        ["mixgreen"] = new("mixgreen", 5, 7, 5, 6, 1, 3, 1, 1, 1, 0, 0, 3, 3, 30, 55),
        ["hard"] = new("hard", 6, 7, 5, 7, 3, 5, 1, 1, 0, 1, 1, 0, 3, 40, 80),
        ["hardgreen"] = new("hardgreen", 6, 7, 5, 7, 2, 4, 1, 1, 1, 1, 0, 3, 3, 40, 80),
    };

    /// <summary>
    /// Signature is the key that tells boards apart; Evaluate fills it with the same text as Grid.
    /// </summary>
    public sealed record Candidate(string Grid, int Min, int States, double DeadFraction, double Score, string Signature);

    /// <summary>
    /// Returns 0 when at least one design was printed and 1 when the search found none.
    /// </summary>
    public static int Run(string[] _args, TextWriter _out)
    {
        var a = Arguments.Parse(_args, ["--climb"], ["--profile", "--seed", "--count", "--seconds", "--min", "--threads", "--steps"]);
        Program.Paths(a, 0, 0);
        var name = a.Text("--profile", "boxes");
        if (!PROFILES.TryGetValue(name, out var profile))
            throw new UsageException($"no profile \"{name}\"; the profiles are {string.Join(", ", PROFILES.Keys)}");
        int seed = a.Int("--seed", 1);
        int count = a.Int("--count", 10, 1);
        double seconds = a.Number("--seconds", 30);
        // The override replaces both ends of the range. While climbing, MinHi is also the length
        // beyond which Climber's objective starts to subtract points.
        if (a.Range("--min") is { } range) profile = profile with { MinLo = range.lo, MinHi = range.hi };
        int threads = a.Int("--threads", 1, 1);
        int steps = a.Int("--steps", 300, 1);
        // The number read above is 300 whether typed or defaulted, so the raw text is what shows
        // that the option was given.
        if (!a.Has("--climb") && a.Text("--steps", "") != "") throw new UsageException("--steps goes with --climb");
        // Both searches gather several times the number asked for, so that the ranking below has
        // something to choose from.
        var found = a.Has("--climb")
            ? SearchClimbing(profile, seed, count * 3, seconds, threads, steps)
            : Search(profile, seed, count * 6, seconds, threads);
        // Score decides which boards survive the cut; the survivors are then printed from shortest
        // to longest solution.
        var chosen = found.OrderByDescending(c => c.Score).Take(count).OrderBy(c => c.Min).ToList();
        foreach (var c in chosen)
        {
            // ParseFile cuts a line at "//", so the figures are ignored when the output is read
            // back and the id is just "gen".
            _out.WriteLine($"== gen  // {profile.Name} min {c.Min} states {c.States} dead {c.DeadFraction:0.00} score {c.Score:0.0}");
            _out.WriteLine("grid:");
            _out.Write(c.Grid);
            _out.WriteLine();
        }
        return chosen.Count > 0 ? 0 : 1;
    }

    /// <summary>
    /// Both limits are tested only before a new try. A try under way is finished, so the search can
    /// run past its time, and several threads can together overshoot _want.
    /// </summary>
    public static List<Candidate> Search(Profile _p, int _seed, int _want, double _seconds, int _threads)
    {
        var clock = Stopwatch.StartNew();
        var results = new ConcurrentDictionary<string, Candidate>();
        Parallel.For(0, Math.Max(1, _threads), t =>
        {
            // Each worker has its own Random because an instance is not thread safe. Seed 1 gives
            // 7919 to worker 0 and 7920 to worker 1, so neighbouring seeds do not share streams at
            // ordinary thread counts.
            var rng = new Random(_seed * 7919 + t);
            while (clock.Elapsed.TotalSeconds < _seconds && results.Count < _want)
            {
                var c = TryOne(_p, rng);
                if (c != null) results.TryAdd(c.Signature, c);
            }
        });
        return results.Values.ToList();
    }

    public static List<Candidate> SearchClimbing(Profile _p, int _seed, int _want, double _seconds, int _threads, int _steps)
    {
        var clock = Stopwatch.StartNew();
        var results = new ConcurrentDictionary<string, Candidate>();
        var seedProfile = _p with { MinLo = 6, MinHi = 200 };
        Parallel.For(0, Math.Max(1, _threads), t =>
        {
            var rng = new Random(_seed * 7919 + t);
            while (clock.Elapsed.TotalSeconds < _seconds && results.Count < _want)
            {
                var start = TryRows(seedProfile, rng);
                if (start == null) continue;
                // Climb returns null when the starting board is unsolvable or leaves something
                // idle, so many starts end here. The climb does not enforce the lower bound of the
                // range; Evaluate does that afterwards.
                var best = Climber.Climb(start, _p, rng, _steps);
                if (best == null) continue;
                var c = Evaluate(best, _p);
                if (c != null) results.TryAdd(c.Signature, c);
            }
        });
        return results.Values.ToList();
    }

    /// <summary>
    /// One square while the board is being drawn. kind holds the token prefix itself ("" for a
    /// plain floor, "L", "*y" and so on) and tower its piece letters bottom first, so writing the
    /// token is plain concatenation.
    /// </summary>
    private sealed class Cell
    {
        public string kind = "";
        public int floor;
        public bool hidden;
        public string tower = "";
    }

    private static Candidate? TryOne(Profile _p, Random _r)
    {
        var rows = TryRows(_p, _r);
        return rows == null ? null : Evaluate(rows, _p);
    }

    /// <summary>
    /// Draws a board without solving it. Null means the draw broke a placement rule and the caller
    /// should simply try again.
    /// </summary>
    private static List<string[]>? TryRows(Profile _p, Random _r)
    {
        int w = _r.Next(_p.MinW, _p.MaxW + 1), h = _r.Next(_p.MinH, _p.MaxH + 1);
        var grid = new Cell?[h, w];
        // A blob grown from the middle, so the board is one piece.
        int target = (int)(w * h * (0.45 + 0.3 * _r.NextDouble()));
        var cells = new List<(int r, int c)> { (h / 2, w / 2) };
        grid[h / 2, w / 2] = new Cell();
        // Picks that leave the rectangle or hit an existing square add nothing, so the guard ends
        // the growth after 2000 tries, even below target. On a 6 by 6 rectangle the target is 16
        // to 26 squares.
        int guard = 0;
        while (cells.Count < target && guard++ < 2000)
        {
            var (r0, c0) = cells[_r.Next(cells.Count)];
            int d = _r.Next(4);
            int r1 = r0 + (d == 0 ? -1 : d == 1 ? 1 : 0), c1 = c0 + (d == 2 ? -1 : d == 3 ? 1 : 0);
            // Growth goes only to the four direct neighbours of an existing square, which is what
            // keeps the board connected.
            if (r1 < 0 || r1 >= h || c1 < 0 || c1 >= w || grid[r1, c1] != null) continue;
            grid[r1, c1] = new Cell();
            cells.Add((r1, c1));
        }
        for (int k = 0; k < _p.HeightSteps; k++)
        {
            // The patch spans at most 3 by 3 cells and is cut at the edge: with h = 5 and ra = 4,
            // rb can only be 4. Patches may overlap and add up, within floors -2 to 2.
            int ra = _r.Next(h), rb = _r.Next(ra, Math.Min(h, ra + 3)), ca = _r.Next(w), cb = _r.Next(ca, Math.Min(w, ca + 3));
            int dh = _r.Next(2) == 0 ? -1 : 1;
            for (int r = ra; r <= rb; r++)
                for (int c = ca; c <= cb; c++)
                    if (grid[r, c] is { } cell) cell.floor = Math.Clamp(cell.floor + dh, -2, 2);
        }
        var free = cells.OrderBy(_ => _r.Next()).ToList();
        // Entries of free before next already have a role. Take searches from next on and swaps
        // its match down to that place, so no square is handed out twice. A match at 5 with next
        // at 2 ends up at 2, and next becomes 3.
        int next = 0;
        (int r, int c)? Take(Func<(int r, int c), bool>? _ok = null)
        {
            for (int i = next; i < free.Count; i++)
                if (_ok == null || _ok(free[i]))
                {
                    (free[i], free[next]) = (free[next], free[i]);
                    return free[next++];
                }
            return null;
        }
        // Outside the rectangle counts as empty too, so a square on the rim qualifies for a
        // platform.
        bool Empty(int _r0, int _c0) => _r0 < 0 || _r0 >= h || _c0 < 0 || _c0 >= w || grid[_r0, _c0] == null;
        void Goal(string _k) { var g = Take(); if (g != null) grid[g.Value.r, g.Value.c]!.kind = _k; }
        // One goal is drawn per colour, however many cubes of that colour the profile has. Goals
        // go first, while untaken squares are plentiful.
        if (_p.Yellow > 0) Goal("*y");
        if (_p.Purple > 0) Goal("*p");
        if (_p.Green > 0) Goal("*g");
        for (int i = 0; i < _p.Lifts; i++) { var l = Take(); if (l != null) grid[l.Value.r, l.Value.c]!.kind = "L"; }
        for (int i = 0; i < _p.Platforms; i++)
        {
            var pl = Take(x => Empty(x.r - 1, x.c) || Empty(x.r + 1, x.c) || Empty(x.r, x.c - 1) || Empty(x.r, x.c + 1));
            // A missing platform spoils the draw, whereas a goal, lift or green floor that finds
            // no square is silently left out.
            if (pl == null) return null;
            grid[pl.Value.r, pl.Value.c]!.kind = "P";
        }
        if (_p.Green > 0)
        {
            int greens = _r.Next(2, 4);
            for (int i = 0; i < greens; i++) { var g = Take(); if (g != null) grid[g.Value.r, g.Value.c]!.kind = "g"; }
            int hid = _r.Next(1, _p.Hidden + 1);
            var greenCells = cells.Where(x => grid[x.r, x.c]!.kind == "g").ToList();
            for (int i = 0; i < hid; i++)
            {
                // A hidden square must touch a green floor on one of its four sides. When no
                // untaken square qualifies, the board simply gets fewer than hid.
                var hc = Take(x => grid[x.r, x.c]!.kind is "" or "g" or "*y" or "*g" &&
                    greenCells.Any(g => Math.Abs(g.r - x.r) + Math.Abs(g.c - x.c) == 1));
                if (hc != null) grid[hc.Value.r, hc.Value.c]!.hidden = true;
            }
        }
        // Pieces: players first on plain squares, then boxes, sometimes stacked.
        var placeable = cells.Where(x => !grid[x.r, x.c]!.kind.StartsWith('*') && !grid[x.r, x.c]!.hidden).ToList();
        // Goals and hidden squares are left out of placeable, so no piece starts on them.
        if (placeable.Count == 0) return null;
        int boxes = _r.Next(_p.BoxesMin, _p.BoxesMax + 1);
        var pieces = new List<char>();
        for (int i = 0; i < boxes; i++) pieces.Add('b');
        for (int i = 0; i < _p.Yellow; i++) pieces.Add('y');
        for (int i = 0; i < _p.Purple; i++) pieces.Add('p');
        for (int i = 0; i < _p.Green; i++) pieces.Add('g');
        // Boxes come before players in this list, so a player can land on a box, while nothing is
        // ever put on a player.
        foreach (var pc in pieces)
        {
            var at = placeable[_r.Next(placeable.Count)];
            var cell = grid[at.r, at.c]!;
            // An occupied square is redrawn if it holds two or more pieces or has a player on top;
            // a single box is kept as a base 4 times in 10.
            if (cell.tower.Length > 0 && (cell.tower.Length >= 2 || _r.NextDouble() < 0.6 || cell.tower[^1] != 'b'))
            {
                at = placeable[_r.Next(placeable.Count)];
                cell = grid[at.r, at.c]!;
                // The second pick is final: any tower topped by a box is accepted, even one of
                // two, and a player on top discards the draw.
                if (cell.tower.Length > 0 && cell.tower[^1] != 'b') return null;
            }
            cell.tower += pc;
        }
        if (cells.Any(x => grid[x.r, x.c]!.kind == "g") && _p.Green > 0 && !cells.Any(x => grid[x.r, x.c]!.tower.Contains('g') && grid[x.r, x.c]!.kind == "g"))
        {
            // A green cube starts on a green floor more often than not, or it could never see the hidden squares.
            if (_r.NextDouble() < 0.7) return null;
        }
        var rows = new List<string[]>();
        for (int r = 0; r < h; r++)
        {
            var row = new string[w];
            for (int c = 0; c < w; c++)
            {
                var cell = grid[r, c];
                // The order must match what Design.Token parses: "h", prefix, floor, then ":" and
                // the tower. A lift at floor -1 with a box under a yellow cube becomes "L-1:by".
                row[c] = cell == null ? "." : (cell.hidden ? "h" : "") + cell.kind + cell.floor.ToString(CultureInfo.InvariantCulture) + (cell.tower.Length > 0 ? ":" + cell.tower : "");
            }
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>Solves a drawn board and scores it; null when it misses the profile's range or leaves a cube unused.</summary>
    public static Candidate? Evaluate(List<string[]> _rows, Profile _p)
    {
        Board board;
        try { board = BoardOf(_rows); }
        catch (LevelFormatException) { return null; }
        // A player without a goal of its colour could never leave, so the board is dropped before
        // any solving time is spent.
        if (board.pieces.Any(p => p.type != PieceType.BOX && !board.goalFor[(int)p.type])) return null;
        var r = Solver.Solve(board, 250_000);
        if (!r.solvable || r.minMoves < _p.MinLo || r.minMoves > _p.MinHi) return null;
        if (Idle(board, r) != null) return null;
        // Trim squares the solution never stands on, as long as the puzzle stays the same length.
        var trimmed = _rows.Select(x => (string[])x.Clone()).ToList();
        var stood = StoodOn(board, r.solution);
        // Removals build on each other: each is tested on the board left by the earlier ones and
        // undone if it fails. trimmed must keep its size during the loop, because Locate maps
        // squares by their uncropped position.
        foreach (var q in board.squares)
        {
            if (stood.Contains(q.index) || q.IsGoal) continue;
            var (rr, cc) = Locate(trimmed, q);
            var keep = trimmed[rr][cc];
            trimmed[rr][cc] = ".";
            Board b2;
            try { b2 = BoardOf(trimmed); } catch (LevelFormatException) { trimmed[rr][cc] = keep; continue; }
            var r2 = Solver.Solve(b2, 250_000);
            // A shorter solution also restores the square, since it was then blocking a shortcut.
            if (!r2.solvable || r2.minMoves != r.minMoves) trimmed[rr][cc] = keep;
        }
        trimmed = Crop(trimmed);
        board = BoardOf(trimmed);
        // Solved again because trimming and cropping change the board, and the state count goes
        // into the score.
        r = Solver.Solve(board, 250_000);
        if (!r.solvable) return null;
        double dead = DeadFraction(board);
        // With 20 moves, 10,000 states, half the first moves dead and 20 squares: 20 + 10 + 4 - 3
        // = 31.
        double score = r.minMoves + 2.5 * Math.Log10(Math.Max(1, r.states)) + 8 * dead - 0.15 * board.squares.Length;
        var grid = Design.Design.GridText(trimmed);
        return new Candidate(grid, r.minMoves, r.states, dead, score, grid);
    }

    private static (int, int) Locate(List<string[]> _rows, SquareInfo _q)
    {
        // BoardOf lays rows out from a fixed anchor; undo it here.
        return (_q.row - ANCHOR_ROW, _q.column - ANCHOR_COL);
    }

    /// <summary>
    /// BoardOf adds these and Locate subtracts them, so both must use the same pair.
    /// </summary>
    private const int ANCHOR_ROW = 17, ANCHOR_COL = 25;

    public static Board BoardOf(List<string[]> _rows)
    {
        var d = new Design.Design { id = "gen", row0 = ANCHOR_ROW, column0 = ANCHOR_COL, grid = _rows };
        return Board.FromLevel(d.ToLevel(1));
    }

    /// <summary>
    /// Needs at least one square, or Max throws. Rows without a square go wherever they lie; blank
    /// columns go only from the left and right edges.
    /// </summary>
    private static List<string[]> Crop(List<string[]> _rows)
    {
        var rows = _rows.Where(r => r.Any(t => t != ".")).ToList();
        int w = rows.Max(r => r.Length);
        int lo = 0, hi = w - 1;
        while (lo < w && rows.All(r => lo >= r.Length || r[lo] == ".")) lo++;
        while (hi > lo && rows.All(r => hi >= r.Length || r[hi] == ".")) hi--;
        return rows.Select(r => r.Skip(lo).Take(hi - lo + 1).ToArray()).ToList();
    }

    /// <summary>What a line of play really uses: squares stood on, lifts ridden, platforms slid, pieces moved, and
    /// purple cubes that pushed. Standing on a lift or a platform is not using it, nor is a purple cube's plain step a push.</summary>
    public sealed record Used(HashSet<int> Touched, HashSet<int> Moved, HashSet<int> Rode, HashSet<int> Slid, HashSet<int> Pushed);

    /// <summary>
    /// Replays _line from the starting position and throws if a move is refused, so it must be a
    /// legal line for this very board.
    /// </summary>
    public static Used Usage(Board _b, IReadOnlyList<Move> _line)
    {
        var p = new Position(_b);
        var u = new Used(new(), new(), new(), new(), new());
        // Filled in list order but read by piece index, so the two must agree.
        var before = _b.pieces.Select(x => p.Where(x.index)).ToArray();
        foreach (var m in _line)
        {
            // Top, surface and destination are read before Apply, which changes them.
            int top = p.Top(m.square);
            int pieceFloor = p.Surface(m.square);
            int dest = m.action <= Step.RIGHT
                ? p.SquareAt(p.Row(m.square) + (m.action == Step.UP ? -1 : m.action == Step.DOWN ? 1 : 0),
                    p.Column(m.square) + (m.action == Step.LEFT ? -1 : m.action == Step.RIGHT ? 1 : 0))
                : -1;
            // A purple cube pushes when something stands at its own level ahead. With pieceFloor
            // 1, a destination surface of 1 is a push and one of 0 a plain step.
            bool push = top >= 0 && p.Kind(top) == PieceType.PURPLE && dest >= 0 && p.Surface(dest) > pieceFloor - 1;
            int cost = p.Apply(m);
            if (cost < 0) throw new InvalidOperationException($"move {m} refused");
            if (m.action is Step.LIFT_UP or Step.LIFT_DOWN) u.Rode.Add(m.square);
            // A cost of zero is what marks a slide here; Idle looks the recorded square up among
            // the board's platforms.
            if (cost == 0) u.Slid.Add(m.square);
            if (push) u.Pushed.Add(top);
            // Checks the whole set of pieces, since one move can shift several. A piece that has
            // left has a negative square: it counts as moved but touches nothing.
            foreach (var x in _b.pieces)
            {
                var now = p.Where(x.index);
                if (now != before[x.index]) u.Moved.Add(x.index);
                before[x.index] = now;
                if (now.square >= 0) u.Touched.Add(now.square);
            }
        }
        return u;
    }

    /// <summary>Why a solved board does not earn its profile: a cube that never moves, a lift never ridden, a platform
    /// never slid, a purple cube that never pushes, hidden squares never used, or a mechanism the board could do
    /// without (the minimum without it is less than 3 moves longer). Null when everything matters.</summary>
    public static string? Idle(Board _board, SolveResult _r, int _maxStates = 250_000)
    {
        // The checks on this single replay come first because they are cheap; the loop below needs
        // a whole solve per mechanism.
        var u = Usage(_board, _r.solution);
        if (_board.pieces.Any(p => !u.Moved.Contains(p.index))) return "a cube never moves";
        if (_board.lifts.Any(l => !u.Rode.Contains(l))) return "a lift is never ridden";
        if (_board.platforms.Any(l => !u.Slid.Contains(l))) return "a platform never slides";
        if (_board.pieces.Any(p => p.type == PieceType.PURPLE && !u.Pushed.Contains(p.index))) return "a purple cube never pushes";
        if (_board.hiddenSquares.Length > 0 && !_board.hiddenSquares.Any(u.Touched.Contains)) return "no hidden square is used";
        foreach (var (name, flag) in Analysis.Necessity.Present(_board))
        {
            var w = Solver.Solve(_board, _maxStates, flag);
            // With a minimum of 20 and a margin of 3, a solution of 22 without the mechanism
            // rejects the board, while 23 or no solution keeps it.
            if (w.solvable && w.minMoves < _r.minMoves + Analysis.Necessity.MEANINGFUL) return $"the board does without {name}";
        }
        return null;
    }

    /// <summary>
    /// Unlike Usage's Touched, this includes the starting squares, which trimming must not remove
    /// from under the pieces.
    /// </summary>
    private static HashSet<int> StoodOn(Board _b, IReadOnlyList<Move> _line)
    {
        var p = new Position(_b);
        var s = new HashSet<int>();
        foreach (var x in _b.pieces) s.Add(x.square);
        foreach (var m in _line)
        {
            p.Apply(m);
            foreach (var x in _b.pieces) { var w = p.Where(x.index); if (w.square >= 0) s.Add(w.square); }
        }
        return s;
    }

    /// <summary>Share of the first moves after which the board can no longer be solved.</summary>
    public static double DeadFraction(Board _b)
    {
        var (all, dead) = DeadEnds(_b);
        return all == 0 ? 0 : (double)dead / all;
    }

    /// <summary>The first moves, and how many of them leave a board that can no longer be solved.</summary>
    public static (int all, int dead) DeadEnds(Board _b)
    {
        // Runs a solve for each legal first move, so it is costly. Each move is tried on a clone,
        // leaving start intact for the enumeration.
        var start = new Position(_b);
        int all = 0, dead = 0;
        foreach (var (m, _) in start.LegalMoves())
        {
            var q = start.Clone();
            q.Apply(m);
            all++;
            // A move that already finishes the puzzle is not dead and needs no solve.
            if (!q.Solved && !Solver.Solve(q, 250_000).solvable) dead++;
        }
        return (all, dead);
    }
}
