using System.Runtime.InteropServices;

namespace Morvane.Desktop.Hosting;

/// <summary>
/// Whether a window can open at all. raylib's Linux build talks to X11 (a Wayland desktop gives it XWayland's
/// DISPLAY) and crashes when that fails, so the display is tried first with libX11 itself.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Why no window can open here, or null when it can (always null off Linux).</summary>
    public static string? Problem()
    {
        var why = MissingDisplay(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable);
        if (why != null || !OperatingSystem.IsLinux()) return why;
        // The library stays loaded: the window's own X11 connection opens through the same copy of it.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null; // let raylib say what it finds
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
        nint d = open(0);
        if (d == 0) return $"cannot open the display {Environment.GetEnvironmentVariable("DISPLAY")}";
        close(d);
        return null;
    }

    /// <summary>No DISPLAY named on Linux: there is nothing to draw on.</summary>
    public static string? MissingDisplay(bool _linux, Func<string, string?> _env)
    {
        if (!_linux || !string.IsNullOrEmpty(_env("DISPLAY"))) return null;
        return string.IsNullOrEmpty(_env("WAYLAND_DISPLAY"))
            ? "no display to open the window on (DISPLAY is not set)"
            : "no X display to open the window on (DISPLAY is not set; the game needs XWayland on a Wayland desktop)";
    }
}
