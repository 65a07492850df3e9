namespace Morvane.Engine;

/// <summary>A surface: a colour and named float properties (e.g. "Alpha") that tweens can drive.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public string name { get; set; }
    public Color color { get; set; }
    /// <summary>Extra light the surface gives off (goal glows); zero for plain surfaces.</summary>
    public float emission { get; set; }

    public Material(string _name, Color _color) { name = _name; color = _color; }

    public Material(Material _source)
    {
        name = _source.name;
        color = _source.color;
        emission = _source.emission;
        foreach (var kv in _source.floats) floats[kv.Key] = kv.Value;
        alpha = _source.alpha;
    }

    public const string ALPHA = "Alpha";

    /// <summary>The "Alpha" property, or 1 without one: read by the renderer for every mesh of every frame.</summary>
    public float alpha { get; private set; } = 1f;

    public bool HasProperty(string _name) => floats.ContainsKey(_name);
    public float GetFloat(string _name) => floats.TryGetValue(_name, out var v) ? v : 0f;

    public void SetFloat(string _name, float _value)
    {
        floats[_name] = _value;
        if (_name == ALPHA) alpha = _value;
    }
}
