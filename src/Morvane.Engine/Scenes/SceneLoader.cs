namespace Morvane.Engine;

/// <summary>
/// Loads scenes by name. A load requested during a frame happens at the end of that frame: every object not
/// marked to survive loads is destroyed, then the new scene is built and woken. The last request of a frame wins.
/// </summary>
public static class SceneLoader
{
    private static string? pending;

    public static string activeSceneName { get; private set; } = "";
    public static int loadCount { get; private set; }

    /// <summary>Raised after a scene has been built and woken.</summary>
    public static event Action<string>? SceneLoaded;

    public static bool Exists(string _name) => SceneCatalog.Contains(_name);

    /// <summary>Requests a load at the end of the current frame. Returns false if no scene has that name.</summary>
    public static bool LoadScene(string _name)
    {
        if (!SceneCatalog.Contains(_name))
        {
            Log.Error($"Scene '{_name}' is not in the catalogue");
            return false;
        }
        pending = _name;
        return true;
    }

    /// <summary>Loads at once, outside a frame (the host's first scene, tests).</summary>
    public static void LoadSceneNow(string _name)
    {
        pending = null;
        if (!SceneCatalog.TryGet(_name, out var builder))
        {
            Log.Error($"Scene '{_name}' is not in the catalogue");
            return;
        }
        var roots = World.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
            if (!roots[i].dontDestroyOnLoad) World.DestroyNow(roots[i]);
        World.FlushDestroyed();
        EventSystem.SetSelectedGameObject(null);
        activeSceneName = _name;
        loadCount++;
        using (World.Build()) builder();
        World.FlushDestroyed(); // copies that removed themselves while waking
        SceneLoaded?.Invoke(_name);
    }

    internal static void ApplyPendingLoad()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        LoadSceneNow(name);
    }

    internal static void Reset()
    {
        pending = null;
        activeSceneName = "";
        loadCount = 0;
        SceneLoaded = null;
    }
}
