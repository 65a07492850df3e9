using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Morvane.Desktop.Hosting;

/// <summary>
/// Whether a window can open at all. raylib's Linux build talks to X11 (a Wayland desktop gives it XWayland's
/// DISPLAY) and crashes when that fails, so the display's server is knocked on first: a connection to its socket,
/// closed at once, with no X request (an Xlib connection here would upset the window's own start).
/// </summary>
internal static unsafe partial class DisplayProbe
{
    /// <summary>Why no window can open here, or null when it can (always null off Linux).</summary>
    public static string? Problem()
    {
        var why = MissingDisplay(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable);
        if (why != null || !OperatingSystem.IsLinux()) return why;
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;
        var ends = Sockets(display);
        if (ends.Count == 0) return null; // a form this check does not know: let raylib try
        // The C library's own calls first: the runtime's sockets take tens of milliseconds to start, and the
        // window waits for this answer.
        foreach (var end in ends)
            if (end is UnixDomainSocketEndPoint local && Knock(local)) return null;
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

    private const int AF_UNIX = 1, SOCK_STREAM = 1, SOCK_CLOEXEC = 0x80000, SUN_PATH = 108;

    /// <summary>Whether a local socket takes a connection (an abstract one is written with a leading '@').</summary>
    internal static bool Knock(UnixDomainSocketEndPoint _end)
    {
        var name = _end.ToString();
        bool isAbstract = name.StartsWith('@');
        byte* address = stackalloc byte[2 + SUN_PATH];
        new Span<byte>(address, 2 + SUN_PATH).Clear();
        *(ushort*)address = AF_UNIX;
        var path = new Span<byte>(address + 2, SUN_PATH - 1);
        if (isAbstract) path = path[1..];
        var text = isAbstract ? name.AsSpan(1) : name.AsSpan();
        if (text.Length == 0 || Encoding.UTF8.GetByteCount(text) > path.Length) return false;
        int n = Encoding.UTF8.GetBytes(text, path) + (isAbstract ? 1 : 0);
        int fd = Socket(AF_UNIX, SOCK_STREAM | SOCK_CLOEXEC, 0);
        if (fd < 0) return false;
        try { return Connect(fd, address, 2 + n) == 0; }
        finally { Close(fd); }
    }

    [LibraryImport("libc", EntryPoint = "socket")] private static partial int Socket(int _domain, int _type, int _protocol);
    [LibraryImport("libc", EntryPoint = "connect")] private static partial int Connect(int _fd, byte* _address, int _length);
    [LibraryImport("libc", EntryPoint = "close")] private static partial int Close(int _fd);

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
