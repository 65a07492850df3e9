namespace Morvane.Engine;

/// <summary>A named sound. The host makes the samples; the engine only needs its name and length.</summary>
public sealed class AudioClip
{
    private static readonly Dictionary<string, AudioClip> library = new(StringComparer.Ordinal);

    public string name { get; }
    public float length { get; }

    public AudioClip(string _name, float _length) { name = _name; length = _length; }

    /// <summary>Adds (or replaces) a clip in the library the game loads sounds from.</summary>
    public static AudioClip Register(string _name, float _length)
    {
        var c = new AudioClip(_name, _length);
        library[_name] = c;
        return c;
    }

    public static AudioClip? Find(string _name) => library.TryGetValue(_name, out var c) ? c : null;

    public static void ClearLibrary() => library.Clear();
}
