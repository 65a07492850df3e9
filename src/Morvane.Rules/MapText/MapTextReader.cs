using System.Numerics;

namespace Morvane.Rules.MapText;

/// <summary>
/// Reads the section syntax shared by every map text: "name[n,n,…]" nine times, sections known by position only,
/// and the sections a variant carries after the nine when the text has them. A text is checked whole before
/// anything is returned, so a caller never applies half of a bad text.
/// </summary>
public static class MapTextReader
{
    private const int MAX_SHOWN_ELEMENT = 24;

    /// <summary>Reads <paramref name="_text"/>; "" gives empty sections. On failure the sections are empty and
    /// <paramref name="_error"/> says why.</summary>
    public static bool TryRead(string? _text, MapTextFormat _format, out MapSections _sections, out string _error) =>
        TryRead(_text, _format, null, out _sections, out _error);

    /// <summary>As above, and the entries must also fit <paramref name="_boardSize"/> (the board they are for).</summary>
    public static bool TryRead(string? _text, MapTextFormat _format, MapBoardSize? _boardSize,
        out MapSections _sections, out string _error)
    {
        _sections = new MapSections();
        _error = "";
        if (string.IsNullOrEmpty(_text)) return true;

        string? error = Read(_text, _format, _boardSize, _sections);
        if (error == null) return true;
        _sections.Clear();
        _error = _format.name + " rejected: " + error;
        return false;
    }

    private static string? Read(string _text, MapTextFormat _format, MapBoardSize? _boardSize, MapSections _sections)
    {
        ReadOnlySpan<char> text = _text;
        int start = 0;
        // The nine sections, then the variant's later sections where the text has them; anything else is not part
        // of the map.
        int count = Math.Max(MapTextFormat.SECTION_COUNT, _format.Count);
        for (int p = 0; p < count; p++)
        {
            int close = text[start..].IndexOf(']');
            if (close < 0)
            {
                // Fewer sections than there can be is fine; an unclosed one is not.
                if (!text[start..].IsWhiteSpace()) return $"text does not end with \"]\" (section {p}, \"{_format.GetSection(p).name}\", is unclosed)";
                return null;
            }
            var part = text.Slice(start, close);
            start += close + 1;
            int open = part.IndexOf('[');
            if (open < 0) return $"section {p} (\"{_format.GetSection(p).name}\") has no \"[\"";
            string? error = ReadSection(p, part[(open + 1)..], _format, _boardSize, _sections);
            if (error != null) return error;
            if (p < MapTextFormat.SECTION_COUNT) _sections.sectionCount = p + 1;
        }
        return null;
    }

    private static string? ReadSection(int _position, ReadOnlySpan<char> _content, MapTextFormat _format,
        MapBoardSize? _boardSize, MapSections _sections)
    {
        var section = _format.GetSection(_position);
        if (_content.IsEmpty) return null;

        bool keep = section.IsKept;
        bool center = keep && section.isCenter;
        var list = _sections.GetValues(_position);
        Span<int> centerValues = stackalloc int[MapSectionFormat.CENTER_VALUES];
        Span<bool> centerMinus = stackalloc bool[MapSectionFormat.CENTER_VALUES];

        int count = 0;
        var rest = _content;
        while (true)
        {
            int comma = rest.IndexOf(',');
            var element = comma < 0 ? rest : rest[..comma];
            if (!TryParseNumber(element, out int value, out bool minus))
                return $"section {_position} (\"{section.name}\"): element {count + 1} \"{Shown(element)}\" is not a number";
            if (center)
            {
                if (count < MapSectionFormat.CENTER_VALUES)
                {
                    centerValues[count] = value;
                    centerMinus[count] = minus;
                }
            }
            else if (keep) list.Add(value);
            count++;
            if (comma < 0) break;
            rest = rest[(comma + 1)..];
        }

        if (center)
        {
            if (count < MapSectionFormat.CENTER_VALUES)
                return $"section {_position} (\"{section.name}\") has {count} values, the centre needs {MapSectionFormat.CENTER_VALUES}";
            _sections.center = new Vector3(
                Coordinate(centerValues[0], centerMinus[0], centerValues[1]),
                Coordinate(centerValues[2], centerMinus[2], centerValues[3]),
                Coordinate(centerValues[4], centerMinus[4], centerValues[5]));
            return null;
        }
        if (!keep) return null;

        int width = section.entryWidth;
        if (count % width != 0)
            return $"section {_position} (\"{section.name}\") has {count} values, not a multiple of {width}";
        return _boardSize == null ? null : CheckFit(_position, section, list, _boardSize);
    }

    private static string? CheckFit(int _position, MapSectionFormat _section, List<int> _values, MapBoardSize _boardSize)
    {
        int width = _section.entryWidth;
        int entries = _values.Count / width;
        int cubes = _boardSize.GetCubes((BoardCubes)_position);
        if (cubes != MapBoardSize.UNLIMITED && entries > cubes)
            return $"section {_position} (\"{_section.name}\") has {entries} entries but the board has {cubes} such cubes";
        if (_boardSize.cells is { } cells && width >= MapSections.SQUARE_VALUES)
        {
            for (int k = 0; k < entries; k++)
            {
                int x = _values[k * width], z = _values[k * width + 2];
                if (!MapCells.Contains(cells, x, z))
                    return $"section {_position} (\"{_section.name}\"): entry {k + 1} at X {x}, Z {z} is off the board";
            }
        }
        return null;
    }

    /// <summary>Whole part and hundredths, the hundredths taking the whole part's sign. The sign is the one written,
    /// so "-0" with "50" is −0.5.</summary>
    private static float Coordinate(int _whole, bool _minus, int _hundredths)
    {
        double magnitude = (Math.Abs((long)_whole) * 100 + (long)_hundredths) / 100.0;
        return (float)(_minus ? -magnitude : magnitude);
    }

    /// <summary>An optional minus sign and decimal digits, within the range of a 32-bit integer.</summary>
    private static bool TryParseNumber(ReadOnlySpan<char> _element, out int _value, out bool _minus)
    {
        _value = 0;
        _minus = _element.Length > 0 && _element[0] == '-';
        var digits = _minus ? _element[1..] : _element;
        if (digits.IsEmpty) return false;
        long magnitude = 0;
        foreach (char c in digits)
        {
            if (c < '0' || c > '9') return false;
            magnitude = magnitude * 10 + (c - '0');
            if (magnitude > (long)int.MaxValue + 1) return false;
        }
        long value = _minus ? -magnitude : magnitude;
        if (value > int.MaxValue) return false;
        _value = (int)value;
        return true;
    }

    private static string Shown(ReadOnlySpan<char> _element) =>
        _element.Length <= MAX_SHOWN_ELEMENT ? _element.ToString() : _element[..MAX_SHOWN_ELEMENT].ToString() + "…";
}
