using System.Numerics;
using Morvane.Desktop.Rendering;
using Morvane.Engine;

namespace Morvane.Desktop.Tests;

/// <summary>What the renderer gathers from the scene graph each frame, without a window.</summary>
[Collection("world")]
public sealed class MeshCollectorTests : IDisposable
{
    public MeshCollectorTests() => World.Reset();

    public void Dispose() => World.Reset();

    private static MeshRenderer Mesh(string _name, Vector3 _at, bool _glass, SceneObject? _parent = null)
    {
        var so = new SceneObject(_name, _parent) { localPosition = _at };
        var mr = so.AddComponent<MeshRenderer>();
        mr.transparent = _glass;
        return mr;
    }

    /// <summary>The positions of kind CUBE's see-through instances in drawing order (raylib's z is mirrored).</summary>
    private static float[] GlassXs(MeshCollector _c) =>
        Enumerable.Range(0, _c.glassCounts[(int)MeshKind.CUBE]).Select(i => _c.glassSorted[(int)MeshKind.CUBE][i].M41).ToArray();

    [Fact]
    public void Meshes_scaled_to_nothing_inactive_or_disabled_are_left_out()
    {
        var edge = new SceneObject("edge");
        Mesh("strip", Vector3.Zero, true, edge);
        Mesh("shown", Vector3.One, false);
        Mesh("off", Vector3.One, false).enabled = false;
        var hiddenParent = new SceneObject("hidden");
        Mesh("under_hidden", Vector3.One, false, hiddenParent);
        hiddenParent.SetActive(false);
        var c = new MeshCollector();

        edge.localScale = Vector3.Zero;
        c.Collect(new Vector3(0, 10, 0));
        Assert.Equal(1, c.meshCount);
        Assert.Equal(0, c.glassCounts[(int)MeshKind.CUBE]);
        // A strip squashed along one axis only still covers no pixel.
        edge.localScale = new Vector3(1, 0, 1);
        c.Collect(new Vector3(0, 10, 0));
        Assert.Equal(1, c.meshCount);

        edge.localScale = Vector3.One;
        hiddenParent.SetActive(true);
        c.Collect(new Vector3(0, 10, 0));
        Assert.Equal(3, c.meshCount);
        Assert.Equal(1, c.glassCounts[(int)MeshKind.CUBE]);
    }

    [Fact]
    public void See_through_meshes_stay_far_to_near_as_the_eye_moves_between_frames()
    {
        for (int i = 0; i < 40; i++) Mesh("glass" + i, new Vector3(i - 20, 0, 0), true);
        var c = new MeshCollector();
        foreach (var eyeX in new[] { 100f, 100f, -100f, -100f, 3f, 100f })
        {
            c.Collect(new Vector3(eyeX, 0, 0));
            var xs = GlassXs(c);
            Assert.Equal(40, xs.Length);
            var distances = xs.Select(x => MathF.Abs(x - eyeX)).ToArray();
            for (int i = 1; i < distances.Length; i++)
                Assert.True(distances[i - 1] >= distances[i], $"eye at x={eyeX}: {distances[i - 1]} drawn before {distances[i]}");
        }
    }
}

/// <summary>Tests that use this process's one world or log: they run alone, after the others.</summary>
[CollectionDefinition("world", DisableParallelization = true)]
public sealed class WorldCollection { }
