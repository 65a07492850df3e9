using System.Reflection;
using Morvane.Rules.Levels;

namespace Morvane.Game.Content;

/// <summary>
/// The level files shipped inside the game (content/levels, embedded at build time). Files that fail to parse
/// are logged once and treated as missing.
/// </summary>
public static class LevelLibrary
{
    private static readonly Dictionary<int, LevelFile?> cache = new();
    private static readonly Assembly assembly = typeof(LevelLibrary).Assembly;

    public static bool Exists(int _level) => Get(_level) != null;

    public static LevelFile? Get(int _level)
    {
        lock (cache)
        {
            if (cache.TryGetValue(_level, out var f)) return f;
        }
        // Read outside the lock, so a reader on another thread never holds this one up; the first one kept wins.
        var loaded = Load(_level);
        lock (cache)
        {
            if (cache.TryGetValue(_level, out var f)) return f;
            cache[_level] = loaded;
            return loaded;
        }
    }

    /// <summary>
    /// Reads every embedded level into the cache (the program runs it on a worker while its window opens): the
    /// level a player opens and the solved positions the game lists after logging in are then read already.
    /// </summary>
    public static void Preload()
    {
        foreach (var n in Numbers()) Get(n);
    }

    private static LevelFile? Load(int _level)
    {
        using var s = assembly.GetManifestResourceStream($"levels/{_level:000}.json");
        if (s == null) return null;
        using var r = new StreamReader(s);
        try { return LevelFile.Parse(r.ReadToEnd()); }
        catch (LevelFormatException e)
        {
            Morvane.Engine.Log.Error($"Level {_level} file rejected: {e.Message}");
            return null;
        }
    }

    /// <summary>Every embedded level number, ascending.</summary>
    public static IReadOnlyList<int> Numbers()
    {
        var list = new List<int>();
        foreach (var n in assembly.GetManifestResourceNames())
            if (n.StartsWith("levels/", StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal) &&
                int.TryParse(n.AsSpan(7, n.Length - 12), out var k))
                list.Add(k);
        list.Sort();
        return list;
    }

    /// <summary>Replaces an embedded level (tests use it for fixtures).</summary>
    public static void Override(int _level, LevelFile? _file) { lock (cache) cache[_level] = _file; }

    public static void ResetStatics() { lock (cache) cache.Clear(); }
}
