using System.Runtime.InteropServices;

namespace Morvane.Desktop.Input;

/// <summary>
/// Every press and release of the left button as the X server saw it, counted between two frames. raylib keeps
/// only the button's state at each frame, so a click shorter than a frame (a touchpad's tap-to-click sends its
/// press and release together) leaves no trace there. A second connection to the display listens to the raw
/// button events of the input extension, which reach every client that asks for them, whatever window has the
/// pointer. Without an X display (or its input extension) it stays closed and counts nothing.
/// </summary>
internal sealed unsafe class X11Clicks : IDisposable
{
    private const int GENERIC_EVENT = 35;
    private const int XI_RAW_BUTTON_PRESS = 15;
    private const int XI_RAW_BUTTON_RELEASE = 16;
    private const int XI_ALL_MASTER_DEVICES = 1;
    private const int LEFT_BUTTON = 1;
    /// <summary>An X event is a union of at most 24 longs.</summary>
    private const int EVENT_SIZE = 192;

    private IntPtr display;
    private int opcode;

    public bool isOpen => display != IntPtr.Zero;

    /// <summary>Opens the listening connection; false (and closed) where there is no X display to listen to.</summary>
    public bool Open()
    {
        if (isOpen) return true;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            // From 2.1 on, raw events come during grabs too: the press's own implicit grab would hide its release.
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out opcode, out _, out _) ||
                XIQueryVersion(display, ref major, ref minor) != 0 || (major, minor) is (2, 0))
            {
                Dispose();
                return false;
            }
            byte* mask = stackalloc byte[4];
            for (int i = 0; i < 4; i++) mask[i] = 0;
            mask[XI_RAW_BUTTON_PRESS / 8] |= 1 << (XI_RAW_BUTTON_PRESS % 8);
            mask[XI_RAW_BUTTON_RELEASE / 8] |= 1 << (XI_RAW_BUTTON_RELEASE % 8);
            var masks = new EventMask { deviceid = XI_ALL_MASTER_DEVICES, mask_len = 4, mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &masks, 1);
            XSync(display, false);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            display = IntPtr.Zero;
            return false;
        }
    }

    /// <summary>The left-button presses and releases since the last call.</summary>
    public (int presses, int releases) Drain()
    {
        if (!isOpen) return (0, 0);
        int presses = 0, releases = 0;
        byte* ev = stackalloc byte[EVENT_SIZE];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            // A generic event's cookie: type, serial, send_event, display, extension, evtype, cookie, data.
            if (*(int*)ev != GENERIC_EVENT || *(int*)(ev + 32) != opcode || !XGetEventData(display, ev)) continue;
            int kind = *(int*)(ev + 36);
            byte* data = *(byte**)(ev + 48);
            // A raw event: type, serial, send_event, display, extension, evtype, time, deviceid, sourceid, detail.
            if (data != null && *(int*)(data + 56) == LEFT_BUTTON)
            {
                if (kind == XI_RAW_BUTTON_PRESS) presses++;
                else if (kind == XI_RAW_BUTTON_RELEASE) releases++;
            }
            XFreeEventData(display, ev);
        }
        return (presses, releases);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr _name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr _display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr _display, bool _discard);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr _display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr _display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr _display, byte* _event);
    [DllImport("libX11.so.6")] private static extern bool XGetEventData(IntPtr _display, byte* _cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr _display, byte* _cookie);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern bool XQueryExtension(IntPtr _display, string _name, out int _opcode, out int _event, out int _error);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr _display, ref int _major, ref int _minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr _display, IntPtr _window, EventMask* _masks, int _count);
}
