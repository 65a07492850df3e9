namespace Morvane.Engine;

/// <summary>Templates by resource path ("Prefabs/Pieces/Box"): each builder makes a fresh object tree.</summary>
public static class Prefabs
{
    private static readonly Dictionary<string, Func<SceneObject?, SceneObject>> builders = new(StringComparer.Ordinal);

    public static void Register(string _path, Func<SceneObject?, SceneObject> _builder) => builders[_path] = _builder;

    public static bool Exists(string _path) => builders.ContainsKey(_path);

    /// <summary>Builds the template under _parent (or as a root) and wakes it. Null, logged, if the path is unknown.</summary>
    public static SceneObject? Instantiate(string _path, SceneObject? _parent = null)
    {
        if (!builders.TryGetValue(_path, out var b))
        {
            Log.Error($"Prefab '{_path}' not found");
            return null;
        }
        using (World.Build()) return b(_parent);
    }

    public static void Clear() => builders.Clear();
}
