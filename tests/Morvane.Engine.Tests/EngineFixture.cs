using Morvane.Engine;

namespace Morvane.Engine.Tests;

/// <summary>Fresh engine state per test; steps frames of a fixed length. An exception the engine catches fails the
/// test when it ends, unless the test called <see cref="ExpectFailures"/> and checks <see cref="failures"/>.</summary>
public abstract class EngineTest : IDisposable
{
    protected const float DT = 1f / 60f;
    protected readonly MemoryLogSink log = new();
    protected readonly List<Failure> failures = new();
    private bool expectFailures;

    protected EngineTest()
    {
        World.Reset();
        Rng.Seed(7);
        Log.ClearSinks();
        Log.AddSink(log);
        Screen.SetSize(1080, 1920);
        Failures.Raised += failures.Add;
    }

    protected void ExpectFailures() => expectFailures = true;

    protected static void Frame(float _dt = DT) => World.RunFrame(_dt);

    protected static void RunFor(float _seconds)
    {
        int n = (int)MathF.Round(_seconds / DT);
        for (int i = 0; i < n; i++) Frame();
    }

    public void Dispose()
    {
        World.Reset();
        Failures.Raised -= failures.Add;
        if (!expectFailures && failures.Count > 0)
            throw new InvalidOperationException($"the engine caught {failures.Count} failure(s); first: {failures[0].where}", failures[0].exception);
    }
}
