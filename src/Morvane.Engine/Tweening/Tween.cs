/*
 * Holds the settings and progress of one tween, and reads and writes the value it animates. Tweens
 * drives it: Capture stores the start value once the delay is over, then Apply writes the value
 * for each eased progress. Most kinds share one Vector4 blend, with single numbers kept in X;
 * rotations use the quaternion pair and shakes their offset table. The fluent methods only set
 * fields and return the same tween, so they can be chained after it has been queued.
 */
using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// Restart plays each pass from the start value; Yoyo plays every second pass backwards.
/// </summary>
public enum LoopType { Restart, Yoyo }

/// <summary>
/// Order matters: IsTransform treats kinds up to SHAKE_POSITION as transform kinds, so a new one
/// belongs before it.
/// </summary>
public enum TweenKind
{
    POSITION, LOCAL_POSITION, LOCAL_Y, LOCAL_ROTATION, ROTATION, SCALE, ANCHORED_POSITION, SHAKE_POSITION,
    FADE_GROUP_ALPHA, IMAGE_ALPHA, TEXT_ALPHA, IMAGE_COLOR, VOLUME, MATERIAL_FLOAT, FLOAT,
}

/// <summary>
/// One timed value animation. The start value is captured when the tween starts (after its delay) unless given
/// with From. Fluent set-up: SetDelay, SetEase, SetLoops, OnUpdate, OnComplete.
/// </summary>
public sealed class Tween
{
    internal TweenKind kind;
    /// <summary>
    /// Compared by reference when tweens are killed or looked up.
    /// </summary>
    internal object target = null!;
    internal SceneObject? transformTarget;
    /// <summary>
    /// A shake uses these differently: from is the resting position and to.X is the snapping flag.
    /// </summary>
    internal Vector4 from, to;
    /// <summary>
    /// Capture fills qFrom from the object even when From was called.
    /// </summary>
    internal Quaternion qFrom, qTo;
    internal bool explicitFrom;
    internal string? property;
    internal Action<float>? floatSetter;
    internal Vector3[]? shakeOffsets;

    public float duration { get; internal set; }
    public float delay { get; private set; }
    public Ease ease { get; private set; } = Ease.OutQuad;
    public int loops { get; private set; } = 1;
    public LoopType loopType { get; private set; }
    internal Action? onUpdate;
    internal Action? onComplete;

    internal float delayElapsed;
    /// <summary>
    /// Time within the current pass, not since the start; completedLoops counts the passes before
    /// it.
    /// </summary>
    internal float elapsed;
    internal int completedLoops;
    internal bool started;
    internal bool killed;

    public bool isActive => !killed;
    /// <summary>
    /// False during the delay, while isActive is already true.
    /// </summary>
    public bool isPlaying => !killed && started;
    public object Target => target;
    public TweenKind Kind => kind;

    public Tween SetDelay(float _delay) { delay = _delay < 0 ? 0 : _delay; return this; }
    public Tween SetEase(Ease _ease) { ease = _ease; return this; }

    /// <summary>_loops: how many times to play (-1 forever).</summary>
    public Tween SetLoops(int _loops, LoopType _type = LoopType.Restart)
    {
        // Zero becomes one play; any negative count repeats forever.
        loops = _loops == 0 ? 1 : _loops;
        loopType = _type;
        return this;
    }

    public Tween OnUpdate(Action _step) { onUpdate += _step; return this; }
    public Tween OnComplete(Action _step) { onComplete += _step; return this; }

    /// <summary>
    /// Fills X only, which suits the kinds that animate a single number.
    /// </summary>
    public Tween From(float _value) { from = new Vector4(_value, 0, 0, 0); explicitFrom = true; return this; }
    public Tween From(Vector3 _value) { from = new Vector4(_value, 0); explicitFrom = true; return this; }

    public void Kill(bool _complete = false) => Tweens.KillTween(this, _complete);

    internal bool IsTransform => transformTarget != null && kind <= TweenKind.SHAKE_POSITION;

    // ---- values ----

    internal Vector4 Read()
    {
        var so = transformTarget;
        switch (kind)
        {
            case TweenKind.POSITION: return new Vector4(so!.worldPosition, 0);
            case TweenKind.LOCAL_POSITION:
            case TweenKind.SHAKE_POSITION: return new Vector4(so!.localPosition, 0);
            case TweenKind.LOCAL_Y: return new Vector4(so!.localPosition.Y, 0, 0, 0);
            case TweenKind.SCALE: return new Vector4(so!.localScale, 0);
            case TweenKind.ANCHORED_POSITION:
            {
                // Objects without a rect use the X and Y of their local position instead.
                var a = so!.rect != null ? so.rect.anchoredPosition : new Vector2(so.localPosition.X, so.localPosition.Y);
                return new Vector4(a, 0, 0);
            }
            case TweenKind.FADE_GROUP_ALPHA: return new Vector4(((FadeGroup)target).alpha, 0, 0, 0);
            case TweenKind.IMAGE_ALPHA: return new Vector4(((Image)target).color.a, 0, 0, 0);
            case TweenKind.TEXT_ALPHA: return new Vector4(((Text)target).color.a, 0, 0, 0);
            case TweenKind.IMAGE_COLOR: { var c = ((Image)target).color; return new Vector4(c.r, c.g, c.b, c.a); }
            case TweenKind.VOLUME: return new Vector4(((AudioSource)target).volume, 0, 0, 0);
            case TweenKind.MATERIAL_FLOAT: return new Vector4(((Material)target).GetFloat(property!), 0, 0, 0);
            // FLOAT has no property to read, so its start value must come from From, as Tweens.To
            // arranges.
            default: return from;
        }
    }

    /// <summary>
    /// Runs when the delay ends, so changes made to the target during the delay are part of the
    /// start value.
    /// </summary>
    internal void Capture()
    {
        if (kind == TweenKind.LOCAL_ROTATION) { qFrom = transformTarget!.localRotation; return; }
        if (kind == TweenKind.ROTATION) { qFrom = transformTarget!.worldRotation; return; }
        if (!explicitFrom) from = Read();
    }

    /// <summary>
    /// _k may leave the range 0 to 1 with back and elastic eases, and the blend then extrapolates:
    /// from 0 to 10 at 1.1 gives 11.
    /// </summary>
    internal void Apply(float _k)
    {
        if (kind == TweenKind.LOCAL_ROTATION) { transformTarget!.localRotation = Quaternion.Slerp(qFrom, qTo, _k); return; }
        if (kind == TweenKind.ROTATION) { transformTarget!.worldRotation = Quaternion.Slerp(qFrom, qTo, _k); return; }
        if (kind == TweenKind.SHAKE_POSITION) { ApplyShake(_k); return; }
        var v = from + (to - from) * _k;
        var so = transformTarget;
        switch (kind)
        {
            case TweenKind.POSITION: so!.worldPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LOCAL_POSITION: so!.localPosition = new Vector3(v.X, v.Y, v.Z); break;
            // X and Z are read afresh at each step, so something else can move them meanwhile.
            case TweenKind.LOCAL_Y: { var p = so!.localPosition; p.Y = v.X; so.localPosition = p; break; }
            case TweenKind.SCALE: so!.localScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.ANCHORED_POSITION:
                if (so!.rect != null) so.rect.anchoredPosition = new Vector2(v.X, v.Y);
                else so.localPosition = new Vector3(v.X, v.Y, so.localPosition.Z);
                break;
            case TweenKind.FADE_GROUP_ALPHA: ((FadeGroup)target).alpha = v.X; break;
            case TweenKind.IMAGE_ALPHA: { var i = (Image)target; i.color = i.color.WithAlpha(v.X); break; }
            case TweenKind.TEXT_ALPHA: { var t = (Text)target; t.color = t.color.WithAlpha(v.X); break; }
            case TweenKind.IMAGE_COLOR: ((Image)target).color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenKind.VOLUME: ((AudioSource)target).volume = v.X; break;
            case TweenKind.MATERIAL_FLOAT: ((Material)target).SetFloat(property!, v.X); break;
            case TweenKind.FLOAT: floatSetter?.Invoke(v.X); break;
        }
    }

    // The shake walks through precomputed offsets; the eased progress picks the leg, the leg is linear.
    private void ApplyShake(float _k)
    {
        var offs = shakeOffsets!;
        var basePos = new Vector3(from.X, from.Y, from.Z);
        // With 4 offsets and _k = 0.6, f is 2.4: the shake is 0.4 of the way from offs[1] to
        // offs[2]. Clamping keeps the index from going negative.
        float f = MathUtil.Clamp01(_k) * offs.Length;
        int i = (int)f;
        Vector3 off;
        // Reached when _k is 1; there is no further leg to blend into.
        if (i >= offs.Length) off = offs[^1];
        else
        {
            // The first leg starts at the resting position, which has no entry in the table.
            var prev = i == 0 ? Vector3.Zero : offs[i - 1];
            off = Vector3.Lerp(prev, offs[i], f - i);
        }
        var p = basePos + off;
        if (to.X > 0) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)); // snapping
        transformTarget!.localPosition = p;
    }
}
