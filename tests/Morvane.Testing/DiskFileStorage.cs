/*
 * Passes each storage call to System.IO, so what one process wrote can be read by the next after a
 * kill.
 */
using Morvane.Engine.Platform;

namespace Morvane.Testing;

/// <summary>Real files on the disk, for tests that need a save to survive a killed process.</summary>
public sealed class DiskFileStorage : IFileStorage
{
    public bool Exists(string _path) => File.Exists(_path);

    public byte[]? ReadAllBytes(string _path)
    {
        // A missing, locked or forbidden file gives null instead of an exception.
        try { return File.ReadAllBytes(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public void WriteAllBytesDurably(string _path, byte[] _bytes)
    {
        using var f = new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.None);
        f.Write(_bytes);
        // Passing true pushes the operating system's buffers to the disk as well as the stream's
        // own.
        f.Flush(true);
    }

    /// <summary>
    /// File.Replace throws when the destination does not exist; Move works either way.
    /// </summary>
    public void Replace(string _source, string _destination, string? _backup) => File.Replace(_source, _destination, _backup);

    public void Move(string _source, string _destination) => File.Move(_source, _destination, true);

    public void Delete(string _path) => File.Delete(_path);

    public void CreateDirectory(string _path) => Directory.CreateDirectory(_path);
}
