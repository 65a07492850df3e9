/*
 * Keeps preferences in a dictionary that lasts as long as the object.
 */
using Morvane.Engine.Platform;

namespace Morvane.Testing;

public sealed class FakePreferences : IPreferences
{
    public Dictionary<string, string> values { get; } = new();
    public bool HasKey(string _key) => values.ContainsKey(_key);
    public string GetString(string _key, string _default = "") => values.TryGetValue(_key, out var v) ? v : _default;
    public void SetString(string _key, string _value) => values[_key] = _value;
    /// <summary>
    /// Nothing to flush: SetString has already stored the value.
    /// </summary>
    public void Save() { }
}
