using System.Runtime.InteropServices;

namespace Morvane.Desktop.Hosting;

/// <summary>
/// The C library's allocator, told how the game uses it. glibc gives every thread that allocates a heap of its own,
/// up to eight per core: the software renderer's rasteriser threads, the runtime's workers and the audio thread
/// each keep one, mostly empty, 2-4 MB between them at a level's start. Two serve a game that allocates on one
/// thread.
/// </summary>
internal static partial class NativeHeap
{
    private const int M_ARENA_MAX = -8;
    private const int ARENAS = 2;

    /// <summary>
    /// Called first thing in Main: glibc fixes its limit once more than eight heaps exist, and the window's
    /// threads are not started yet. Elsewhere (another system, another C library) nothing changes.
    /// </summary>
    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = Mallopt(M_ARENA_MAX, ARENAS); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")] private static partial int Mallopt(int _param, int _value);
}
