using BenchmarkDotNet.Attributes;
using Morvane.Rules.Lines;
using Morvane.Rules.Model;
using Morvane.Rules.Solving;
using RulesBoard = Morvane.Rules.Model.Board;
using Morvane.Server.Content;

namespace Morvane.Benchmarks.Server;

/// <summary>
/// What the server pays per completion before it pays: reading the posted line of play and replaying it on the
/// level's board. Level 100's shortest line, and a 2,000-command line on the same board (a cube shuttled to and
/// fro, then the shortest line).
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmark
{
    private RulesBoard board = null!;
    private string shortest = "";
    private string long2000 = "";

    [GlobalSetup]
    public void Setup()
    {
        board = LevelBoards.Shipped.For(100) ?? throw new InvalidOperationException("level 100 is not built in");
        shortest = LineOfPlay.Shortest(board).text;
        int pairs = (2000 - shortest.Length / 3) / 2;
        var start = new Position(board);
        var packer = new Packer(board);
        var key = new byte[packer.length];
        var again = new byte[packer.length];
        packer.Pack(start, key);
        // A step whose way back is a step too, leaving the board as it was.
        foreach (var (there, _) in start.LegalMoves())
        {
            if (there.action > Step.RIGHT) continue;
            var p = start.Clone();
            int piece = p.Top(there.square);
            var goTo = new LineCommand(p.Row(there.square), p.Column(there.square), (LineCommandKind)there.action);
            p.Apply(there);
            int moved = p.Where(piece).square;
            if (moved < 0) continue;
            var back = (Step)((int)there.action ^ 1);
            var home = new LineCommand(p.Row(moved), p.Column(moved), (LineCommandKind)back);
            if (p.Apply(new Move(moved, back)) != 1) continue;
            packer.Pack(p, again);
            if (!again.AsSpan().SequenceEqual(key)) continue;
            long2000 = LineOfPlay.Write(Enumerable.Range(0, 2 * pairs).Select(i => i % 2 == 0 ? goTo : home)) + shortest;
            break;
        }
        if (long2000.Length < 5997) throw new InvalidOperationException("no shuttle found for the long line");
        if (!Replay(shortest) || !Replay(long2000)) throw new InvalidOperationException("the lines do not solve level 100");
    }

    private bool Replay(string _text)
    {
        if (!LineOfPlay.TryRead(_text, out var line, out _)) return false;
        return LineReplay.Play(board, line, 0, 0).Solved;
    }

    [Benchmark(Baseline = true)]
    public bool Level100() => Replay(shortest);

    [Benchmark]
    public bool TwoThousandCommands() => Replay(long2000);
}
