/*
 * Owns the list of tweens and moves them through time. The extension methods build a tween through
 * Make, which queues it; each Tick then has Advance count down the delay, work out the current
 * pass and apply the eased value, or call Finish at the end. Killing sets a flag, and Tick removes
 * flagged tweens after its loop. Callbacks may start or kill tweens during that loop, so new ones
 * wait in a second list until it is over.
 */
using System.Numerics;

namespace Morvane.Engine;

/// <summary>All running tweens, advanced once per frame after the routines.</summary>
public static class Tweens
{
    private static readonly List<Tween> active = new();
    private static readonly List<Tween> added = new();
    private static bool ticking;
    // Frame times add up with rounding error; a tween within this of its end has ended.
    private const float EPSILON = 1e-5f;

    public static int count => active.Count + added.Count;

    /// <summary>
    /// A tween created by a callback during Tick is first advanced on the next Tick.
    /// </summary>
    internal static Tween Add(Tween _t)
    {
        if (ticking) added.Add(_t); else active.Add(_t);
        return _t;
    }

    internal static void Tick(float _dt)
    {
        ticking = true;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            // An earlier tween's callback may have killed this one in the same loop.
            if (t.killed) continue;
            Advance(t, _dt);
        }
        ticking = false;
        active.RemoveAll(static _t => _t.killed);
        if (added.Count > 0) { active.AddRange(added); added.Clear(); }
    }

    private static void Advance(Tween _t, float _dt)
    {
        if (!_t.started)
        {
            _t.delayElapsed += _dt;
            if (_t.delayElapsed < _t.delay) return;
            _t.started = true;
            _t.Capture();
            // Time beyond the delay is carried into the first pass: a delay of 0.5 reached at 0.52
            // starts at 0.02.
            _t.elapsed = _t.delayElapsed - _t.delay;
        }
        else _t.elapsed += _dt;

        // Without a length there is nothing to divide by, and an endless tween would never leave
        // the loop below.
        if (_t.duration <= 0) { Finish(_t); return; }

        // A long frame can cross several passes: duration 1, 3 loops and elapsed 2.5 leave 2
        // completed passes and 0.5 elapsed. The last pass is never consumed here, so its end is
        // left for Finish.
        while (_t.elapsed >= _t.duration - EPSILON && (_t.loops < 0 || _t.completedLoops + 1 < _t.loops))
        {
            // The tolerance can end a pass slightly early, which would otherwise leave a negative
            // time.
            _t.elapsed = MathF.Max(0, _t.elapsed - _t.duration);
            _t.completedLoops++;
        }
        if (_t.loops >= 0 && _t.completedLoops + 1 >= _t.loops && _t.elapsed >= _t.duration - EPSILON)
        {
            Finish(_t);
            return;
        }
        // The value is written first, so the update callback sees the new one.
        _t.Apply(Progress(_t, _t.elapsed / _t.duration));
        Safe(_t.onUpdate, _t);
    }

    private static float Progress(Tween _t, float _u)
    {
        // Odd passes run the same curve in reverse, so Yoyo retraces its path instead of easing
        // afresh.
        bool backwards = _t.loopType == LoopType.Yoyo && (_t.completedLoops & 1) == 1;
        return backwards ? Easing.Evaluate(_t.ease, 1 - _u) : Easing.Evaluate(_t.ease, _u);
    }

    private static void Finish(Tween _t)
    {
        // A tween completed during its delay has no start value yet, and Apply needs one.
        if (!_t.started) { _t.started = true; _t.Capture(); }
        // The last pass decides where the tween lands: Yoyo with 2 loops ends on an odd pass, back
        // at the start value, while 3 loops end at the target value.
        int last = _t.loops < 0 ? 0 : _t.loops - 1;
        _t.completedLoops = last;
        _t.elapsed = _t.duration;
        _t.Apply(Progress(_t, 1));
        // Set before the callbacks, so one that kills or completes the same target cannot finish
        // this tween a second time.
        _t.killed = true;
        Safe(_t.onUpdate, _t);
        Safe(_t.onComplete, _t);
    }

    private static void Safe(Action? _a, Tween _t)
    {
        if (_a == null) return;
        // A failing callback is reported and the other tweens still advance.
        try { _a(); }
        catch (Exception e) { Failures.Report($"Tween step on {_t.target}", e); }
    }

    internal static void KillTween(Tween _t, bool _complete)
    {
        if (_t.killed) return;
        // An endless tween has no final value, so it is stopped where it is.
        if (_complete && _t.loops >= 0) Finish(_t);
        _t.killed = true;
    }

    /// <summary>Stops every tween of _target (a scene object's transform tweens, or a component's), optionally
    /// jumping to the end and running the completion step. Returns how many were stopped.</summary>
    public static int Kill(object _target, bool _complete = false)
    {
        int n = 0;
        // Both lists are searched, so tweens created earlier in the same Tick are found too.
        n += KillIn(active, _target, _complete);
        n += KillIn(added, _target, _complete);
        return n;
    }

    private static int KillIn(List<Tween> _list, object _target, bool _complete)
    {
        int n = 0;
        for (int i = 0; i < _list.Count; i++)
        {
            var t = _list[i];
            if (t.killed || !ReferenceEquals(t.target, _target)) continue;
            KillTween(t, _complete);
            n++;
        }
        return n;
    }

    /// <summary>Jumps every tween of _target to its end and runs its completion step.</summary>
    public static int Complete(object _target) => Kill(_target, true);

    /// <summary>True while any tween (delayed ones included) runs on the object's transform.</summary>
    public static bool IsTweening(SceneObject _so)
    {
        // Tweens on the object's components have no transformTarget and do not count.
        for (int i = 0; i < active.Count; i++)
            if (!active[i].killed && active[i].transformTarget == _so && ReferenceEquals(active[i].target, _so)) return true;
        for (int i = 0; i < added.Count; i++)
            if (!added[i].killed && added[i].transformTarget == _so && ReferenceEquals(added[i].target, _so)) return true;
        return false;
    }

    /// <summary>True while any tween runs with _target as its target.</summary>
    public static bool IsTweeningTarget(object _target)
    {
        for (int i = 0; i < active.Count; i++) if (!active[i].killed && ReferenceEquals(active[i].target, _target)) return true;
        for (int i = 0; i < added.Count; i++) if (!added[i].killed && ReferenceEquals(added[i].target, _target)) return true;
        return false;
    }

    /// <summary>Discards every tween without completing any.</summary>
    public static void KillAll()
    {
        // Clearing the lists alone would leave handles held elsewhere reporting isActive.
        for (int i = 0; i < active.Count; i++) active[i].killed = true;
        for (int i = 0; i < added.Count; i++) added[i].killed = true;
        active.Clear();
        added.Clear();
    }

    // ---- constructors ----

    private static Tween Make(TweenKind _kind, object _target, SceneObject? _so, Vector4 _to, float _duration) =>
        Add(new Tween { kind = _kind, target = _target, transformTarget = _so, to = _to, duration = _duration });

    /// <summary>
    /// Only the end value is given here; the start is read when the tween begins.
    /// </summary>
    public static Tween TweenMove(this SceneObject _so, Vector3 _to, float _duration) =>
        Make(TweenKind.POSITION, _so, _so, new Vector4(_to, 0), _duration);

    public static Tween TweenLocalMove(this SceneObject _so, Vector3 _to, float _duration) =>
        Make(TweenKind.LOCAL_POSITION, _so, _so, new Vector4(_to, 0), _duration);

    public static Tween TweenLocalMoveY(this SceneObject _so, float _to, float _duration) =>
        Make(TweenKind.LOCAL_Y, _so, _so, new Vector4(_to, 0, 0, 0), _duration);

    public static Tween TweenScale(this SceneObject _so, Vector3 _to, float _duration) =>
        Make(TweenKind.SCALE, _so, _so, new Vector4(_to, 0), _duration);

    public static Tween TweenScale(this SceneObject _so, float _to, float _duration) =>
        TweenScale(_so, new Vector3(_to), _duration);

    public static Tween TweenAnchorPos(this SceneObject _so, Vector2 _to, float _duration) =>
        Make(TweenKind.ANCHORED_POSITION, _so, _so, new Vector4(_to, 0, 0), _duration);

    public static Tween TweenLocalRotate(this SceneObject _so, Quaternion _to, float _duration)
    {
        var t = Make(TweenKind.LOCAL_ROTATION, _so, _so, default, _duration);
        // Setting the end rotation after Make is in time, because queuing does not advance the
        // tween.
        t.qTo = _to;
        return t;
    }

    public static Tween TweenRotate(this SceneObject _so, Quaternion _to, float _duration)
    {
        var t = Make(TweenKind.ROTATION, _so, _so, default, _duration);
        t.qTo = _to;
        return t;
    }

    /// <summary>
    /// A random shake of the local position that ends where it started. Vibrato is the number of direction changes
    /// per second; randomness (0..180 degrees) how far each new direction may stray from the reverse of the last.
    /// </summary>
    public static Tween TweenShakePosition(this SceneObject _so, float _duration, float _strength, int _vibrato = 10,
        float _randomness = 90, bool _snapping = false, bool _fadeOut = true)
    {
        // Number of legs: a vibrato of 10 over 0.5 seconds gives 5. At least 2 are needed, one
        // away and one back.
        int n = Math.Max(2, (int)MathF.Round(_vibrato * _duration));
        var offs = new Vector3[n];
        float ang = Rng.Range(0f, 360f);
        for (int i = 0; i < n - 1; i++)
        {
            // With 5 legs the fading strengths are 1, 0.75, 0.5 and 0.25 before the final return.
            float k = _fadeOut ? (n - 1 - i) / (float)(n - 1) : 1f;
            // Turns back on the last direction, give or take the randomness; at 0 the shake stays
            // on one line.
            if (i > 0) ang = ang - 180f + Rng.Range(-_randomness, _randomness);
            // Tilts the direction towards Z. The vector built below keeps length 1, so strength
            // alone sets the distance.
            float depth = Rng.Range(-_randomness, _randomness) * MathUtil.DEG2RAD;
            float r = ang * MathUtil.DEG2RAD;
            var dir = new Vector3(MathF.Cos(r) * MathF.Cos(depth), MathF.Sin(r) * MathF.Cos(depth), MathF.Sin(depth));
            offs[i] = dir * (_strength * k);
        }
        // The last leg returns to the resting position, so the shake leaves no offset behind.
        offs[n - 1] = Vector3.Zero;
        var t = Make(TweenKind.SHAKE_POSITION, _so, _so, new Vector4(_snapping ? 1 : 0, 0, 0, 0), _duration);
        t.shakeOffsets = offs;
        // Gives each leg equal time; the default OutQuad would rush the first legs and drag the
        // last.
        t.SetEase(Ease.Linear);
        return t;
    }

    /// <summary>
    /// The component itself is the target, so killing the scene object's tweens leaves this one
    /// running.
    /// </summary>
    public static Tween TweenAlpha(this FadeGroup _g, float _to, float _duration) =>
        Make(TweenKind.FADE_GROUP_ALPHA, _g, null, new Vector4(_to, 0, 0, 0), _duration);

    public static Tween TweenAlpha(this Image _i, float _to, float _duration) =>
        Make(TweenKind.IMAGE_ALPHA, _i, null, new Vector4(_to, 0, 0, 0), _duration);

    public static Tween TweenAlpha(this Text _t, float _to, float _duration) =>
        Make(TweenKind.TEXT_ALPHA, _t, null, new Vector4(_to, 0, 0, 0), _duration);

    public static Tween TweenColor(this Image _i, Color _to, float _duration) =>
        Make(TweenKind.IMAGE_COLOR, _i, null, new Vector4(_to.r, _to.g, _to.b, _to.a), _duration);

    public static Tween TweenVolume(this AudioSource _a, float _to, float _duration) =>
        Make(TweenKind.VOLUME, _a, null, new Vector4(_to, 0, 0, 0), _duration);

    public static Tween TweenFloat(this Material _m, string _property, float _to, float _duration)
    {
        var t = Make(TweenKind.MATERIAL_FLOAT, _m, null, new Vector4(_to, 0, 0, 0), _duration);
        // Read and Apply need the name, so it must be set before the tween first advances.
        t.property = _property;
        return t;
    }

    /// <summary>A plain float from _from to _to, handed to _setter on every step; _target lets it be killed.</summary>
    public static Tween To(object _target, float _from, float _to, float _duration, Action<float> _setter)
    {
        var t = Make(TweenKind.FLOAT, _target, null, new Vector4(_to, 0, 0, 0), _duration);
        t.floatSetter = _setter;
        // Marks the start as given, so Capture leaves it alone.
        t.From(_from);
        return t;
    }
}
