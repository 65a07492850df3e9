/*
 * Acts as a disk that lasts as long as the object. Reads and writes clone the bytes, so a caller
 * changing its buffer cannot alter a stored file.
 */
using Morvane.Engine.Platform;

namespace Morvane.Testing;

/// <summary>Files in memory, keyed by full path.</summary>
public sealed class MemoryFileStorage : IFileStorage
{
    public Dictionary<string, byte[]> files { get; } = new(StringComparer.Ordinal);

    public bool Exists(string _path) => files.ContainsKey(_path);
    public byte[]? ReadAllBytes(string _path) => files.TryGetValue(_path, out var b) ? (byte[])b.Clone() : null;
    public void WriteAllBytesDurably(string _path, byte[] _bytes) => files[_path] = (byte[])_bytes.Clone();

    public void Replace(string _source, string _destination, string? _backup)
    {
        // Thrown before anything changes, so a missing source leaves the destination and backup
        // intact.
        if (!files.TryGetValue(_source, out var src)) throw new FileNotFoundException(_source);
        // The old content must be kept before the next line overwrites it; without an old
        // destination the backup stays as it was.
        if (_backup != null && files.TryGetValue(_destination, out var old)) files[_backup] = old;
        files[_destination] = src;
        files.Remove(_source);
    }

    public void Move(string _source, string _destination)
    {
        if (!files.TryGetValue(_source, out var src)) throw new FileNotFoundException(_source);
        files[_destination] = src;
        files.Remove(_source);
    }

    public void Delete(string _path) => files.Remove(_path);
    /// <summary>
    /// Paths are plain keys, so no directory has to exist before a write.
    /// </summary>
    public void CreateDirectory(string _path) { }
}
