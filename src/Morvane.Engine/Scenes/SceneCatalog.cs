namespace Morvane.Engine;

/// <summary>The game's scenes by name: each builder creates the scene's objects.</summary>
public static class SceneCatalog
{
    private static readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    private static Func<string, Action?>? resolver;

    public static void Register(string _name, Action _builder) => builders[_name] = _builder;

    /// <summary>Builds scenes whose names follow a pattern (e.g. every level) when no fixed builder matches.</summary>
    public static void SetResolver(Func<string, Action?>? _resolver) => resolver = _resolver;

    public static bool Contains(string _name) => TryGet(_name, out _);

    public static bool TryGet(string _name, out Action _builder)
    {
        if (builders.TryGetValue(_name, out var b)) { _builder = b; return true; }
        var r = resolver?.Invoke(_name);
        _builder = r!;
        return r != null;
    }

    public static void Clear() { builders.Clear(); resolver = null; }
}
