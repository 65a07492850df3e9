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
        var measured = (parallel ? files.AsParallel().AsOrdered().Select(Measure) : files.Select(Measure)).ToList();
        _out.WriteLine("board   min   states  dead%  fatal  rnd20   rnd100  rdiff    ms  necessity");
        int bad = 0;
        foreach (var (file, s, error) in measured)
        {
            if (s == null) { bad++; _out.WriteLine($"{Path.GetFileNameWithoutExtension(file),-6} FAIL {error}"); continue; }
            _out.WriteLine($"{s.name,-6} {s.min,4} {s.states,8} {100 * s.deadShare,6:0.0}  {(s.fatalChoice ? "yes" : "no"),-5} {s.random20,6:0.000} {s.random100,7:0.000} {s.RandomDifficulty,6:0.000} {s.milliseconds,6:0}  {s.necessity}");
        }
        var ok = measured.Where(m => m.stats != null).Select(m => (m.file, s: m.stats!)).ToList();
        var levels = ok.Where(m => !m.s.name.StartsWith('d')).ToDictionary(m => int.Parse(m.s.name), m => m.s);
        var daily = ok.Where(m => m.s.name.StartsWith('d')).Select(m => m.s).ToList();
        _out.WriteLine($"stats: {measured.Count} boards, {bad} failed, {ok.Sum(m => (long)m.s.states)} positions, wall {clock.Elapsed.TotalSeconds:0.0} s{(parallel ? " (parallel)" : "")}");
        if (levels.Count > 0)
            foreach (var (good, line) in Targets.Check(levels, daily)) _out.WriteLine($"{(good ? "ok  " : "MISS")} {line}");
        return bad == 0 && measured.Count > 0 ? 0 : 1;
    }

    private static (string file, BoardStats? stats, string error) Measure(string _file)
    {
        try
        {
            var item = ContentItem.Load(_file);
            var s = BoardStats.Measure(item.IsDaily ? "d" + item.name : item.name, item.BuildBoard());
            return (_file, s, s == null ? "too many positions" : s.min < 0 ? "unsolvable" : "");
        }
        catch (LevelFormatException e) { return (_file, null, e.Message); }
    }
}
