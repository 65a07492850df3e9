namespace Morvane.Engine;

/// <summary>
/// Everything that is loaded, and the frame loop. One frame: the host feeds Input and Time; the event system turns
/// the pointer into widget events; components Start (first frame only) and Update in creation order; routines
/// resume; tweens advance and fire their completion steps; particles and audio advance; destroyed objects are
/// removed; a requested scene load happens. Then the host draws.
/// </summary>
public static class World
{
    private static readonly List<SceneObject> roots = new();
    private static readonly List<Component> components = new();
    // What the frame loop still has to visit: components not yet started, and those with an Update of their own.
    private static readonly List<Component> ticking = new();
    private static bool compactTicking;
    private static readonly List<MeshRenderer> meshRenderers = new();
    private static readonly List<Component> pendingAwake = new();
    private static readonly List<SceneObject> pendingDestroy = new();
    private static long nextOrder;
    private static int buildDepth;
    private static bool compactComponents;

    public static IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Components in creation order (destroyed ones are pruned at the end of each frame).</summary>
    public static IReadOnlyList<Component> AllComponents => components;

    /// <summary>The mesh renderers among them, in creation order (what the host draws).</summary>
    public static IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;

    /// <summary>Changes whenever an object is activated, deactivated, moved in the tree or destroyed.</summary>
    internal static int hierarchyVersion;

    private static readonly List<MeshRenderer> changedMeshes = new();
    private static int meshListVersion;

    /// <summary>
    /// Changes whenever a mesh renderer is added or removed or any object is activated, deactivated, moved in the
    /// tree or destroyed: what was drawn before may no longer be, so a renderer that keeps last frame's meshes
    /// gathers them all again.
    /// </summary>
    public static long meshesVersion => ((long)meshListVersion << 32) | (uint)hierarchyVersion;

    /// <summary>
    /// Mesh renderers whose transform, mesh, material or flags changed since the last TakeChangedMeshes, each once.
    /// </summary>
    public static IReadOnlyList<MeshRenderer> ChangedMeshes => changedMeshes;

    /// <summary>Forgets the changed meshes once the renderer has read them.</summary>
    public static void TakeChangedMeshes()
    {
        for (int i = 0; i < changedMeshes.Count; i++) changedMeshes[i].changeNoted = false;
        changedMeshes.Clear();
    }

    internal static void NoteMeshChange(MeshRenderer _mr)
    {
        if (_mr.changeNoted) return;
        _mr.changeNoted = true;
        changedMeshes.Add(_mr);
    }


    internal static void AddRoot(SceneObject _so) => roots.Add(_so);
    internal static void RemoveRoot(SceneObject _so) => roots.Remove(_so);
    internal static int RootIndex(SceneObject _so) => roots.IndexOf(_so);

    internal static void SetRootIndex(SceneObject _so, int _index)
    {
        roots.Remove(_so);
        roots.Insert(Math.Clamp(_index, 0, roots.Count), _so);
    }

    internal static void RegisterComponent(Component _c)
    {
        _c.order = nextOrder++;
        components.Add(_c);
        ticking.Add(_c);
        if (_c is MeshRenderer mr) { meshRenderers.Add(mr); meshListVersion++; }
        if (buildDepth > 0) pendingAwake.Add(_c);
        else Awake(_c);
    }

    private static void Awake(Component _c)
    {
        if (_c.awoken || _c.destroyed) return;
        _c.awoken = true;
        try { _c.Awake(); }
        catch (Exception e) { Failures.Report($"{_c}: Awake", e); }
    }

    /// <summary>
    /// Defers Awake while a scene or template is being built, so managers see their whole tree when they wake.
    /// Dispose the result to wake what was built, in creation order.
    /// </summary>
    public static BuildScope Build() { buildDepth++; return new BuildScope(); }

    public readonly struct BuildScope : IDisposable
    {
        public void Dispose()
        {
            buildDepth--;
            if (buildDepth > 0) return;
            // Awake may add components (and so more pending ones); drain in order.
            for (int i = 0; i < pendingAwake.Count; i++) Awake(pendingAwake[i]);
            pendingAwake.Clear();
        }
    }

    /// <summary>
    /// The frame step of a host without a device of its own (tests, scripted tours, benchmarks): a new frame of
    /// Input, the frame's input fed, then the frame moved on (by default <see cref="Advance"/>).
    /// </summary>
    public static void RunFrame(float _dt, Action? _feed = null, Action<float>? _advance = null)
    {
        Input.NewFrame();
        _feed?.Invoke();
        (_advance ?? Advance)(_dt);
    }

    /// <summary>Time moves on by _dt and the world runs its frame.</summary>
    public static void Advance(float _dt)
    {
        Time.Advance(_dt);
        Tick();
    }

    /// <summary>Runs one frame of game logic. The host has already fed Input and Time.</summary>
    public static void Tick()
    {
        EventSystem.Process();

        int count = ticking.Count;
        for (int i = 0; i < count; i++)
        {
            var c = ticking[i];
            if (!c.awoken || c.destroyed || !c.enabled || !c.sceneObject.activeInHierarchy) continue;
            if (!c.started)
            {
                c.started = true;
                try { c.Start(); }
                catch (Exception e) { Failures.Report($"{c}: Start", e); }
                // Most components (meshes, colliders, cubes) only draw or answer rays: once started, nothing to run.
                if (!c.updates) compactTicking = true;
                if (c.destroyed || !c.updates) continue;
            }
            try { c.Update(); }
            catch (Exception e) { Failures.Report($"{c}: Update", e); }
        }

        Routines.Tick();
        Tweens.Tick(Time.deltaTime);
        ParticleEffect.TickAll(Time.deltaTime);
        AudioSource.TickAll(Time.deltaTime);
        FlushDestroyed();
        SceneLoader.ApplyPendingLoad();
    }

    internal static void Destroy(SceneObject _so)
    {
        if (_so.isDestroyed || _so.pendingDestroy) return;
        _so.pendingDestroy = true;
        pendingDestroy.Add(_so);
    }

    /// <summary>Destroys a component alone at the end of the frame.</summary>
    public static void Destroy(Component _c)
    {
        if (_c.destroyed) return;
        DestroyComponent(_c);
        _c.sceneObject.RemoveComponent(_c);
    }

    /// <summary>Removes everything marked for destruction (OnDestroy runs depth first, children before parents).</summary>
    public static void FlushDestroyed()
    {
        for (int i = 0; i < pendingDestroy.Count; i++)
        {
            var so = pendingDestroy[i];
            if (so.isDestroyed) continue;
            DestroyTree(so);
            so.DetachDestroyed();
        }
        pendingDestroy.Clear();
        if (compactComponents)
        {
            components.RemoveAll(_c => _c.destroyed);
            if (meshRenderers.RemoveAll(_c => _c.destroyed) > 0) meshListVersion++;
            changedMeshes.RemoveAll(_c => _c.destroyed);
            compactTicking = true;
            compactComponents = false;
        }
        if (compactTicking)
        {
            ticking.RemoveAll(_c => _c.destroyed || (_c.started && !_c.updates));
            compactTicking = false;
        }
    }

    /// <summary>Destroys an object and its subtree at once (scene unloads).</summary>
    internal static void DestroyNow(SceneObject _so)
    {
        if (_so.isDestroyed) return;
        DestroyTree(_so);
        _so.DetachDestroyed();
    }

    private static void DestroyTree(SceneObject _so)
    {
        for (int i = _so.childCount - 1; i >= 0; i--) DestroyTree(_so.GetChild(i));
        var list = _so.Components;
        for (int i = 0; i < list.Count; i++) DestroyComponent(list[i]);
        _so.isDestroyed = true;
        Tweens.Kill(_so);
        Routines.StopAll(_so);
    }

    private static void DestroyComponent(Component _c)
    {
        if (_c.destroyed) return;
        _c.destroyed = true;
        compactComponents = true;
        if (_c is MeshRenderer) meshListVersion++;
        Routines.StopAll(_c);
        Tweens.Kill(_c);
        if (_c.awoken)
        {
            try { _c.OnDestroy(); }
            catch (Exception e) { Failures.Report($"{_c}: OnDestroy", e); }
        }
    }

    /// <summary>True between the host's pause and resume.</summary>
    public static bool isApplicationPaused { get; private set; }

    /// <summary>
    /// The host tells the game it was minimised or lost focus (true) or came back (false). Repeats of the same
    /// state are ignored, so a host may report on every focus event.
    /// </summary>
    public static void SetApplicationPaused(bool _paused)
    {
        if (_paused == isApplicationPaused) return;
        isApplicationPaused = _paused;
        if (_paused) Input.ForgetHeld();
        Broadcast(_c => _c.OnApplicationPause(_paused), "OnApplicationPause");
    }

    /// <summary>The host is closing the app: every live component hears it once.</summary>
    public static void ApplicationQuit() => Broadcast(_c => _c.OnApplicationQuit(), "OnApplicationQuit");

    private static void Broadcast(Action<Component> _call, string _what)
    {
        // Handlers may create or destroy components; only those alive when the call began hear it.
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.awoken || c.destroyed) continue;
            try { _call(c); }
            catch (Exception e) { Failures.Report($"{c}: {_what}", e); }
        }
    }

    /// <summary>Every loaded object whose name matches, active or not, in tree order; skips hidden ones.</summary>
    public static SceneObject? FindObjectByName(string _name, bool _includeHidden = false)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.isDestroyed) continue;
            if (r.name == _name && (_includeHidden || r.hideFlags == HideFlags.NONE)) return r;
            var d = FindDeep(r, _name, _includeHidden);
            if (d != null) return d;
        }
        return null;
    }

    private static SceneObject? FindDeep(SceneObject _so, string _name, bool _includeHidden)
    {
        for (int i = 0; i < _so.childCount; i++)
        {
            var c = _so.GetChild(i);
            if (c.isDestroyed) continue;
            if (c.name == _name && (_includeHidden || c.hideFlags == HideFlags.NONE)) return c;
            var d = FindDeep(c, _name, _includeHidden);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>The first live component of a type anywhere in the world, in creation order.</summary>
    public static T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public static List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) list.Add(t);
        return list;
    }

    /// <summary>Destroys every object, survivors included, and clears all engine state (tests, shutdown).</summary>
    public static void Reset()
    {
        for (int i = roots.Count - 1; i >= 0; i--) DestroyNow(roots[i]);
        roots.Clear();
        components.Clear();
        ticking.Clear();
        meshRenderers.Clear();
        TakeChangedMeshes();
        meshListVersion++;
        compactTicking = false;
        pendingAwake.Clear();
        pendingDestroy.Clear();
        buildDepth = 0;
        compactComponents = false;
        isApplicationPaused = false;
        Tweens.KillAll();
        Routines.Clear();
        SceneLoader.Reset();
        EventSystem.Reset();
        Input.Reset();
        Time.Reset();
        Camera.main = null;
        Canvas.ResetAll();
        BoxCollider.ResetAll();
        ParticleEffect.ResetAll();
        AudioSource.ResetAll();
    }
}
