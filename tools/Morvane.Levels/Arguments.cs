using System.Globalization;

namespace Morvane.Levels;

/// <summary>A command's words: the paths it was given, and the options it knows, each read once. An option it does
/// not know, one without its value or a value that does not read is a <see cref="UsageException"/>.</summary>
public sealed class Arguments
{
    public readonly List<string> paths = new();
    private readonly HashSet<string> flags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <param name="_flags">options that stand alone (--parallel)</param>
    /// <param name="_options">options followed by a value (--seed N)</param>
    public static Arguments Parse(IEnumerable<string> _args, string[] _flags, string[] _options)
    {
        var a = new Arguments();
        var words = _args.ToArray();
        for (int i = 0; i < words.Length; i++)
        {
            var w = words[i];
            if (!w.StartsWith("--", StringComparison.Ordinal)) { a.paths.Add(w); continue; }
            if (Array.IndexOf(_flags, w) >= 0) { a.flags.Add(w); continue; }
            if (Array.IndexOf(_options, w) < 0) throw new UsageException($"unknown option {w}");
            if (i + 1 >= words.Length || words[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new UsageException($"{w} wants a value");
            a.values[w] = words[++i];
        }
        return a;
    }

    public bool Has(string _flag) => flags.Contains(_flag);

    public string Text(string _name, string _default) => values.GetValueOrDefault(_name, _default);

    public int Int(string _name, int _default, int _least = int.MinValue)
    {
        if (!values.TryGetValue(_name, out var v)) return _default;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < _least)
            throw new UsageException($"{_name} wants a whole number{(_least > int.MinValue ? $" of at least {_least}" : "")}, not \"{v}\"");
        return n;
    }

    public double Number(string _name, double _default)
    {
        if (!values.TryGetValue(_name, out var v)) return _default;
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double x) || !double.IsFinite(x) || x < 0)
            throw new UsageException($"{_name} wants a number of seconds, not \"{v}\"");
        return x;
    }

    /// <summary>A range written A..B, or null when the option is not given.</summary>
    public (int lo, int hi)? Range(string _name)
    {
        if (!values.TryGetValue(_name, out var v)) return null;
        var parts = v.Split("..");
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int lo)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int hi)
            && lo >= 0 && lo <= hi)
            return (lo, hi);
        throw new UsageException($"{_name} wants a range A..B, not \"{v}\"");
    }
}
