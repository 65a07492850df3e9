/*
 * Serves the operator's settings from memory and refreshes them from disk as they are read.
 * Current calls Reload once the next check is due, and Reload swaps in a new ServerSettings object
 * only when the file's write time has changed. ReadFile and WriteFile work on the disk alone, so a
 * running store picks up a written file at a later check.
 */
using Microsoft.Extensions.Logging;

namespace Morvane.Server.Settings;

/// <summary>Keeps the operator's settings current: the file is looked at again at most once a second, and a broken edit keeps the last good settings.</summary>
public sealed class SettingsStore
{
    private static readonly TimeSpan CheckEvery = TimeSpan.FromSeconds(1);

    private readonly string? path;
    private readonly ILogger logger;
    private readonly TimeProvider time;
    private readonly object gate = new();
    private ServerSettings current = new();
    /// <summary>
    /// MinValue stands for "no file", so a store started without one leaves Reload early and keeps
    /// the defaults.
    /// </summary>
    private DateTime loadedStamp = DateTime.MinValue;
    private long nextCheck;

    public SettingsStore(string? path, ILogger logger, TimeProvider time)
    {
        this.path = path;
        this.logger = logger;
        this.time = time;
        Reload();
    }

    public ServerSettings Current
    {
        get
        {
            var now = time.GetTimestamp();
            if (path is not null && now >= Volatile.Read(ref nextCheck))
            {
                // Moved on before reloading, so readers arriving meanwhile go on with the settings
                // in memory. At a frequency of 10,000,000 ticks a second, the next check is
                // 10,000,000 ticks away.
                Volatile.Write(ref nextCheck, now + (long)(CheckEvery.TotalSeconds * time.TimestampFrequency));
                Reload();
            }
            return Volatile.Read(ref current);
        }
    }

    private void Reload()
    {
        if (path is null)
            return;
        lock (gate)
        {
            DateTime stamp;
            try
            {
                stamp = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
            }
            catch (IOException)
            {
                return;
            }
            if (stamp == loadedStamp)
                return;
            // Recorded before parsing, so a rejected file is logged once and not read again until
            // its write time changes.
            loadedStamp = stamp;
            if (stamp == DateTime.MinValue)
            {
                // A deleted file brings back the defaults, while a broken one keeps the previous
                // settings.
                Volatile.Write(ref current, new ServerSettings());
                return;
            }
            try
            {
                Volatile.Write(ref current, ServerSettings.Parse(File.ReadAllText(path)));
                logger.LogInformation("Settings loaded from {Path}", path);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                logger.LogError("Settings file {Path} rejected, keeping the previous settings: {Reason}", path, e.Message);
            }
        }
    }

    /// <summary>Reads the file as it is now (defaults when missing) for the admin command line.</summary>
    public static ServerSettings ReadFile(string path) =>
        File.Exists(path) ? ServerSettings.Parse(File.ReadAllText(path)) : new ServerSettings();

    /// <summary>Writes the whole file at once, so a running server never reads half of it.</summary>
    public static void WriteFile(string path, ServerSettings settings)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        // The temporary file sits in the target's own folder, so the final move is a rename within
        // one volume.
        var temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // Setting UnixCreateMode throws on Windows.
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)))
            writer.Write(settings.ToJson());
        // The writer is already closed here, so the full text is in place before the rename.
        File.Move(temp, path, overwrite: true);
    }
}
