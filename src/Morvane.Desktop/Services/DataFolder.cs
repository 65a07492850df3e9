using System.Runtime.InteropServices;

namespace Morvane.Desktop.Services;

/// <summary>The game's own folder for its save, preferences, install id, log and the embedded server's database.</summary>
internal static class DataFolder
{
    /// <summary>
    /// _override (--data-dir) if given, else the system's place for the game's data; created, and written to once:
    /// a folder the game cannot write would lose every save, so it throws instead.
    /// </summary>
    public static string Resolve(string? _override)
    {
        string path = PathFor(_override);
        Directory.CreateDirectory(path);
        using (File.Create(Path.Combine(path, ".write-check-" + Environment.ProcessId), 1, FileOptions.DeleteOnClose)) { }
        return path;
    }

    /// <summary>Where Resolve puts the folder, without creating it.</summary>
    public static string PathFor(string? _override) => !string.IsNullOrWhiteSpace(_override)
        ? Path.GetFullPath(_override)
        : DefaultFor(CurrentSystem(), Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static OSPlatform CurrentSystem() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    /// <summary>
    /// Each system's convention: %APPDATA%\Morvane on Windows, ~/Library/Application Support/Morvane on macOS,
    /// $XDG_DATA_HOME/morvane (else ~/.local/share/morvane) elsewhere.
    /// </summary>
    public static string DefaultFor(OSPlatform _system, Func<string, string?> _env, string _home)
    {
        if (_system == OSPlatform.Windows)
        {
            var appData = _env("APPDATA");
            var root = !string.IsNullOrWhiteSpace(appData) ? appData : Path.Combine(_home, "AppData", "Roaming");
            return Path.Combine(root, "Morvane");
        }
        if (_system == OSPlatform.OSX) return Path.Combine(_home, "Library", "Application Support", "Morvane");
        return Path.Combine(XdgDataHome(_env, _home), "morvane");
    }

    /// <summary>$XDG_DATA_HOME, or ~/.local/share when it is unset or relative (the XDG rules ignore a relative one).</summary>
    public static string XdgDataHome(Func<string, string?> _env, string _home)
    {
        var xdg = _env("XDG_DATA_HOME");
        return !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(_home, ".local", "share");
    }
}
