using System.Numerics;
using System.Text;

namespace Morvane.Rules.MapText;

/// <summary>
/// Writes map texts: all nine sections in order, then any later section of the variant that has entries;
/// integers in plain decimal, the centre's coordinates with two decimals and a decimal comma (2.5 → "2,50", the
/// two numbers 2 and 50).
/// </summary>
public static class MapTextWriter
{
    public static string Write(MapSections _sections, MapTextFormat _format)
    {
        var sb = new StringBuilder(EstimateLength(_sections));
        for (int p = 0; p < MapTextFormat.SECTION_COUNT; p++)
        {
            var section = _format.GetSection(p);
            sb.Append(section.name).Append('[');
            if (section.entryWidth > 0)
            {
                if (section.isCenter)
                {
                    if (_sections.center is { } c) AppendCenter(sb, c);
                }
                else AppendValues(sb, _sections.GetValues(p));
            }
            sb.Append(']');
        }
        for (int p = MapTextFormat.SECTION_COUNT; p < _format.Count; p++)
        {
            var values = _sections.GetValues(p);
            if (values.Count == 0 || _format.GetSection(p).entryWidth == 0) continue;
            sb.Append(_format.GetSection(p).name).Append('[');
            AppendValues(sb, values);
            sb.Append(']');
        }
        return sb.ToString();
    }

    private static int EstimateLength(MapSections _sections)
    {
        int n = 128;
        for (int p = 0; p < MapTextFormat.MAX_SECTIONS; p++) n += _sections.GetValues(p).Count * 4;
        return n;
    }

    private static void AppendValues(StringBuilder _sb, List<int> _values)
    {
        for (int i = 0; i < _values.Count; i++)
        {
            if (i > 0) _sb.Append(',');
            AppendInt(_sb, _values[i]);
        }
    }

    private static void AppendCenter(StringBuilder _sb, Vector3 _center)
    {
        AppendCoordinate(_sb, _center.X);
        _sb.Append(',');
        AppendCoordinate(_sb, _center.Y);
        _sb.Append(',');
        AppendCoordinate(_sb, _center.Z);
    }

    /// <summary>Rounded to hundredths, halves to even; −0.5 is written "-0,50" and the reader keeps that sign.</summary>
    private static void AppendCoordinate(StringBuilder _sb, float _value)
    {
        double rounded = Math.Round((double)_value * 100, MidpointRounding.ToEven);
        long hundredths = double.IsFinite(rounded) ? (long)rounded : 0;
        long magnitude = Math.Abs(hundredths);
        if (hundredths < 0) _sb.Append('-');
        AppendLong(_sb, magnitude / 100);
        _sb.Append(',');
        long fraction = magnitude % 100;
        _sb.Append((char)('0' + fraction / 10)).Append((char)('0' + fraction % 10));
    }

    // Culture-free on purpose: a map text reads the same whatever the player's language.
    private static void AppendInt(StringBuilder _sb, int _value)
    {
        if (_value < 0) _sb.Append('-');
        AppendLong(_sb, Math.Abs((long)_value));
    }

    private static void AppendLong(StringBuilder _sb, long _magnitude)
    {
        Span<char> digits = stackalloc char[20];
        int n = digits.Length;
        do
        {
            digits[--n] = (char)('0' + _magnitude % 10);
            _magnitude /= 10;
        } while (_magnitude > 0);
        _sb.Append(digits[n..]);
    }
}
