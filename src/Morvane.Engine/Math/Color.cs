/*
 * Holds a colour as four floats and builds new ones by parsing hex, blending or scaling. Nothing
 * here clamps, so a factor above 1 can push components out of 0..1.
 */
using System.Globalization;

namespace Morvane.Engine;

/// <summary>An sRGB colour with straight alpha, components 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);

    public Color WithAlpha(float _a) => new(r, g, b, _a);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string _hex, float _alpha = 1f)
    {
        var s = _hex.StartsWith('#') ? _hex[1..] : _hex;
        if (s.Length != 6 && s.Length != 8)
            throw new FormatException($"colour '{_hex}' is not #RRGGBB");
        // For "#141B34" the red byte is 0x14, which is 20, giving 20 / 255 or about 0.078.
        int v = int.Parse(s[..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // Alpha digits in the text win over _alpha: "80" gives 128 / 255, about 0.5.
        float a = s.Length == 8 ? int.Parse(s[6..], NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f : _alpha;
        return new Color(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, a);
    }

    public static Color Lerp(Color _a, Color _b, float _t) =>
        new(_a.r + (_b.r - _a.r) * _t, _a.g + (_b.g - _a.g) * _t, _a.b + (_b.b - _a.b) * _t, _a.a + (_b.a - _a.a) * _t);

    /// <summary>
    /// Alpha stays as it was, so scaling changes brightness but not opacity.
    /// </summary>
    public static Color operator *(Color _c, float _k) => new(_c.r * _k, _c.g * _k, _c.b * _k, _c.a);
}
