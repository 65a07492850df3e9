namespace Morvane.Engine;

/// <summary>A surface: a colour and named float properties (e.g. "Alpha") that tweens can drive.</summary>
public sealed class Material
{
    // made with the first named property: a board's thousands of materials mostly have none
    private Dictionary<string, float>? floats;
    // The mesh renderers drawing with it, told when its colour, glow or opacity changes (nearly always one).
    private MeshRenderer? user;
    private List<MeshRenderer>? moreUsers;
    private Color tint;
    private float glow;

    public string name { get; set; }
    public Color color { get => tint; set { tint = value; TellUsers(); } }
    /// <summary>Extra light the surface gives off (goal glows); zero for plain surfaces.</summary>
    public float emission { get => glow; set { glow = value; TellUsers(); } }

    public Material(string _name, Color _color) { name = _name; tint = _color; }

    public Material(Material _source)
    {
        name = _source.name;
        tint = _source.color;
        glow = _source.emission;
        if (_source.floats != null) floats = new Dictionary<string, float>(_source.floats, StringComparer.Ordinal);
        alpha = _source.alpha;
    }

    public const string ALPHA = "Alpha";

    /// <summary>The "Alpha" property, or 1 without one: read by the renderer for every mesh of every frame.</summary>
    public float alpha { get; private set; } = 1f;

    public bool HasProperty(string _name) => floats?.ContainsKey(_name) ?? false;
    public float GetFloat(string _name) => floats != null && floats.TryGetValue(_name, out var v) ? v : 0f;

    public void SetFloat(string _name, float _value)
    {
        (floats ??= new(StringComparer.Ordinal))[_name] = _value;
        if (_name == ALPHA) { alpha = _value; TellUsers(); }
    }

    internal void AddUser(MeshRenderer _mr)
    {
        if (user == null) user = _mr;
        else (moreUsers ??= new()).Add(_mr);
    }

    internal void RemoveUser(MeshRenderer _mr)
    {
        if (ReferenceEquals(user, _mr))
        {
            user = null;
            if (moreUsers is { Count: > 0 }) { user = moreUsers[^1]; moreUsers.RemoveAt(moreUsers.Count - 1); }
        }
        else moreUsers?.Remove(_mr);
    }

    private void TellUsers()
    {
        user?.Changed();
        if (moreUsers == null) return;
        for (int i = 0; i < moreUsers.Count; i++) moreUsers[i].Changed();
    }
}
