using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Morvane.Desktop.Audio;

/// <summary>
/// ALSA prints a page of errors to the terminal when a machine has no sound card; the game says it once in its own
/// log instead. Installs a handler that drops ALSA's messages, when ALSA is there at all.
/// </summary>
internal static unsafe class AlsaQuiet
{
    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        var setHandler = (delegate* unmanaged<IntPtr, int>)set;
        setHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
    }

    // ALSA's handler takes a format and variable arguments; the fixed ones are all this one looks at (none).
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr _file, int _line, IntPtr _function, int _err, IntPtr _fmt) { }
}
