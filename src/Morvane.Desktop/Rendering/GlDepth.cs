using System.Runtime.InteropServices;
using Morvane.Engine;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// The one GL call raylib does not wrap: the depth comparison, so a mesh can be drawn only where something nearer
/// covers it (the silhouettes). glDepthFunc is part of GL 1.0, exported by every system's GL library.
/// </summary>
internal static unsafe class GlDepth
{
    public const int LEQUAL = 0x0203;
    public const int GREATER = 0x0204;

    private static readonly delegate* unmanaged<int, void> depthFunc = Find();

    public static bool available => depthFunc != null;

    /// <summary>Sets the comparison; raylib's own is LEQUAL.</summary>
    public static void Func(int _func)
    {
        if (depthFunc != null) depthFunc(_func);
    }

    private static delegate* unmanaged<int, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var n in names)
        {
            if (NativeLibrary.TryLoad(n, out var lib) && NativeLibrary.TryGetExport(lib, "glDepthFunc", out var f))
                return (delegate* unmanaged<int, void>)f;
        }
        Log.Error("glDepthFunc not found: covered player cubes are drawn without their silhouettes");
        return null;
    }
}
