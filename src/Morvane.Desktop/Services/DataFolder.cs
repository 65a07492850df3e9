namespace Morvane.Desktop.Services;

/// <summary>The game's own folder for its save, preferences, install id, log and the embedded server's database.</summary>
internal static class DataFolder
{
    /// <summary>_override (--data-dir) if given, else $XDG_DATA_HOME/morvane, else ~/.local/share/morvane; created.</summary>
    public static string Resolve(string? _override)
    {
        string path;
        if (!string.IsNullOrWhiteSpace(_override)) path = Path.GetFullPath(_override);
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // The XDG rules ignore a relative XDG_DATA_HOME.
            var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            path = Path.Combine(root, "morvane");
        }
        Directory.CreateDirectory(path);
        return path;
    }
}
