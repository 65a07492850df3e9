using System.Globalization;

namespace Morvane.Server.Content;

/// <summary>Shape checks for the two board texts the daily level carries, so a broken pool file never reaches a player.</summary>
public static class MapText
{
    private const int Sections = 9;
    private static readonly int[] EntireWidths = [6, 3, 3, 3, 3, 3, 4, 4, 4];

    /// <summary>Splits a text into its nine sections of numbers; null when the text is not nine well-formed sections.</summary>
    public static int[][]? Split(string text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 64 * 1024 || !text.EndsWith(']'))
            return null;
        var parts = text[..^1].Split(']');
        if (parts.Length != Sections)
            return null;
        var sections = new int[Sections][];
        for (var p = 0; p < Sections; p++)
        {
            var open = parts[p].IndexOf('[');
            if (open < 0 || parts[p].IndexOf('[', open + 1) >= 0)
                return null;
            var name = parts[p][..open];
            if (!name.All(char.IsAsciiLetter))
                return null;
            var body = parts[p][(open + 1)..];
            if (body.Length == 0)
            {
                sections[p] = [];
                continue;
            }
            var items = body.Split(',');
            sections[p] = new int[items.Length];
            for (var i = 0; i < items.Length; i++)
                if (!int.TryParse(items[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out sections[p][i]))
                    return null;
        }
        return sections;
    }

    /// <summary>An entire-map text: a six-number centre, squares in threes, pieces in fours, at least one player.</summary>
    public static string? CheckEntire(string text)
    {
        var s = Split(text);
        if (s is null)
            return "not nine sections of whole numbers";
        if (s[0].Length != 6)
            return "the centre needs six numbers";
        for (var p = 1; p < Sections; p++)
            if (s[p].Length % EntireWidths[p] != 0)
                return $"section {p} is not made of groups of {EntireWidths[p]}";
        if (s[7].Length + s[8].Length == 0)
            return "no player cube";
        if (s[4].Length + s[5].Length == 0)
            return "no goal";
        for (var p = 6; p < Sections; p++)
            for (var i = 3; i < s[p].Length; i += 4)
                if (s[p][i] is not (0 or 1))
                    return "a piece's left-the-board flag must be 0 or 1";
        return null;
    }

    /// <summary>A partial-map text that fits the board of <paramref name="entire"/>: one floor per lift and one entry per piece.</summary>
    public static string? CheckSolved(string text, string entire)
    {
        var s = Split(text);
        var e = Split(entire);
        if (s is null || e is null)
            return "not nine sections of whole numbers";
        foreach (var p in new[] { 0, 1, 2, 4, 5 })
            if (s[p].Length != 0)
                return $"section {p} must be empty";
        if (s[3].Length != e[3].Length / 3)
            return "one floor per lift expected";
        for (var p = 6; p < Sections; p++)
        {
            if (s[p].Length != e[p].Length)
                return $"section {p} must hold one entry per piece of the board";
            for (var i = 3; i < s[p].Length; i += 4)
                if (s[p][i] is not (0 or 1))
                    return "a piece's left-the-board flag must be 0 or 1";
        }
        return null;
    }
}
