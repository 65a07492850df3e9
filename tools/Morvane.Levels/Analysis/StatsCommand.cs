/*
 * Turns board files into a printed table, one row per file, followed by pass or miss lines for the
 * content goals. Run collects the files and sends each through Measure, which loads it, builds the
 * board and hands it to BoardStats. The rows are then split by name into numbered levels and daily
 * boards for Targets.Check.
 */
using System.Diagnostics;
using Morvane.Rules.Levels;
using Morvane.Levels.Content;

namespace Morvane.Levels.Analysis;

/// <summary>
/// stats [PATH...] [--parallel]: per board the minimum, reachable positions, share of dead positions, whether the
/// shortest line passes a fatal choice, the necessity of each mechanism and box, and the random players' solve
/// rates; then the content targets when both numbered levels and daily boards were given.
/// </summary>
public static class StatsCommand
{
    public static int Run(string[] _args, TextWriter _out)
    {
        var a = Arguments.Parse(_args, ["--parallel"], []);
        bool parallel = a.Has("--parallel");
        var paths = a.paths;
        if (paths.Count == 0) paths = new List<string> { "content/levels", "content/daily" };
        var files = paths.SelectMany(ContentItem.Files).ToList();
        var clock = Stopwatch.StartNew();
        // ToList forces every measurement before the header is printed, and AsOrdered keeps the
        // rows in file order when boards are measured in parallel.
        var measured = (parallel ? files.AsParallel().AsOrdered().Select(Measure) : files.Select(Measure)).ToList();
        _out.WriteLine("board   min   states  dead%  fatal  rnd20   rnd100  rdiff    ms  necessity");
        int bad = 0;
        foreach (var (file, s, error) in measured)
        {
            if (s == null) { bad++; _out.WriteLine($"{Path.GetFileNameWithoutExtension(file),-6} FAIL {error}"); continue; }
            _out.WriteLine($"{s.Name,-6} {s.Min,4} {s.States,8} {100 * s.DeadShare,6:0.0}  {(s.FatalChoice ? "yes" : "no"),-5} {s.Random20,6:0.000} {s.Random100,7:0.000} {s.RandomDifficulty,6:0.000} {s.Milliseconds,6:0}  {s.Necessity}");
        }
        var ok = measured.Where(m => m.stats != null).Select(m => (m.file, s: m.stats!)).ToList();
        // The d that Measure puts before daily names splits the two groups; the names left must be
        // distinct integers, since they become the keys.
        var levels = ok.Where(m => !m.s.Name.StartsWith('d')).ToDictionary(m => int.Parse(m.s.Name), m => m.s);
        var daily = ok.Where(m => m.s.Name.StartsWith('d')).Select(m => m.s).ToList();
        _out.WriteLine($"stats: {measured.Count} boards, {bad} failed, {ok.Sum(m => (long)m.s.States)} positions, wall {clock.Elapsed.TotalSeconds:0.0} s{(parallel ? " (parallel)" : "")}");
        if (levels.Count > 0)
            foreach (var (good, line) in Targets.Check(levels, daily)) _out.WriteLine($"{(good ? "ok  " : "MISS")} {line}");
        // At least one board and no failed row are needed for 0; a MISS among the targets leaves
        // the exit code alone.
        return bad == 0 && measured.Count > 0 ? 0 : 1;
    }

    /// <summary>
    /// A LevelFormatException becomes the error text of its own row, so one malformed file does not
    /// end the run.
    /// </summary>
    private static (string file, BoardStats? stats, string error) Measure(string _file)
    {
        try
        {
            var item = ContentItem.Load(_file);
            var s = BoardStats.Measure(item.IsDaily ? "d" + item.name : item.name, item.BuildBoard());
            return (_file, s, s == null ? "too many positions" : s.Min < 0 ? "unsolvable" : "");
        }
        catch (LevelFormatException e) { return (_file, null, e.Message); }
    }
}
