using Morvane.Engine;
using Morvane.Engine.Platform;

namespace Morvane.Desktop.Services;

/// <summary>The real file system; durable writes are flushed to the disk before they return.</summary>
internal sealed class DesktopFileStorage : IFileStorage
{
    public bool Exists(string _path) => File.Exists(_path);

    public byte[]? ReadAllBytes(string _path)
    {
        try { return File.Exists(_path) ? File.ReadAllBytes(_path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot read {_path}: {e.Message}");
            return null;
        }
    }

    public void WriteAllBytesDurably(string _path, byte[] _bytes)
    {
        var dir = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using (var fs = new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
        {
            fs.Write(_bytes, 0, _bytes.Length);
            fs.Flush(true);
        }
        SyncFolder(dir);
    }

    public void Replace(string _source, string _destination, string? _backup)
    {
        if (File.Exists(_destination)) File.Replace(_source, _destination, _backup, true);
        else File.Move(_source, _destination);
        SyncFolder(Path.GetDirectoryName(_destination));
    }

    public void Move(string _source, string _destination)
    {
        File.Move(_source, _destination, true);
        SyncFolder(Path.GetDirectoryName(_destination));
    }

    public void Delete(string _path)
    {
        if (File.Exists(_path)) File.Delete(_path);
    }

    public void CreateDirectory(string _path) => Directory.CreateDirectory(_path);

    /// <summary>Makes a rename or a new file in the folder survive a power cut (Linux: fsync on the folder).</summary>
    private static void SyncFolder(string? _dir)
    {
        if (string.IsNullOrEmpty(_dir) || !OperatingSystem.IsLinux()) return;
        try
        {
            using var handle = File.OpenHandle(_dir, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, FileOptions.None);
            RandomAccess.FlushToDisk(handle);
        }
        catch (Exception)
        {
            // Some file systems refuse to open a folder; the file itself is already flushed.
        }
    }
}
