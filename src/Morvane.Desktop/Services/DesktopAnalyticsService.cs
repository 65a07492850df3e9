using System.Globalization;
using System.Text;
using System.Text.Json;
using Morvane.Engine;
using Morvane.Engine.Platform;

namespace Morvane.Desktop.Services;

/// <summary>
/// Analytics on the desktop: every event is one JSON object on its own line of a file in the data folder
/// ({"time":…,"event":…,"params":{…}} with the parameters in the order they were sent). When the file passes its
/// size limit it is moved aside to one ".1" file, so at most two files are kept. The desktop has no push messaging.
/// </summary>
public sealed class DesktopAnalyticsService : IAnalyticsService
{
    public const string FILE_NAME = "analytics.jsonl";
    public const long DEFAULT_MAX_BYTES = 4 * 1024 * 1024;

    private readonly string path;
    private readonly Func<DateTime> utcNow;
    private readonly long maxBytes;
    private readonly object gate = new();
    private bool failureLogged;

    public DesktopAnalyticsService(string _path, Func<DateTime>? _utcNow = null, long _maxBytes = DEFAULT_MAX_BYTES)
    {
        if (_maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(_maxBytes));
        path = Path.GetFullPath(_path);
        utcNow = _utcNow ?? (() => DateTime.UtcNow);
        maxBytes = _maxBytes;
    }

    public string filePath => path;

    public event Action<string>? TokenReceived { add { } remove { } }
    public event Action<string>? MessageReceived { add { } remove { } }

    /// <summary>Ready when the file can be written.</summary>
    public Task<bool> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        try
        {
            lock (gate)
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    });

    public void LogEvent(string _name, IReadOnlyList<KeyValuePair<string, object>> _parameters)
    {
        byte[] line = Line(utcNow(), _name, _parameters);
        lock (gate)
        {
            try
            {
                RotateIfFull(line.Length);
                using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                fs.Write(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // Once per run is enough; analytics never stop the game.
                if (failureLogged) return;
                failureLogged = true;
                Log.Error($"analytics file {path} not writable: {e.Message}");
            }
        }
    }

    /// <summary>One event as a JSON line ending in "\n".</summary>
    public static byte[] Line(DateTime _utc, string _name, IReadOnlyList<KeyValuePair<string, object>> _parameters)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", _utc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("event", _name ?? "");
            w.WriteStartObject("params");
            foreach (var p in _parameters ?? Array.Empty<KeyValuePair<string, object>>())
            {
                switch (p.Value)
                {
                    case int i: w.WriteNumber(p.Key, i); break;
                    case long l: w.WriteNumber(p.Key, l); break;
                    case null: w.WriteNull(p.Key); break;
                    default: w.WriteString(p.Key, Convert.ToString(p.Value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void RotateIfFull(int _adding)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length + _adding <= maxBytes) return;
        File.Move(path, path + ".1", true);
    }
}
