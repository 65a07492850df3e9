using System.Globalization;
using System.Text;
using Morvane.Rules.Levels;
using Morvane.Levels.Analysis;
using Morvane.Rules.Model;

namespace Morvane.Levels.Generation;

/// <summary>What a reworked board must reach: its minimum, and optionally dead positions with a fatal choice on the
/// shortest line and a ceiling on random players' success.</summary>
public sealed record Aim(int MinLo, int MinHi, bool Trap, double MaxRandom100, bool EveryBox);

/// <summary>
/// Reworks one design by small edits (the climber's) until every mechanism it holds matters, its minimum is in the
/// asked range and, when asked, it has 2–15 % dead positions with a fatal choice on its shortest line and random
/// players seldom solve it. The board keeps its cubes, goals and mechanisms, so it stays recognisably the same
/// level; texts, banner and anchor are kept.
/// </summary>
public static class Repair
{
    private static readonly Profile ROOM = new("repair", 3, 8, 3, 8, 0, 7, 0, 0, 0, 0, 0, 0, 0, 1, 200);

    public static int Run(string[] _args, TextWriter _out)
    {
        var a = Arguments.Parse(_args, ["--trap", "--every-box", "--write", "--add-purple"], ["--min", "--random100", "--seconds", "--seed"]);
        var paths = Program.Paths(a, 2, 2);
        var file = paths[0];
        var id = paths[1];
        var text = File.ReadAllText(file);
        var design = Design.Design.ParseFile(text).FirstOrDefault(d => d.id == id) ?? throw new UsageException($"no design {id} in {file}");
        var range = a.Range("--min") ?? (1, 200);
        var aim = new Aim(range.lo, range.hi, a.Has("--trap"), a.Number("--random100", 1), a.Has("--every-box"));
        var featured = design.IsDaily ? new List<string>() : Commands.Featured(int.Parse(id, CultureInfo.InvariantCulture), design.features).ToList();
        var rng = new Random(a.Int("--seed", 1));
        double seconds = a.Number("--seconds", 60);
        // A board of one colour has no move that cannot be taken back: a purple cube and its goal bring pushes.
        if (a.Has("--add-purple"))
        {
            // Many placements leave the board unsolvable, and the climb has no way back from there: try until one solves.
            var start = design.grid;
            for (int i = 0; i < 400; i++)
            {
                var g = AddPurple(start, rng);
                if (Penalty(design, g, aim with { Trap = false, EveryBox = false }, featured).stats != null) { design.grid = g; break; }
            }
        }
        var (rows, penalty, stats) = Climb(design, aim, featured, rng, seconds);
        _out.WriteLine($"{id}: penalty {penalty:0.0}  {Describe(stats)}");
        if (stats == null) return 1;
        // The nearest board is printed even when it misses, for the designer to judge; only a board that meets
        // the aim is written back.
        design.grid = rows;
        var block = Block(design, stats);
        _out.Write(block);
        if (penalty > 0) return 1;
        if (_args.Contains("--write")) File.WriteAllText(file, Replace(text, id, block));
        return 0;
    }

    public static string Describe(BoardStats? _s) => _s == null ? "unsolvable"
        : $"min {_s.Min} states {_s.States} dead {100 * _s.DeadShare:0.0}% fatal {(_s.FatalChoice ? "yes" : "no")} rnd {_s.Random20:0.000}/{_s.Random100:0.000} {_s.Necessity}";

    public static (List<string[]> rows, double penalty, BoardStats? stats) Climb(Design.Design _d, Aim _aim, IReadOnlyList<string> _featured, Random _r, double _seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var cur = _d.grid.Select(x => (string[])x.Clone()).ToList();
        var (curPen, curStats) = Penalty(_d, cur, _aim, _featured);
        var best = (cur, curPen, curStats);
        while (clock.Elapsed.TotalSeconds < _seconds && best.curPen > 0)
        {
            var next = Climber.Mutate(cur, ROOM, _r);
            if (next == null || !SameCast(cur, next)) continue;
            var (pen, stats) = Penalty(_d, next, _aim, _featured);
            if (pen <= curPen || _r.NextDouble() < 0.03)
            {
                cur = next; curPen = pen; curStats = stats;
                if (pen < best.curPen) best = (next, pen, stats);
            }
            // A walk that wandered far off starts again from the best board so far.
            if (curPen > best.curPen + 20) { cur = best.cur; curPen = best.curPen; curStats = best.curStats; }
        }
        return best;
    }

    /// <summary>The grid with a purple cube on one empty plain square and its goal on another.</summary>
    public static List<string[]> AddPurple(List<string[]> _grid, Random _r)
    {
        var g = _grid.Select(x => (string[])x.Clone()).ToList();
        var plain = new List<(int r, int c)>();
        for (int r = 0; r < g.Count; r++)
            for (int c = 0; c < g[r].Length; c++)
                if (int.TryParse(g[r][c], System.Globalization.NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) plain.Add((r, c));
        if (plain.Count < 2) throw new UsageException("no two empty plain squares for a purple cube and its goal");
        var cube = plain[_r.Next(plain.Count)];
        plain.Remove(cube);
        var goal = plain[_r.Next(plain.Count)];
        g[cube.r][cube.c] += ":p";
        g[goal.r][goal.c] = "*p" + g[goal.r][goal.c];
        return g;
    }

    /// <summary>Edits may move cubes, goals and mechanisms, never add or drop a player cube, goal, lift or platform.</summary>
    private static bool SameCast(List<string[]> _a, List<string[]> _b)
    {
        string Cast(List<string[]> _g)
        {
            var tokens = _g.SelectMany(r => r).Where(t => t != ".").ToList();
            int Count(Func<string, bool> _f) => tokens.Count(_f);
            string Pieces(char _c) => tokens.Sum(t => t.Contains(':') ? t[(t.IndexOf(':') + 1)..].Count(ch => ch == _c) : 0).ToString(CultureInfo.InvariantCulture);
            return $"{Pieces('y')} {Pieces('p')} {Pieces('g')} {Count(t => t.Contains('L'))} {Count(t => t.Contains('P'))} {Count(t => t.Contains("*y"))} {Count(t => t.Contains("*p"))} {Count(t => t.Contains("*g"))} {Count(t => t.StartsWith('h'))} {Count(t => t.TrimStart('h').StartsWith('g'))}";
        }
        return Cast(_a) == Cast(_b);
    }

    /// <summary>How far a board is from the aim: 0 when it meets it.</summary>
    public static (double penalty, BoardStats? stats) Penalty(Design.Design _d, List<string[]> _rows, Aim _aim, IReadOnlyList<string> _featured)
    {
        Board b;
        try
        {
            var d = new Design.Design { id = _d.id, row0 = _d.row0, column0 = _d.column0, grid = _rows };
            b = Board.FromLevel(d.ToLevel(1));
        }
        catch (LevelFormatException) { return (1e9, null); }
        if (b.squares.Any(q => !b.InGrid(q.row, q.column))) return (1e9, null);
        // Random players only when their success is part of the aim: they are the dearest measure.
        var s = BoardStats.Measure("repair", b, 150_000, _aim.MaxRandom100 < 1 ? 1000 : 0);
        if (s == null || s.Min < 0) return (1e9, null);
        double pen = 0;
        foreach (var n in s.Necessity.Mechanisms)
            if (n.Decorative(s.Min)) pen += 10 + (_featured.Contains(n.What) ? 10 : 0);
        if (_aim.EveryBox) pen += 2 * s.Necessity.Boxes.Count(n => n.Without == s.Min);
        if (s.Min < _aim.MinLo) pen += _aim.MinLo - s.Min;
        if (s.Min > _aim.MinHi) pen += s.Min - _aim.MinHi;
        if (_aim.Trap)
        {
            if (s.DeadShare < 0.02) pen += 3 + 100 * (0.02 - s.DeadShare);
            if (s.DeadShare > 0.15) pen += 3 + 100 * (s.DeadShare - 0.15);
            if (!s.FatalChoice) pen += 3;
        }
        if (s.Random100 > _aim.MaxRandom100) pen += 5 + 50 * (s.Random100 - _aim.MaxRandom100);
        // Keep the board tidy: no more than one box beyond the design's, no square standing alone.
        int boxes(List<string[]> _g) => _g.SelectMany(r => r).Sum(t => t.Contains(':') ? t[(t.IndexOf(':') + 1)..].Count(ch => ch == 'b') : 0);
        pen += Math.Max(0, boxes(_rows) - boxes(_d.grid) - 1);
        var cells = b.squares.Select(q => (q.row, q.column)).ToHashSet();
        pen += b.squares.Count(q => !cells.Contains((q.row - 1, q.column)) && !cells.Contains((q.row + 1, q.column))
            && !cells.Contains((q.row, q.column - 1)) && !cells.Contains((q.row, q.column + 1)));
        return (pen, s);
    }

    /// <summary>The design block as it is written back: header, a comment with the measures, the kept lines, the grid.</summary>
    public static string Block(Design.Design _d, BoardStats _s)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"== {_d.id}");
        sb.AppendLine($"// reworked: {Describe(_s)}");
        sb.AppendLine($"at {_d.row0} {_d.column0}");
        if (_d.banner != null) sb.AppendLine($"banner: {_d.banner.es} | {_d.banner.en}");
        foreach (var t in _d.texts) sb.AppendLine($"text: {t.es} | {t.en}");
        if (_d.features.Count > 0) sb.AppendLine("feature: " + string.Join(" ", _d.features));
        if (_d.decoys.Count > 0) sb.AppendLine("decoy: " + string.Join(" ", _d.decoys));
        if (_d.pin != null) sb.AppendLine($"pin: {_d.pin}");
        sb.AppendLine("grid:");
        sb.Append(Design.Design.GridText(_d.grid));
        sb.AppendLine();
        return sb.ToString();
    }

    /// <summary>The design file with one design's block replaced.</summary>
    public static string Replace(string _text, string _id, string _block)
    {
        var lines = _text.Split('\n').ToList();
        int start = lines.FindIndex(l => l.TrimEnd('\r').Trim() == $"== {_id}");
        if (start < 0) throw new FormatException($"no design {_id}");
        int end = lines.FindIndex(start + 1, l => l.StartsWith("==", StringComparison.Ordinal));
        if (end < 0) end = lines.Count;
        // Comment lines just above the next design belong to it.
        while (end - 1 > start && lines[end - 1].TrimStart().StartsWith("//", StringComparison.Ordinal)) end--;
        lines.RemoveRange(start, end - start);
        lines.Insert(start, _block.TrimEnd('\n') + "\n");
        return string.Join('\n', lines);
    }
}
