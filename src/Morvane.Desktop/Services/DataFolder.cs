using System.Runtime.InteropServices;

namespace Morvane.Desktop.Services;

/// <summary>The game's own folder for its save, preferences, install id, log and the embedded server's database.</summary>
internal static class DataFolder
{
    /// <summary>
    /// _override (--data-dir) if given, else the system's place for the game's data; created, and written to once:
    /// a folder the game cannot write would lose every save, so it throws an IOException naming it instead.
    /// </summary>
    public static string Resolve(string? _override)
    {
        string path = !string.IsNullOrWhiteSpace(_override)
            ? Path.GetFullPath(_override)
            : DefaultFor(CurrentSystem(), Environment.GetEnvironmentVariable, Home());
        try
        {
            Directory.CreateDirectory(path);
            using (File.Create(Path.Combine(path, ".write-check-" + Environment.ProcessId), 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot keep the game's data in {path}: {e.Message}", e);
        }
        return path;
    }

    /// <summary>The user's home folder, as HOME (or the system) names it, even one not made yet.</summary>
    public static string Home()
    {
        // Not the default lookup: for a home that is not there it answers "", and the game's files would land in
        // whatever folder it was started from.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) throw new IOException("no home folder to keep the game's files in (HOME is not set)");
        return home;
    }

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
