namespace Morvane.Desktop.Tests.Support;

/// <summary>
/// A test that runs the game on a display of its own with a window manager (Xvfb, openbox) and works its window with
/// xdotool. Skipped, visibly, where one of them is missing, unless CI is set.
/// </summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public static readonly string[] PROGRAMS = { "Xvfb", "openbox", "xdotool" };

    public static string? Find(string _program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, _program)).FirstOrDefault(File.Exists);

    public WindowManagerFactAttribute()
    {
        bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (!OperatingSystem.IsLinux()) Skip = "window manager tests run on Linux";
        else if (!ci && PROGRAMS.FirstOrDefault(p => Find(p) == null) is { } missing)
            Skip = $"no {missing}: install Debian's xvfb, openbox and xdotool to test the minimised window";
    }
}
