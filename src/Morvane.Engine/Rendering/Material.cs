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
    }

    public bool HasProperty(string _name) => floats.ContainsKey(_name);
    public float GetFloat(string _name) => floats.TryGetValue(_name, out var v) ? v : 0f;
    public void SetFloat(string _name, float _value) => floats[_name] = _value;
}
