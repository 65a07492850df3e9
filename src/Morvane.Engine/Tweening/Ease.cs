/*
 * Turns linear progress into eased progress. Evaluate clamps its input, then picks one closed
 * formula per ease, with OutBounce shared by the three bounce eases. Nothing is stored between
 * calls, so a tween can ask for any point in any order, including backwards. The InOut forms split
 * at 0.5 and fit a half-size In curve to a half-size Out curve.
 */
namespace Morvane.Engine;

/// <summary>The standard Penner eases. A tween that names none uses OutQuad.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

public static class Easing
{
    /// <summary>
    /// Sets how far the back eases overshoot: with this value InBack dips to about -0.1 before
    /// rising.
    /// </summary>
    private const float BACK = 1.70158f;
    /// <summary>
    /// Length of one full swing, measured in progress from 0 to 1.
    /// </summary>
    private const float ELASTIC_PERIOD = 0.3f;

    /// <summary>Eased progress for t in [0, 1]; the elastic and back eases overshoot.</summary>
    public static float Evaluate(Ease _ease, float _t)
    {
        // Out-of-range input becomes exactly 0 or 1, which the equality tests in the expo and
        // elastic cases rely on.
        float t = _t <= 0 ? 0 : (_t >= 1 ? 1 : _t);
        switch (_ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // At 0.25 this gives 2 * 0.0625 = 0.125, and at 0.75 it gives 1 - 0.25 / 2 = 0.875, so
            // the halves mirror each other.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1 - MathF.Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return 1 - MathF.Pow(1 - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16 * t * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 5) / 2;
            // The power alone would give about 0.001 at the start instead of 0.
            case Ease.InExpo: return t == 0 ? 0 : MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t == 0 || t == 1) return t;
                return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.InCirc: return 1 - MathF.Sqrt(1 - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1 - (t - 1) * (t - 1));
            case Ease.InOutCirc:
                return t < 0.5f ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2;
            case Ease.InElastic:
                if (t == 0 || t == 1) return t;
                // The quarter-period shift puts the sine at -1 when t reaches 1, so the curve
                // meets 1 there.
                return -MathF.Pow(2, 10 * (t - 1)) * MathF.Sin((t - 1 - ELASTIC_PERIOD / 4) * (2 * MathF.PI) / ELASTIC_PERIOD);
            case Ease.OutElastic:
                if (t == 0 || t == 1) return t;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t - ELASTIC_PERIOD / 4) * (2 * MathF.PI) / ELASTIC_PERIOD) + 1;
            case Ease.InOutElastic:
            {
                if (t == 0 || t == 1) return t;
                const float p = ELASTIC_PERIOD * 1.5f;
                float s = p / 4;
                // Runs from -1 to 1; both branches give 0.5 at the middle, so the halves join.
                float u = t * 2 - 1;
                return u < 0
                    ? -0.5f * MathF.Pow(2, 10 * u) * MathF.Sin((u - s) * (2 * MathF.PI) / p)
                    : MathF.Pow(2, -10 * u) * MathF.Sin((u - s) * (2 * MathF.PI) / p) * 0.5f + 1;
            }
            case Ease.InBack: return t * t * ((BACK + 1) * t - BACK);
            case Ease.OutBack: { float u = t - 1; return u * u * ((BACK + 1) * u + BACK) + 1; }
            case Ease.InOutBack:
            {
                // Each half is drawn at half size, so the larger constant keeps the overshoot near
                // 0.1.
                const float s = BACK * 1.525f;
                return t < 0.5f
                    ? (MathF.Pow(2 * t, 2) * ((s + 1) * 2 * t - s)) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((s + 1) * (t * 2 - 2) + s) + 2) / 2;
            }
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas with low points at 1 - 1/4, 1 - 1/16 and 1 - 1/64 after the first. Since n
    /// equals d squared, t = 0.5 lies 0.125 / d before the second centre and gives 0.015625 + 0.75
    /// = 0.765625.
    /// </summary>
    private static float OutBounce(float _t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (_t < 1 / d) return n * _t * _t;
        if (_t < 2 / d) { _t -= 1.5f / d; return n * _t * _t + 0.75f; }
        if (_t < 2.5f / d) { _t -= 2.25f / d; return n * _t * _t + 0.9375f; }
        _t -= 2.625f / d;
        return n * _t * _t + 0.984375f;
    }
}
