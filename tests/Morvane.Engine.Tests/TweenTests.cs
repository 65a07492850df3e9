/*
 * Pins down the easing curves and the life of a tween: its delay, loops, completion, kill and the
 * end of its target. Most tests start a tween on an object or material, step frames of 1/60 second
 * with RunFor, and compare the property with the curve's value at the share of the duration that
 * has passed. The Tweens class holds the running tweens; IsTweening asks about one object and
 * count about them all.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

[Collection("engine")]
public class TweenTests : EngineTest
{
    /// <summary>
    /// The values come from the usual formulas: OutQuad at 0.5 is 1 - 0.5² = 0.75, InOutQuad at
    /// 0.25 is 2 · 0.25² = 0.125, and OutExpo at 0.5 is 1 - 2^-5 = 0.96875. InBack goes below zero
    /// before it rises.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InSine, 1f, 1f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutElastic, 0f, 0f)]
    [InlineData(Ease.OutElastic, 1f, 1f)]
    [InlineData(Ease.OutElastic, 0.15f, 1.3535534f)] // the first crest overshoots
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    public void Eases_hit_known_points(Ease _ease, float _t, float _expected)
    {
        Assert.Equal(_expected, Easing.Evaluate(_ease, _t), 4);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_start_is_captured_after_the_delay()
    {
        var so = new SceneObject("a");
        var t = so.TweenLocalMoveY(10, 1f).SetDelay(0.5f);
        Assert.Equal(Ease.OutQuad, t.ease);
        RunFor(0.25f);
        so.localPosition = new Vector3(0, 2, 0); // moved before the tween starts: the tween starts from here
        RunFor(0.25f + 0.5f);
        // One second has passed, half of it delay, so the tween is half way. OutQuad gives 0.75
        // there, and 2 + 8 · 0.75 = 8.
        Assert.Equal(2 + 8 * 0.75f, so.localPosition.Y, 2);
        RunFor(0.6f);
        Assert.Equal(10, so.localPosition.Y, 4);
        Assert.False(Tweens.IsTweening(so));
    }

    [Fact]
    public void Back_and_forth_loop_over_two_cycles()
    {
        var so = new SceneObject("a");
        // A loop is a single pass, so 4 passes of one second go up, down, up, down. The eight
        // samples, half a second apart, cover them and end at 0.
        so.TweenLocalMoveY(1, 1f).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo);
        var samples = new List<float>();
        for (int i = 0; i < 8; i++) { RunFor(0.5f); samples.Add(so.localPosition.Y); }
        float[] expected = { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 0.5f, 0f };
        for (int i = 0; i < 8; i++) Assert.Equal(expected[i], samples[i], 2);
        Assert.False(Tweens.IsTweening(so));
    }

    [Fact]
    public void Infinite_loop_keeps_running()
    {
        var so = new SceneObject("a");
        // A count of -1 means no end; ten seconds are 20 passes.
        so.TweenScale(2f, 0.5f).SetLoops(-1, LoopType.Restart);
        RunFor(10f);
        Assert.True(Tweens.IsTweening(so));
    }

    /// <summary>
    /// At 0.3 of a linear move to 10, y is 3. A plain kill leaves it there and skips the callback;
    /// completing jumps to 10 and calls it once.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 3f)]
    [InlineData(true, 1, 10f)]
    public void Kill_versus_complete(bool _complete, int _completions, float _finalY)
    {
        var so = new SceneObject("a");
        int done = 0;
        so.TweenLocalMoveY(10, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        RunFor(0.3f);
        Assert.Equal(3f, so.localPosition.Y, 2);
        Tweens.Kill(so, _complete);
        Assert.Equal(_completions, done);
        Assert.Equal(_finalY, so.localPosition.Y, 2);
        Assert.False(Tweens.IsTweening(so));
        // Runs past the tween's normal end, where a callback that was still pending would show up.
        RunFor(1f);
        Assert.Equal(_completions, done);
    }

    [Fact]
    public void Is_tweening_counts_transform_tweens_only_including_delayed_ones()
    {
        var so = new SceneObject("a");
        var mat = new Material("m", Color.white);
        // This tween's target is a material, so it must not count for the object.
        mat.TweenFloat("Alpha", 1, 1f);
        Assert.False(Tweens.IsTweening(so));
        so.TweenScale(2f, 1f).SetDelay(1f);
        Assert.True(Tweens.IsTweening(so));
        // The delay and the duration take one second each: at 1.5 the tween is running, at 2.1 it
        // is over.
        RunFor(1.5f);
        Assert.True(Tweens.IsTweening(so));
        RunFor(0.6f);
        Assert.False(Tweens.IsTweening(so));
        Assert.Equal(1f, mat.GetFloat("Alpha"), 4);
    }

    [Fact]
    public void Completion_steps_may_start_and_kill_tweens()
    {
        var so = new SceneObject("a");
        // Both callbacks change the set of tweens while it is being stepped: the first adds one,
        // the second kills those of the object whose tween is just completing.
        so.TweenLocalMoveY(1, 0.1f).OnComplete(() => so.TweenLocalMoveY(5, 0.1f).OnComplete(() => Tweens.Kill(so)));
        RunFor(0.5f);
        Assert.Equal(5, so.localPosition.Y, 3);
        Assert.Equal(0, Tweens.count);
    }

    [Fact]
    public void Destroying_an_object_kills_its_tweens_without_completing()
    {
        var so = new SceneObject("a");
        bool done = false;
        so.TweenLocalMoveY(1, 1f).OnComplete(() => done = true);
        so.Destroy();
        // The object goes at the end of this frame, and its tween with it; the two seconds after
        // it outlast the tween's one.
        Frame();
        RunFor(2f);
        Assert.False(done);
        Assert.Equal(0, Tweens.count);
    }

    [Fact]
    public void Shake_ends_where_it_started_and_repeats_with_the_seed()
    {
        var first = ShakePath(3);
        var second = ShakePath(3);
        Assert.Equal(first, second);
        // Without this, two paths that never moved would pass as equal.
        Assert.Contains(first, y => MathF.Abs(y - 4) > 0.01f);
        Assert.Equal(4f, first[^1], 4);
    }

    /// <summary>
    /// Resetting the world and seeding again gives each call the same start, so the paths can be
    /// compared float by float.
    /// </summary>
    private List<float> ShakePath(int _seed)
    {
        World.Reset();
        Rng.Seed(_seed);
        var so = new SceneObject("s") { localPosition = new Vector3(0, 4, 0) };
        so.TweenShakePosition(0.5f, 0.5f, 30, 90);
        var ys = new List<float>();
        // 40 frames are 0.67 seconds, past the shake's 0.5, so the last sample is taken at rest.
        for (int i = 0; i < 40; i++) { Frame(); ys.Add(so.localPosition.Y); }
        return ys;
    }
}
