using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Morvane.Game.Content;
using Morvane.Game.Level.Search;
using Morvane.Rules.Model;
using Morvane.Rules.Solving;
using RulesBoard = Morvane.Rules.Model.Board;

namespace Morvane.Benchmarks.Level;

/// <summary>
/// The stuck check (the reachability search with the game's default budget) on level 100's hardest positions: of
/// every position on its proven line, the three whose checks see the most positions. Pinned to one core. A check
/// that runs out of its budget throws, so a figure is only ever a finished proof.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(OneCore))]
public class StuckCheckBenchmark
{
    private sealed class OneCore : ManualConfig
    {
        public OneCore() => AddJob(Job.Default.WithAffinity(1));
    }

    private Position[] hardest = Array.Empty<Position>();

    /// <summary>0 is the hardest position, 2 the third hardest.</summary>
    [Params(0, 1, 2)]
    public int rank;

    [GlobalSetup]
    public void Setup()
    {
        var board = RulesBoard.FromLevel(LevelLibrary.Get(100)!);
        var line = Solver.Solve(board).solution;
        var p = new Position(board);
        var seen = new List<(Position at, int positions)>();
        var generous = new SearchBudget(TimeSpan.FromMinutes(1), 1L << 30);
        for (int i = 0; i <= line.Count; i++)
        {
            if (!p.Solved) seen.Add((p.Clone(), PositionSearch.RunHere(p.Clone(), false, generous).positions));
            if (i < line.Count) p.Apply(line[i]);
        }
        hardest = seen.OrderByDescending(s => s.positions).Take(3).Select(s => s.at).ToArray();
        Console.WriteLine("// level 100 hardest positions: " + string.Join(", ", seen.OrderByDescending(s => s.positions).Take(3).Select(s => s.positions + " positions")));
    }

    [Benchmark]
    public SearchOutcome StuckCheck()
    {
        var search = PositionSearch.RunHere(hardest[rank].Clone(), false, SearchBudget.STUCK);
        if (search.outcome == SearchOutcome.OUT_OF_BUDGET) throw new InvalidOperationException("the stuck check ran out of its budget");
        return search.outcome;
    }
}
