using System.Numerics;
using BenchmarkDotNet.Attributes;
using Morvane.Desktop.Modes;
using Morvane.Desktop.Rendering;
using Morvane.Engine;
using Morvane.Testing;

namespace Morvane.Benchmarks.Rendering;

/// <summary>
/// The renderer's collect-and-sort step on the bench's flat board of 6,400 squares (32,000 meshes: each square's
/// cube and its four edge strips, two of them hidden by the view), in steady state: every mesh gathered and sorted
/// again (a frame after the board changed), and a frame where only the player cube slid. Neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class CollectBenchmark
{
    private GameHarness harness = null!;
    private readonly MeshCollector collector = new();
    private Vector3 eye;
    private SceneObject piece = null!;
    private Vector3 pieceAt;
    private int step;

    [Params(6400)]
    public int squares;

    [GlobalSetup]
    public void Setup()
    {
        harness = Board.BoardBenchmark.OpenBoard(BenchMode.FlatBoard(squares));
        eye = new Vector3(60, 70, -60);
        collector.Collect(eye);
        if (collector.meshCount < squares * 3) throw new InvalidOperationException($"only {collector.meshCount} meshes gathered");
        piece = World.FindComponent<Morvane.Game.Board.Piece>()?.sceneObject ?? throw new InvalidOperationException("no piece on the board");
        pieceAt = piece.localPosition;
    }

    [GlobalCleanup]
    public void Cleanup() => harness.Dispose();

    [Benchmark]
    public int CollectAndSort()
    {
        collector.Clear();
        collector.Collect(eye);
        return collector.meshCount;
    }

    [Benchmark]
    public int CollectSlidingPiece()
    {
        piece.localPosition = pieceAt + new Vector3((step++ & 15) / 16f, 0, 0);
        collector.Collect(eye);
        return collector.meshCount;
    }
}
