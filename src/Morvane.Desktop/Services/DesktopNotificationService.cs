using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Morvane.Engine;
using Morvane.Engine.Platform;

namespace Morvane.Desktop.Services;

/// <summary>
/// Reminders on the desktop. The schedule is kept in a JSON file in the data folder, so it outlives the program.
/// When the program starts, the newest reminder whose fire time has passed counts as the one that brought the player
/// back: its channel is the launch intent (the game then cancels everything).
/// </summary>
public sealed partial class DesktopNotificationService : INotificationService
{
    public const string FILE_NAME = "notifications.json";
    /// <summary>A schedule file larger than this is not read.</summary>
    public const int MAX_FILE_BYTES = 256 * 1024;
    public const int MAX_REMINDERS = 64;

    /// <summary>One scheduled reminder; the fire time is kept in UTC.</summary>
    public sealed record Reminder(string channel, string title, string text, DateTime fireTimeUtc);

    private sealed class Stored
    {
        [JsonPropertyName("channel")] public string? channel { get; set; }
        [JsonPropertyName("title")] public string? title { get; set; }
        [JsonPropertyName("text")] public string? text { get; set; }
        [JsonPropertyName("fire_time")] public string? fireTime { get; set; }
    }

    /// <summary>The schedule's reader and writer, made at build time: the game's first scene cancels the
    /// reminders on the game's thread and is not kept waiting while the serializer inspects the types.</summary>
    [JsonSourceGenerationOptions(WriteIndented = true)]
    [JsonSerializable(typeof(List<Stored>))]
    private sealed partial class ScheduleJson : JsonSerializerContext;

    private readonly string path;
    private readonly IFileStorage files;
    private readonly Func<DateTime> utcNow;
    private readonly List<Reminder> scheduled = new();
    private readonly Dictionary<string, (string name, string description)> channels = new(StringComparer.Ordinal);
    private readonly string? launchIntent;
    private readonly object gate = new();
    /// <summary>The file holds no reminder (or is missing): cancelling nothing need not write it again.</summary>
    private bool storedEmpty;

    public DesktopNotificationService(string _path, IFileStorage _files, Func<DateTime>? _utcNow = null)
    {
        path = _path;
        files = _files;
        utcNow = _utcNow ?? (() => DateTime.UtcNow);
        scheduled.AddRange(Load(out storedEmpty));
        var now = utcNow();
        launchIntent = scheduled.Where(r => r.fireTimeUtc <= now).OrderByDescending(r => r.fireTimeUtc).FirstOrDefault()?.channel;
    }

    public IReadOnlyList<Reminder> pending { get { lock (gate) return scheduled.ToArray(); } }

    /// <summary>Reminders whose fire time has passed (the desktop may show them while it runs).</summary>
    public IReadOnlyList<Reminder> Due(DateTime _utcNow)
    {
        lock (gate) return scheduled.Where(r => r.fireTimeUtc <= _utcNow).OrderBy(r => r.fireTimeUtc).ToArray();
    }

    public IReadOnlyDictionary<string, (string name, string description)> registeredChannels
    {
        get { lock (gate) return new Dictionary<string, (string, string)>(channels); }
    }

    public void RegisterChannel(string _id, string _name, string _description)
    {
        lock (gate) channels[_id ?? ""] = (_name ?? "", _description ?? "");
    }

    public void Schedule(string _channel, string _title, string _text, DateTime _fireTime)
    {
        lock (gate)
        {
            if (scheduled.Count >= MAX_REMINDERS) scheduled.RemoveAt(0);
            scheduled.Add(new Reminder(_channel ?? "", _title ?? "", _text ?? "", _fireTime.ToUniversalTime()));
            Save();
        }
    }

    public void CancelAll()
    {
        lock (gate)
        {
            if (scheduled.Count == 0 && storedEmpty) return;
            scheduled.Clear();
            Save();
        }
    }

    public string? GetLastIntent() => launchIntent;

    private List<Reminder> Load(out bool _storedEmpty)
    {
        _storedEmpty = false;
        var list = new List<Reminder>();
        if (!files.Exists(path))
        {
            _storedEmpty = true;
            return list;
        }
        var bytes = files.ReadAllBytes(path);
        if (bytes == null) return list;
        if (bytes.Length > MAX_FILE_BYTES)
        {
            Log.Error($"reminder schedule {path} is too large and was ignored");
            return list;
        }
        try
        {
            var stored = JsonSerializer.Deserialize(bytes, ScheduleJson.Default.ListStored) ?? new List<Stored>();
            foreach (var s in stored.Take(MAX_REMINDERS))
            {
                if (s == null || string.IsNullOrEmpty(s.channel) || s.fireTime == null
                    || !DateTime.TryParse(s.fireTime, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
                    throw new JsonException("a reminder without channel or fire time");
                list.Add(new Reminder(s.channel, s.title ?? "", s.text ?? "", DateTime.SpecifyKind(at, DateTimeKind.Utc)));
            }
            _storedEmpty = list.Count == 0;
        }
        catch (JsonException e)
        {
            // A damaged schedule is dropped whole: no reminder is better than a wrong one.
            Log.Error($"reminder schedule {path} is damaged and was ignored: {e.Message}");
            list.Clear();
        }
        return list;
    }

    private void Save()
    {
        var stored = scheduled.Select(r => new Stored
        {
            channel = r.channel,
            title = r.title,
            text = r.text,
            fireTime = r.fireTimeUtc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
        }).ToList();
        var tmp = path + ".tmp";
        try
        {
            files.WriteAllBytesDurably(tmp, JsonSerializer.SerializeToUtf8Bytes(stored, ScheduleJson.Default.ListStored));
            files.Replace(tmp, path, null);
            storedEmpty = stored.Count == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot save the reminder schedule to {path}: {e.Message}");
        }
    }
}
