/*
 * Keeps string preferences in a dictionary that the constructor fills from a JSON file. Lookups
 * and SetString touch only that dictionary, so a change reaches the disk only when Save runs. I/O
 * and access errors while writing are logged, not thrown, and the values in memory stay usable.
 */
using System.Text.Json;
using Morvane.Engine;
using Morvane.Engine.Platform;

namespace Morvane.Desktop.Services;

/// <summary>The key-value preferences as one small JSON file in the data folder.</summary>
internal sealed class FilePreferences : IPreferences
{
    private readonly string path;
    private readonly IFileStorage files;
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public FilePreferences(string _path, IFileStorage _files)
    {
        path = _path;
        files = _files;
        var bytes = files.ReadAllBytes(path);
        // With no bytes to read the dictionary stays empty, and GetString answers with the
        // caller's default.
        if (bytes == null) return;
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, string>>(bytes);
            // A JSON null for the whole file adds nothing, and a null value becomes "", as in
            // SetString, so values holds no nulls.
            if (read != null) foreach (var kv in read) values[kv.Key] = kv.Value ?? "";
        }
        catch (JsonException e)
        {
            // A damaged file is dropped whole and the game starts from no preferences; its bytes are kept beside
            // it, since the next save writes over it.
            Log.Error($"preferences file {path} is damaged and was ignored: {e.Message}");
            SetAside(bytes);
        }
    }

    private void SetAside(byte[] _bytes)
    {
        try { files.WriteAllBytesDurably(path + ".unreadable", _bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot keep the damaged preferences file: {e.Message}");
        }
    }

    public bool HasKey(string _key) => values.ContainsKey(_key);

    public string GetString(string _key, string _default = "") => values.TryGetValue(_key, out var v) ? v : _default;

    public void SetString(string _key, string _value) => values[_key] = _value ?? "";

    public void Save()
    {
        var tmp = path + ".tmp";
        try
        {
            // The JSON goes to a temporary file first and then takes the real file's place, so a
            // failed write leaves the earlier preferences readable.
            files.WriteAllBytesDurably(tmp, JsonSerializer.SerializeToUtf8Bytes(values));
            files.Replace(tmp, path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot save preferences to {path}: {e.Message}");
        }
    }
}
