using Morvane.Engine;

namespace Morvane.Engine.Tests;

/// <summary>Fresh engine state per test; steps frames of a fixed length.</summary>
public abstract class EngineTest : IDisposable
{
    protected const float DT = 1f / 60f;
    protected readonly MemoryLogSink log = new();

    protected EngineTest()
    {
        World.Reset();
        Rng.Seed(7);
        Log.ClearSinks();
        Log.AddSink(log);
        Screen.SetSize(1080, 1920);
    }

    protected static void Frame(float _dt = DT)
    {
        Input.NewFrame();
        Time.Advance(_dt);
        World.Tick();
    }

    protected static void RunFor(float _seconds)
    {
        int n = (int)MathF.Round(_seconds / DT);
        for (int i = 0; i < n; i++) Frame();
    }

    public void Dispose() => World.Reset();
}
