/*
 * Keeps the scene tree and answers, for each node, its place, pose and components. Local rotation
 * and scale are stored; the world matrix is derived on demand and cached until MarkDirty
 * invalidates it for the node and its descendants. Active state is cached too, but against
 * World.hierarchyVersion, which activation, reparenting and destruction bump. World holds the root
 * list, runs component callbacks and drives destruction, so parent links, child lists and World's
 * roots have to change together, as they do in SetParent.
 */
using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// A node of the scene tree: a name, a transform relative to its parent, child order and components.
/// World space is left-handed with y up (x right, z away from a default camera).
/// </summary>
public sealed class SceneObject
{
    private static long nextId;

    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private Vector3 position;
    private Quaternion rotation = Quaternion.Identity;
    private Vector3 scale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private bool worldDirty = true;
    private bool active = true;

    public string name { get; set; }
    public long id { get; } = Interlocked.Increment(ref nextId);
    public SceneObject? parent { get; private set; }
    public HideFlags hideFlags { get; set; }
    public string tag { get; set; } = "";
    public bool isDestroyed
    {
        get => destroyed;
        internal set { destroyed = value; World.hierarchyVersion++; }
    }
    private bool destroyed;
    // activeInHierarchy as of World.hierarchyVersion: the renderer asks it of every mesh every frame.
    private int activeVersion = -1;
    private bool activeCached;
    /// <summary>
    /// Set by World.Destroy so that a second call in the same frame queues nothing; isDestroyed
    /// stays false until the queue is flushed.
    /// </summary>
    internal bool pendingDestroy;
    internal bool survivesLoads;

    /// <summary>The widget rectangle when this object is part of an interface canvas.</summary>
    public RectTransform? rect { get; internal set; }

    public SceneObject(string _name = "SceneObject", SceneObject? _parent = null)
    {
        name = _name;
        // The new object keeps its identity transform relative to the parent. The root case goes
        // straight to World, because SetParent(null) would return early with parent already null.
        if (_parent != null) SetParent(_parent, false);
        else World.AddRoot(this);
    }

    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public int childCount => children.Count;
    public SceneObject GetChild(int _index) => children[_index];
    public int siblingIndex => parent != null ? parent.children.IndexOf(this) : World.RootIndex(this);

    public bool activeSelf => active;
    public bool activeInHierarchy
    {
        get
        {
            int v = World.hierarchyVersion;
            // One bump of the shared number outdates every cache at once; each object then
            // recomputes on its next read, asking its parent, which caches its answer too.
            // Starting at -1 makes the first read compute.
            if (activeVersion == v) return activeCached;
            activeCached = active && !destroyed && (parent == null || parent.activeInHierarchy);
            activeVersion = v;
            return activeCached;
        }
    }

    public void SetActive(bool _active)
    {
        if (active == _active) return;
        active = _active;
        World.hierarchyVersion++;
    }

    public bool dontDestroyOnLoad => survivesLoads || (parent?.dontDestroyOnLoad ?? false);

    /// <summary>Keeps this object (a root) alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        if (parent != null) SetParent(null, true);
        survivesLoads = true;
    }

    // ---- transform ----

    public Vector3 localPosition
    {
        // With a rect, the position is worked out from its anchors and only the stored Z is passed
        // in. The setter updates both, so if the rect component is removed, the stored position
        // takes over.
        get => rect != null ? rect.LocalPositionFromAnchors(position.Z) : position;
        set
        {
            if (rect != null) rect.SetAnchorsFromLocalPosition(value);
            position = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => rotation;
        set { rotation = value; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => scale;
        set { scale = value; MarkDirty(); }
    }

    /// <summary>Euler angles in degrees of the local rotation (setter only; reading Euler back is lossy).</summary>
    public Vector3 localEulerAngles
    {
        set => localRotation = MathUtil.Euler(value.X, value.Y, value.Z);
    }

    public Matrix4x4 localToWorld
    {
        get
        {
            if (worldDirty)
            {
                // Row vectors make the product read left to right: scale, rotation, translation,
                // then the parent. With scale 2, no rotation and position x = 3, a local point at
                // x = 1 lands at 1 * 2 + 3 = 5. Reading a child also refreshes its ancestors, so a
                // clean object has clean ancestors.
                var local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) *
                            Matrix4x4.CreateTranslation(localPosition);
                world = parent != null ? local * parent.localToWorld : local;
                worldDirty = false;
            }
            return world;
        }
    }

    public Vector3 worldPosition
    {
        get => localToWorld.Translation;
        set
        {
            if (parent == null) { localPosition = value; return; }
            Matrix4x4.Invert(parent.localToWorld, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion worldRotation
    {
        get => parent != null ? parent.worldRotation * rotation : rotation;
        set => localRotation = parent != null ? Quaternion.Inverse(parent.worldRotation) * value : value;
    }

    /// <summary>Product of the scales up the tree (ignores rotation shear; exact for axis-aligned trees).</summary>
    public Vector3 lossyScale => parent != null ? scale * parent.lossyScale : scale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, worldRotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, worldRotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, worldRotation);

    public Vector3 TransformPoint(Vector3 _local) => Vector3.Transform(_local, localToWorld);

    public Vector3 InverseTransformPoint(Vector3 _world)
    {
        Matrix4x4.Invert(localToWorld, out var inv);
        return Vector3.Transform(_world, inv);
    }

    /// <summary>Turns the object so its forward axis points at _target.</summary>
    public void LookAt(Vector3 _target, Vector3? _up = null)
    {
        var dir = _target - worldPosition;
        if (dir.LengthSquared() < 1e-12f) return;
        worldRotation = MathUtil.LookRotation(dir, _up ?? Vector3.UnitY);
    }

    /// <summary>Rotates position and orientation around a world point and axis by _angle degrees.</summary>
    public void RotateAround(Vector3 _point, Vector3 _axis, float _angle)
    {
        if (_axis.LengthSquared() < 1e-12f) return;
        var q = MathUtil.AngleAxis(_angle, _axis);
        // The offset from the point is turned and added back: 180 degrees about y around the
        // origin takes (2, 0, 0) to (-2, 0, 0). Normalising the rotation below keeps rounding
        // errors from building up over repeated calls.
        worldPosition = _point + Vector3.Transform(worldPosition - _point, q);
        worldRotation = Quaternion.Normalize(q * worldRotation);
    }

    internal void MarkDirty()
    {
        // Mesh changes are noted before the early exit, since an object whose matrix nobody has
        // read is still dirty although the renderer may have taken its changes since. For the same
        // reason the walk goes on through dirty objects that have children: a mesh further down
        // must be noted again.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer mr) World.NoteMeshChange(mr);
        if (worldDirty && children.Count == 0) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    // ---- hierarchy ----

    public void SetParent(SceneObject? _parent, bool _worldPositionStays = true)
    {
        if (_parent == parent) return;
        // Walking up from the new parent also rejects the object itself, and throws before
        // anything is altered.
        for (var p = _parent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant");
        Vector3 wp = default; Quaternion wr = default;
        // The world pose has to be read while the old parent is still linked; the last line turns
        // it into local values under the new one. localScale is left alone, so a root moved under
        // a parent of scale 2 doubles in world size.
        if (_worldPositionStays) { wp = worldPosition; wr = worldRotation; }
        if (parent != null) parent.children.Remove(this);
        else World.RemoveRoot(this);
        parent = _parent;
        World.hierarchyVersion++;
        if (parent != null) parent.children.Add(this);
        else World.AddRoot(this);
        rect?.OnParentChanged();
        MarkDirty();
        if (_worldPositionStays) { worldPosition = wp; worldRotation = wr; }
    }

    public void SetSiblingIndex(int _index)
    {
        var list = parent?.children;
        if (list == null) { World.SetRootIndex(this, _index); return; }
        list.Remove(this);
        // The limit is the count after removal: with A, B, C, moving A to 1 gives B, A, C, and
        // int.MaxValue clamps to 2, the last place.
        list.Insert(Math.Clamp(_index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child with that name, or null.</summary>
    public SceneObject? GetChildByName(string _name)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].name == _name && !children[i].isDestroyed) return children[i];
        return null;
    }

    /// <summary>A descendant by child path "a/b/c" (each step a direct child), or null.</summary>
    public SceneObject? Find(string _path)
    {
        SceneObject? cur = this;
        int start = 0;
        while (cur != null && start <= _path.Length)
        {
            // For "a/b" the first pass matches "a" and moves start to 2; the second finds no
            // slash, matches "b" and returns it. Only the first live match of a step is followed,
            // so a later sibling of the same name is not tried.
            int slash = _path.IndexOf('/', start);
            var part = slash < 0 ? _path.AsSpan(start) : _path.AsSpan(start, slash - start);
            SceneObject? next = null;
            for (int i = 0; i < cur.children.Count; i++)
                if (part.SequenceEqual(cur.children[i].name) && !cur.children[i].isDestroyed) { next = cur.children[i]; break; }
            cur = next;
            if (slash < 0) return cur;
            start = slash + 1;
        }
        return cur;
    }

    /// <summary>The first descendant (depth first, in child order) with that name, or null.</summary>
    public SceneObject? FindDeep(string _name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.isDestroyed) continue;
            if (c.name == _name) return c;
            var d = c.FindDeep(_name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(SceneObject _other)
    {
        // The walk starts at the object itself, so an object counts as its own child here.
        for (var p = this; p != null; p = p.parent) if (p == _other) return true;
        return false;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T _component) where T : Component
    {
        if (_component.sceneObject != null) throw new InvalidOperationException("component already attached");
        // sceneObject and rect must be set before registering: outside a World.Build scope
        // RegisterComponent runs Awake at once, and Awake may need both. Inside a scope, Awake
        // waits until the outermost scope is disposed.
        _component.sceneObject = this;
        components.Add(_component);
        if (_component is RectTransform rt) rect = rt;
        World.RegisterComponent(_component);
        return _component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Components destroyed along with their object stay in this list, so the flag has to be
        // checked.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T _component) where T : class
    {
        var c = GetComponent<T>();
        _component = c!;
        return c != null;
    }

    /// <summary>
    /// This object's own components are tried first, even when it is inactive; passing false skips
    /// inactive children together with everything below them.
    /// </summary>
    public T? GetComponentInChildren<T>(bool _includeInactive = true) where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            if (!_includeInactive && !children[i].activeSelf) continue;
            var c = children[i].GetComponentInChildren<T>(_includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var p = this; p != null; p = p.parent)
        {
            var c = p.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing _into, so one list can collect from several trees; inactive objects
    /// are included.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> _into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) _into.Add(t);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(_into);
    }

    internal void RemoveComponent(Component _c)
    {
        components.Remove(_c);
        if (rect == _c) rect = null;
    }

    /// <summary>
    /// Called for the top of a destroyed subtree only: descendants stay linked to their destroyed
    /// parents, and the parent field keeps its value.
    /// </summary>
    internal void DetachDestroyed()
    {
        if (parent != null) parent.children.Remove(this);
        else World.RemoveRoot(this);
    }

    /// <summary>Marks the object and its subtree for removal at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    public override string ToString() => name;
}
