/*
 * Extension methods that give scene objects one shared way to show, hide, fade, shake and pop.
 * Visibility is carried by localScale, which the pops also animate, so the two affect each other.
 * Pops and shakes do nothing while the object is already tweening, whereas SetInvisible and
 * StepFloating kill its running tweens first. The public fade-outs and most pops are thin wrappers
 * over the private FadeOut and Pop.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game.Shell;

/// <summary>
/// The game's conventions for showing, hiding and animating objects: visible is scale 1, invisible scale 0
/// (objects keep running and can still be found by name); fades act on fade groups; pops and shakes never start
/// over an animation already running on the object.
/// </summary>
public static class SceneObjectExtensions
{
    public const float BOING_TIME = 1f;

    public static void SetVisible(this SceneObject _go) => _go.localScale = Vector3.One;

    public static void SetInvisible(this SceneObject _go)
    {
        // A pop still running would otherwise scale the object back up after it was hidden.
        Tweens.Kill(_go);
        _go.localScale = Vector3.Zero;
    }

    /// <summary>
    /// Exact test on X alone: an object halfway through a pop, say at 0.83, counts as not visible.
    /// </summary>
    public static bool IsVisible(this SceneObject _go) => _go.localScale.X == 1f;

    /// <summary>
    /// Only the first component found is changed, in the order fade group, image, text.
    /// </summary>
    public static void SetAlpha(this SceneObject _go, float _alpha)
    {
        var g = _go.GetComponent<FadeGroup>();
        if (g != null) { g.alpha = _alpha; return; }
        var i = _go.GetComponent<Image>();
        if (i != null) { i.color = i.color.WithAlpha(_alpha); return; }
        var t = _go.GetComponent<Text>();
        if (t != null) t.color = t.color.WithAlpha(_alpha);
    }

    // ---- fades ----

    public static void FadeInGroup(this SceneObject _go, float _time, float _delay) => FadeInGroupToAlpha(_go, _time, _delay, 1f);

    public static void FadeInGroupToAlpha(this SceneObject _go, float _time, float _delay, float _alpha)
    {
        var g = _go.GetComponent<FadeGroup>();
        if (g == null) return;
        // Touches are accepted at once, before the delay and the fade have run.
        g.acceptsTouches = true;
        g.interactable = true;
        g.TweenAlpha(_alpha, _time).SetDelay(_delay);
    }

    public static void FadeOutGroup(this SceneObject _go, float _time, float _delay) => FadeOut(_go, _time, _delay, null);

    public static void FadeOutGroupWithCallback(this SceneObject _go, float _time, float _delay, Action _callback) =>
        FadeOut(_go, _time, _delay, _callback);

    /// <summary>
    /// Input is cut off at once, even when the fade itself is delayed. Without a fade group nothing
    /// happens and _callback is never run.
    /// </summary>
    private static void FadeOut(SceneObject _go, float _time, float _delay, Action? _callback)
    {
        var g = _go.GetComponent<FadeGroup>();
        if (g == null) return;
        g.acceptsTouches = false;
        g.interactable = false;
        var t = g.TweenAlpha(0f, _time).SetDelay(_delay);
        if (_callback != null) t.OnComplete(_callback);
    }

    // ---- shakes ----

    public static void ShakePosition(this SceneObject _go)
    {
        if (Tweens.IsTweening(_go)) return;
        _go.TweenShakePosition(0.5f, 0.1f, 30, 90, false, true);
    }

    public static void SuperShakePosition(this SceneObject _go)
    {
        if (Tweens.IsTweening(_go)) return;
        _go.TweenShakePosition(0.5f, 0.5f, 50, 90, false, true);
    }

    /// <summary>
    /// When a tween is already running, the shake is skipped and _callback with it, so don't hang
    /// essential steps on it.
    /// </summary>
    public static void ShakePosition(this SceneObject _go, Action _callback)
    {
        if (Tweens.IsTweening(_go)) return;
        _go.TweenShakePosition(0.75f, 15f, 30, 50, false, true).OnComplete(_callback);
    }

    // ---- boing pops ----

    public static void BoingScaleDefault(this SceneObject _go)
    {
        if (Tweens.IsTweening(_go)) return;
        // The target is full scale rather than the current one, so this pop also reveals a hidden
        // object.
        _go.TweenScale(Vector3.One, BOING_TIME).SetEase(Ease.OutElastic);
    }

    public static void SuperBoingScale(this SceneObject _go) => Pop(_go, 0.5f, 0f, null);

    public static void BoingScale(this SceneObject _go) => Pop(_go, 1f / 1.2f, 0f, null);

    public static void BoingScaleWithDelay(this SceneObject _go, float _delay) => Pop(_go, 1f / 1.2f, _delay, null);

    public static void BoingScale(this SceneObject _go, Action _callback) => Pop(_go, 0.5f, 0f, _callback);

    /// <summary>
    /// Shrinks the object at once, then springs it back to the scale it had; only the spring waits
    /// for _delay. From scale 1, a factor of 1/1.2 starts at about 0.83. A hidden object stays at
    /// zero, and a skipped pop never runs _callback.
    /// </summary>
    private static void Pop(SceneObject _go, float _startFactor, float _delay, Action? _callback)
    {
        // Mid-pop, the current scale would be taken as the end scale and the object would stay at
        // the wrong size.
        if (Tweens.IsTweening(_go)) return;
        var end = _go.localScale;
        _go.localScale = end * _startFactor;
        var t = _go.TweenScale(end, BOING_TIME).SetEase(Ease.OutElastic).SetDelay(_delay);
        if (_callback != null) t.OnComplete(_callback);
    }

    // ---- floating squares ----

    /// <summary>A lift or platform dips by 0.1 under a piece and springs back to _floor.</summary>
    public static void StepFloating(this SceneObject _go, float _floor)
    {
        if (!_go.IsVisible()) return;
        Tweens.Kill(_go);
        _go.TweenLocalMoveY(_floor - 0.1f, 0.05f);
        // The dip ends at 0.05 s and the return starts at 0.15 s, so the object rests at the
        // bottom for 0.1 s.
        _go.TweenLocalMoveY(_floor, 1f).SetEase(Ease.OutElastic).SetDelay(0.15f);
    }

    // ---- materials ----

    public static Material? GetMaterial(this SceneObject _go) => _go.GetComponent<MeshRenderer>()?.material;

    public static void SetMaterial(this SceneObject _go, Material _material)
    {
        var r = _go.GetComponent<MeshRenderer>();
        if (r != null) r.material = _material;
    }
}
