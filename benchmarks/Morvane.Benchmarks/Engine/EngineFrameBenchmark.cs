using System.Numerics;
using BenchmarkDotNet.Attributes;
using Morvane.Engine;

namespace Morvane.Benchmarks.Engine;

/// <summary>One engine frame with 1,000 scene objects (a quarter with a per-frame component) and 200 running
/// tweens that loop forever, in steady state.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private sealed class Spinner : Component
    {
        private float angle;
        public override void Update()
        {
            angle += Time.deltaTime * 90f;
            sceneObject.localRotation = MathUtil.AngleAxis(angle, Vector3.UnitY);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Screen.SetSize(1280, 720);
        var root = new SceneObject("board");
        for (int i = 0; i < 1000; i++)
        {
            var so = new SceneObject("cube_" + i, root) { localPosition = new Vector3(i % 30, i / 300, (i / 30) % 10) };
            so.AddComponent<BoxCollider>();
            if (i % 4 == 0) so.AddComponent<Spinner>();
            if (i % 5 == 0)
                so.TweenLocalMoveY(so.localPosition.Y + 0.5f, 0.7f + (i % 7) * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        // Warm up past first-frame work (Start calls, list growth).
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark]
    public void Frame() => World.RunFrame(1f / 60f);
}
