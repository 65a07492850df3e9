using System.Net.Sockets;

namespace Morvane.Desktop.Hosting;

/// <summary>
/// Whether a window can open at all. raylib's Linux build talks to X11 (a Wayland desktop gives it XWayland's
/// DISPLAY) and crashes when that fails, so the display's server is knocked on first: a connection to its socket,
/// closed at once, with no X request (an Xlib connection here would upset the window's own start).
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Why no window can open here, or null when it can (always null off Linux).</summary>
    public static string? Problem()
    {
        var why = MissingDisplay(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable);
        if (why != null || !OperatingSystem.IsLinux()) return why;
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;
        var ends = Sockets(display);
        if (ends.Count == 0) return null; // a form this check does not know: let raylib try
        foreach (var end in ends)
        {
            try
            {
                using var s = new Socket(end.AddressFamily, SocketType.Stream, end is UnixDomainSocketEndPoint ? ProtocolType.Unspecified : ProtocolType.Tcp);
                s.Connect(end);
                return null;
            }
            catch (SocketException) { }
        }
        return $"cannot open the display {display}";
    }

    /// <summary>Where the X server of _display listens: its local socket (file and abstract), or TCP port 6000 + n.</summary>
    public static List<System.Net.EndPoint> Sockets(string _display)
    {
        var list = new List<System.Net.EndPoint>();
        int colon = _display.LastIndexOf(':');
        if (colon < 0) return list;
        var host = _display[..colon];
        var rest = _display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)) return list;
        if (host.Length == 0 || host == "unix")
        {
            var path = $"/tmp/.X11-unix/X{n}";
            list.Add(new UnixDomainSocketEndPoint("\0" + path));
            list.Add(new UnixDomainSocketEndPoint(path));
            if (host.Length == 0) list.Add(new System.Net.DnsEndPoint("localhost", 6000 + n));
        }
        else if (!host.StartsWith('/')) list.Add(new System.Net.DnsEndPoint(host, 6000 + n));
        return list;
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
