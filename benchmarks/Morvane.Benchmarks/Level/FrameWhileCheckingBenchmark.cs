using BenchmarkDotNet.Attributes;
using Morvane.Engine;
using Morvane.Game;
using Morvane.Game.Board;
using Morvane.Game.Level;
using Morvane.Game.Level.Search;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Benchmarks.Level;

/// <summary>
/// One engine frame of the real level 100 screen while its stuck check runs on a worker. Each iteration starts a
/// fresh check (as a move would) before it is measured; every measured frame counts its main thread's allocations,
/// apart for frames while the check was still going and frames after it ended, and both tallies are printed at
/// the end (the worker's own allocations are not the frame's; the Allocated column counts every thread).
/// </summary>
[MemoryDiagnoser]
public class FrameWhileCheckingBenchmark
{
    private GameHarness harness = null!;
    private readonly long[] frames = new long[2];
    private readonly long[] allocatingFrames = new long[2];
    private readonly long[] worstBytes = new long[2];

    [GlobalSetup]
    public void Setup()
    {
        harness = new GameHarness();
        GameState.ResetAll();
        Player.Init();
        Player.id = 42;
        Player.hashSession = "5e55105e55105e55105e55105e55105e";
        Player.maxLevel = Player.currLevel = 100;
        GameManager.login = GameManager.internet = 1;
        harness.http.Answer("try_level.php", "{\"response\":\"OK\",\"solved_map\":\"0\"}");
        harness.http.Answer("*", "{\"response\":\"OK\"}");
        SceneCatalog.Clear();
        GameScenes.RegisterAll();
        SceneManager.currScene = GameScene.LEVEL;
        harness.LoadScene("Level_100");
        harness.RunUntil(() => LevelManager.state == LevelStateTypes.PLAYING, 10, "level 100 set up");
        harness.RunFor(2f);
        // A budget that never cuts the check short: it runs to its proof, tens of milliseconds on this board, and the
        // frames of an iteration that fall in that time are the ones counted.
        StuckSignal.budget = new SearchBudget(TimeSpan.FromMinutes(10), 1L << 30);
    }

    [IterationSetup]
    public void StartCheck()
    {
        // A new snapshot text, as a move leaves it: the next frame starts a check (that frame is not measured).
        BoardManager.autoCopyMap = new string(BoardManager.autoCopyMap.AsSpan());
        harness.Frame();
    }

    // The engine's frame as the program runs it (the harness's own input feeding is left out of the figure).
    [Benchmark]
    public void Frame()
    {
        bool checking = StuckSignal.running != null;
        long before = GC.GetAllocatedBytesForCurrentThread();
        World.RunFrame(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int k = checking && StuckSignal.running != null ? 0 : 1;
        frames[k]++;
        if (bytes > 0) allocatingFrames[k]++;
        if (bytes > worstBytes[k]) worstBytes[k] = bytes;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// frames while the stuck check ran: {frames[0]}, of them allocating on the main thread: {allocatingFrames[0]}, most bytes: {worstBytes[0]}");
        Console.WriteLine($"// frames with no check running: {frames[1]}, of them allocating on the main thread: {allocatingFrames[1]}, most bytes: {worstBytes[1]}");
        harness.Dispose();
    }
}
