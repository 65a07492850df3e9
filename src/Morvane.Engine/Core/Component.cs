namespace Morvane.Engine;

/// <summary>
/// A behaviour on a scene object. Awake runs when the object is created (after the whole object or scene has been
/// built), Start before its first Update, Update every frame while the object is active, OnDestroy when it goes.
/// </summary>
public abstract class Component
{
    public SceneObject sceneObject { get; internal set; } = null!;
    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            OnEnabledChanged();
        }
    }
    private bool isEnabled = true;

    internal bool awoken;
    internal bool started;
    internal bool destroyed;
    internal long order;
    /// <summary>Whether this component's class has an Update of its own (the frame loop skips the others once started).</summary>
    internal readonly bool updates;

    protected Component() => updates = UpdateTable.Overrides(GetType());

    public string name => sceneObject.name;
    public bool isDestroyed => destroyed;

    /// <summary>Enabled, not destroyed, and its object and every ancestor active.</summary>
    public bool isActiveAndEnabled => enabled && !destroyed && sceneObject.activeInHierarchy;

    private protected virtual void OnEnabledChanged() { }

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnDestroy() { }
    /// <summary>The app went to the background (true) or came back (false); see World.SetApplicationPaused.</summary>
    public virtual void OnApplicationPause(bool _paused) { }
    /// <summary>The app is closing; runs once, before the world is torn down.</summary>
    public virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();

    /// <summary>Starts a routine owned by this component: it ends when the component is destroyed.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator _routine) => Routines.Start(_routine, this);

    public void StopAllRoutines() => Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name}({sceneObject?.name})";

    /// <summary>Which component classes override Update, looked up once per class.</summary>
    private static class UpdateTable
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> known = new();

        public static bool Overrides(Type _type) => known.GetOrAdd(_type, _t =>
            _t.GetMethod(nameof(Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component));
    }
}
