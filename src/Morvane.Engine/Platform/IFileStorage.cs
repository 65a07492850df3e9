namespace Morvane.Engine.Platform;

/// <summary>The few file operations the game needs (the save file and small data files), by full path.</summary>
public interface IFileStorage
{
    bool Exists(string _path);
    /// <summary>The whole file, or null when it is missing or cannot be read.</summary>
    byte[]? ReadAllBytes(string _path);
    /// <summary>Writes the file and flushes it to the disk before returning.</summary>
    void WriteAllBytesDurably(string _path, byte[] _bytes);
    /// <summary>Moves _source over _destination in one step, replacing it (and keeping the old one as _backup when given).</summary>
    void Replace(string _source, string _destination, string? _backup);
    void Move(string _source, string _destination);
    void Delete(string _path);
    void CreateDirectory(string _path);
}
