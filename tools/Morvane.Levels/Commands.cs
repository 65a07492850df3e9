using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Morvane.Rules.Levels;
using Morvane.Rules.Lines;
using Morvane.Levels.Analysis;
using Morvane.Levels.Content;
using Morvane.Rules.Model;
using Morvane.Rules.Solving;

namespace Morvane.Levels;

/// <summary>The tool's commands; each returns the process exit code.</summary>
public static class Commands
{
    /// <summary>Levels that may keep a mechanism they can do without, and daily boards whose purple cube may idle.</summary>
    public const int MAX_DECORATIVE_LEVELS = 5, MAX_IDLE_PURPLE_DAILY = 3;

    public static int Validate(string _dir, TextWriter _out) => Validate(new[] { _dir }, _out);

    /// <summary>Lints every file of the folders, looks for twins across all of them and reports what each board needs.</summary>
    public static int Validate(IReadOnlyList<string> _dirs, TextWriter _out)
    {
        int bad = 0, count = 0;
        var shapes = new Dictionary<string, string>();
        var blind = new Dictionary<string, string>();
        var sound = new List<(ContentItem item, Board board)>();
        foreach (var file in _dirs.SelectMany(ContentItem.Files))
        {
            count++;
            List<string> faults;
            try
            {
                var item = ContentItem.Load(file);
                faults = Lint.Check(item);
                if (faults.Count == 0)
                {
                    // No two boards alike: the same squares and cubes, wherever they sit on the grid, and not the
                    // same board with yellow and purple swapped either.
                    var board = item.BuildBoard();
                    var shape = Lint.Shape(board);
                    var colourBlind = Lint.Shape(board, true);
                    var here = Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(file))) + "/" + Path.GetFileName(file);
                    if (shapes.TryGetValue(shape, out var twin)) faults.Add($"the same board as {twin}");
                    else if (blind.TryGetValue(colourBlind, out var swapped)) faults.Add($"the same board as {swapped} with yellow and purple swapped");
                    shapes.TryAdd(shape, here);
                    blind.TryAdd(colourBlind, here);
                    if (faults.Count == 0) sound.Add((item, board));
                }
            }
            catch (LevelFormatException e) { faults = new List<string> { e.Message }; }
            foreach (var f in faults) _out.WriteLine($"{Path.GetFileName(file)}: {f}");
            if (faults.Count > 0) bad++;
        }
        // What each board needs: the minimum without each mechanism and each box.
        var needs = sound.AsParallel().AsOrdered().Select(x => (x.item, need: Necessity.Measure(x.board, x.item.recordedMin))).ToList();
        int levelsDecorative = 0, dailyIdlePurple = 0;
        foreach (var (item, need) in needs)
        {
            var idle = need.DecorativeMechanisms.ToList();
            if (item.IsDaily) { if (idle.Contains(Necessity.PUSH)) dailyIdlePurple++; }
            else if (idle.Count > 0) levelsDecorative++;
            _out.WriteLine($"{item.name}: min {need.Min,3}  {need}{(idle.Count > 0 ? "  decorative: " + string.Join(" ", idle) : "")}");
            // A round built around a mechanism must need it on every level.
            if (!item.IsDaily && Targets.Featured(item.level!.level) is { } f && idle.Contains(f))
            {
                _out.WriteLine($"{item.name}.json: the round's {f} is decorative");
                bad++;
            }
        }
        // A few lures are allowed, no more.
        if (levelsDecorative > MAX_DECORATIVE_LEVELS)
        {
            _out.WriteLine($"levels: {levelsDecorative} with a decorative mechanism, at most {MAX_DECORATIVE_LEVELS}");
            bad++;
        }
        if (dailyIdlePurple > MAX_IDLE_PURPLE_DAILY)
        {
            _out.WriteLine($"daily boards: {dailyIdlePurple} whose purple cube need not push, at most {MAX_IDLE_PURPLE_DAILY}");
            bad++;
        }
        _out.WriteLine($"necessity: {needs.Count} boards, {levelsDecorative} levels with a decorative mechanism, {dailyIdlePurple} daily boards whose purple cube need not push");
        _out.WriteLine($"validate: {count} files, {bad} with faults");
        return bad == 0 && count > 0 ? 0 : 1;
    }

    public sealed record Proof(string Name, bool Ok, int Min, int States, double Ms, string Solved, string Message,
        IReadOnlyList<string>? Moves = null, string Line = "");

    /// <summary>Proves one board file: solvable, its minimum as recorded, its solved position among those at the minimum.</summary>
    public static Proof Prove(string _file)
    {
        ContentItem item;
        Board board;
        try { item = ContentItem.Load(_file); board = item.BuildBoard(); }
        catch (LevelFormatException e) { return new Proof(Path.GetFileNameWithoutExtension(_file), false, -1, 0, 0, "", e.Message); }
        var r = Solver.Solve(board);
        if (!r.solvable) return new Proof(item.name, false, -1, r.states, r.milliseconds, "", r.exhausted ? "search gave up" : "unsolvable");
        var solved = Replay.SolvedMap(board, r.solution);
        var msg = new List<string>();
        if (r.minMoves != item.recordedMin) msg.Add($"recorded minimum {item.recordedMin}");
        if (item.solved.Length > 0)
        {
            string want;
            try { want = SolvedPositions.Canonical(item.solved, board); }
            catch (LevelFormatException e) { want = "bad: " + e.Message; }
            if (!r.finalKeys.Any(k => SolvedPositions.Canonical(k, board) == want)) msg.Add("recorded solved position is not reached at the minimum");
        }
        return new Proof(item.name, msg.Count == 0, r.minMoves, r.states, r.milliseconds, solved, string.Join("; ", msg),
            MoveLines(board, r.solution), LineOfPlay.Write(LineOfPlay.FromMoves(board, r.solution)));
    }

    /// <summary>A line of play as a player would follow it: the square whose top cube is picked (row, column and
    /// the floor of that cube, as the board had them at that moment), its kind and where it goes.</summary>
    public static List<string> MoveLines(Board _board, IReadOnlyList<Move> _moves)
    {
        var p = new Position(_board);
        var lines = new List<string>();
        for (int i = 0; i < _moves.Count; i++)
        {
            var m = _moves[i];
            int piece = p.Top(m.square);
            string kind = piece < 0 ? "lift" : _board.pieces[piece].type.ToString().ToLowerInvariant();
            lines.Add($"{i + 1,3}. row {p.Row(m.square)} column {p.Column(m.square)} floor {p.Surface(m.square)} {kind}: {m.action}");
            if (p.Apply(m) < 0) throw new InvalidOperationException($"move {m} refused");
        }
        return lines;
    }

    /// <summary>Proves the boards of a file or folder. With <paramref name="_line"/> (one file only) the board's
    /// shortest line of play, as the game writes it, is the last line of the output.</summary>
    public static int Solve(string _path, bool _parallel, TextWriter _out, bool _moves = false, bool _line = false)
    {
        var files = ContentItem.Files(_path);
        if (_line && files.Count != 1)
        {
            _out.WriteLine("solve: --line takes one board file");
            return 2;
        }
        var clock = Stopwatch.StartNew();
        Proof[] proofs = _parallel
            ? files.AsParallel().AsOrdered().Select(Prove).ToArray()
            : files.Select(Prove).ToArray();
        double wall = clock.Elapsed.TotalMilliseconds;
        foreach (var p in proofs)
        {
            _out.WriteLine($"{p.Name,-6} {(p.Ok ? "ok  " : "FAIL")} min {p.Min,3}  states {p.States,8}  {p.Ms,8:0.0} ms  {(p.Ok ? p.Solved : p.Message)}");
            if (_moves && p.Moves != null) foreach (var line in p.Moves) _out.WriteLine(line);
        }
        var times = proofs.Select(p => p.Ms).Order().ToArray();
        double p95 = times.Length == 0 ? 0 : times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.95) - 1)];
        int failed = proofs.Count(p => !p.Ok);
        _out.WriteLine($"total: {proofs.Length} boards, {failed} failed, {proofs.Sum(p => (long)p.States)} states, " +
                       $"search {times.Sum():0} ms, wall {wall:0} ms{(_parallel ? " (parallel)" : "")}, p95 {p95:0.0} ms, max {(times.Length > 0 ? times[^1] : 0):0.0} ms");
        if (_line && proofs[0].Min >= 0) _out.WriteLine(proofs[0].Line);
        return failed == 0 && proofs.Length > 0 ? 0 : 1;
    }

    public static int Difficulty(int _min) => Math.Clamp(1 + (_min - 1) / 6, 1, 10);
    public static int BoosterPrice(int _difficulty) => 10 + 10 * _difficulty;
    public static int Reward(int _difficulty) => 5 + 5 * _difficulty;

    public static int Build(string[] _args, TextWriter _out)
    {
        var a = Arguments.Parse(_args, [], ["--levels", "--daily"]);
        string levels = a.Text("--levels", "content/levels"), daily = a.Text("--daily", "content/daily");
        var files = new List<string>();
        foreach (var path in Program.Paths(a, 1, int.MaxValue))
            files.AddRange(Directory.Exists(path) ? Directory.GetFiles(path, "*.txt").Order(StringComparer.Ordinal) : new[] { path });
        int bad = 0;
        foreach (var file in files)
            foreach (var d in Design.Design.ParseFile(File.ReadAllText(file)))
            {
                try
                {
                    var line = d.IsDaily ? BuildDaily(d, daily) : BuildLevel(d, levels);
                    _out.WriteLine(line);
                }
                catch (LevelFormatException e)
                {
                    bad++;
                    _out.WriteLine($"{d.id}: FAIL {e.Message}");
                }
            }
        return bad == 0 ? 0 : 1;
    }

    private static string BuildLevel(Design.Design _d, string _dir)
    {
        int n = int.Parse(_d.id);
        var file = _d.ToLevel(n);
        var board = Board.FromLevel(file);
        var r = Solver.Solve(board);
        if (!r.solvable) throw new LevelFormatException(r.exhausted ? "search gave up" : "unsolvable");
        var solved = Replay.SolvedMap(board, r.solution);
        if (_d.pin != null)
        {
            var want = SolvedPositions.Canonical(_d.pin, board);
            if (!r.finalKeys.Any(k => SolvedPositions.Canonical(k, board) == want))
                throw new LevelFormatException($"pinned solved position not reached at the minimum {r.minMoves}; the solver ends at {solved}");
            solved = _d.pin;
        }
        file.minMoves = r.minMoves;
        file.solved = solved;
        var item = new ContentItem { path = "", name = $"{n:000}", level = file, solved = solved, recordedMin = r.minMoves };
        var faults = Lint.Check(item);
        if (faults.Count > 0) throw new LevelFormatException(string.Join("; ", faults));
        var need = Necessity.Measure(board, r.minMoves);
        RefuseDecorative(need, Featured(n, _d.features));
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, $"{n:000}.json"), file.ToJson() + "\n");
        return $"{n:000}    min {r.minMoves,3}  states {r.states,8}  {r.milliseconds,7:0.0} ms  {DeadEnds(board)}  {need}";
    }

    private static string BuildDaily(Design.Design _d, string _dir)
    {
        var file = _d.ToLevel(0);
        var laid = Board.FromLevel(file);
        if (laid.squares.Any(q => q.hidden || q.type is SquareType.PLATFORM or SquareType.GOAL_GREEN or SquareType.FLOOR_GREEN)
            || laid.pieces.Any(p => p.type == PieceType.GREEN))
            throw new LevelFormatException("a daily board carries only what the entire-map text can hold");
        var map = MapTexts.EntireMap(laid, (file.center[0], file.center[1], file.center[2]));
        var board = MapTexts.BoardFromEntireMap(map, ContentItem.DAILY_CELLS);
        var r = Solver.Solve(board);
        if (!r.solvable) throw new LevelFormatException(r.exhausted ? "search gave up" : "unsolvable");
        var solved = Replay.SolvedMap(board, r.solution);
        int diff = Difficulty(r.minMoves);
        var item = new ContentItem { path = "", name = _d.id, dailyMap = map, solved = solved, recordedMin = r.minMoves };
        var faults = Lint.Check(item);
        if (faults.Count > 0) throw new LevelFormatException(string.Join("; ", faults));
        var need = Necessity.Measure(board, r.minMoves);
        RefuseDecorative(need, Necessity.Present(board).Select(m => m.name).Concat(_d.features).Except(_d.decoys));
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, $"{_d.id[1..]}.json"), ContentItem.DailyJson(map, solved, diff, BoosterPrice(diff), Reward(diff), r.minMoves));
        return $"{_d.id}   min {r.minMoves,3}  states {r.states,8}  {r.milliseconds,7:0.0} ms  {DeadEnds(board)}  {need}";
    }

    /// <summary>The mechanisms a numbered level must need: its round's own and those its design names.</summary>
    public static IEnumerable<string> Featured(int _level, IEnumerable<string> _named)
    {
        var round = Targets.Featured(_level);
        return (round == null ? _named : _named.Append(round)).Distinct();
    }

    /// <summary>A featured mechanism the board could do without is a promise the board does not keep.</summary>
    private static void RefuseDecorative(Necessity _need, IEnumerable<string> _featured)
    {
        foreach (var f in _featured)
        {
            if (!Necessity.MECHANISMS.Any(m => m.name == f)) throw new LevelFormatException($"feature \"{f}\" is not push, platform, lift or reveal");
            var n = _need.Of(f) ?? throw new LevelFormatException($"the board features {f} but holds none");
            if (n.Decorative(_need.Min))
                throw new LevelFormatException($"{f} is decorative: without it the minimum is {n.Without} for {_need.Min} ({_need})");
        }
    }

    /// <summary>How many of the first moves lead to a position from which the board can no longer be solved.</summary>
    public static string DeadEnds(Board _board)
    {
        var (all, dead) = Generation.Generator.DeadEnds(_board);
        return $"first moves {all}, dead {dead}";
    }

    public static int Tables(string[] _args, TextWriter _out)
    {
        var a = Arguments.Parse(_args, [], ["--levels", "--catalogue", "--maps"]);
        Program.Paths(a, 0, 0);
        string levels = a.Text("--levels", "content/levels");
        string catalogue = a.Text("--catalogue", "content/catalogue.json");
        string maps = a.Text("--maps", "src/Morvane.Game/Content/BuiltInSolvedMaps.cs");
        var solved = new string[100];
        Array.Fill(solved, "");
        var groups = new SortedDictionary<int, List<int>>();
        foreach (var file in ContentItem.Files(levels))
        {
            var item = ContentItem.Load(file);
            var f = item.level;
            if (f == null || f.level < 1 || f.level > 100) continue;
            solved[f.level - 1] = f.solved;
            int d = Difficulty(f.minMoves);
            if (!groups.TryGetValue(d, out var g)) groups[d] = g = new List<int>();
            g.Add(f.level);
        }
        // The server needs every level in a group: one not laid out yet takes its round's grade.
        for (int level = 1; level <= 100; level++)
            if (solved[level - 1].Length == 0)
            {
                int d = Math.Min(10, (level - 1) / 10 + 1);
                if (!groups.TryGetValue(d, out var g)) groups[d] = g = new List<int>();
                g.Add(level);
            }
        var arr = new JsonArray();
        foreach (var (d, ids) in groups)
            arr.Add(new JsonObject { ["ids"] = string.Join(",", ids.Order()), ["difficulty"] = d, ["boosters"] = BoosterPrice(d), ["coins"] = Reward(d) });
        File.WriteAllText(catalogue, new JsonObject { ["levels"] = arr }.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
        var sb = new StringBuilder();
        sb.AppendLine("// Generated by tools/Morvane.Levels (tables) from content/levels; do not edit by hand.");
        sb.AppendLine("namespace Morvane.Game.Content;");
        sb.AppendLine();
        sb.AppendLine("/// <summary>The solved position of every numbered level as a partial-map text, index = level − 1.</summary>");
        sb.AppendLine("public static class BuiltInSolvedMaps");
        sb.AppendLine("{");
        sb.AppendLine("    public static readonly IReadOnlyList<string> MAPS = new[]");
        sb.AppendLine("    {");
        for (int i = 0; i < 100; i++) sb.AppendLine($"        \"{solved[i]}\",");
        sb.AppendLine("    };");
        sb.AppendLine("}");
        File.WriteAllText(maps, sb.ToString());
        _out.WriteLine($"tables: {solved.Count(s => s.Length > 0)} solved positions, {groups.Count} catalogue groups");
        return 0;
    }
}
