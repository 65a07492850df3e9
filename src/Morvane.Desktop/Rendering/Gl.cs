using System.Runtime.InteropServices;
using Morvane.Engine;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// The GL 1.0 calls raylib does not wrap, taken from the system's GL library: the depth comparison, so a mesh can
/// be drawn only where something nearer covers it (the silhouettes), a clear of depth and stencil together, and how
/// a texture's channels are read (the fonts' one-channel atlases).
/// </summary>
internal static unsafe class Gl
{
    public const int LEQUAL = 0x0203;
    public const int GREATER = 0x0204;
    private const int DEPTH_BUFFER_BIT = 0x0100, STENCIL_BUFFER_BIT = 0x0400;
    private const int TEXTURE_2D = 0x0DE1, TEXTURE_SWIZZLE_RGBA = 0x8E46, RED = 0x1903, ONE = 1;

    private static readonly nint library = Load();
    private static readonly delegate* unmanaged<int, void> depthFunc = (delegate* unmanaged<int, void>)Export("glDepthFunc");
    private static readonly delegate* unmanaged<int, void> clear = (delegate* unmanaged<int, void>)Export("glClear");
    private static readonly delegate* unmanaged<int, int, int*, void> texParameteriv = (delegate* unmanaged<int, int, int*, void>)Export("glTexParameteriv");

    public static bool depthFuncAvailable => depthFunc != null;

    /// <summary>Sets the depth comparison; raylib's own is LEQUAL.</summary>
    public static void DepthFunc(int _func)
    {
        if (depthFunc != null) depthFunc(_func);
    }

    /// <summary>
    /// Clears depth and stencil, leaving the colour to whatever covers every pixel next. The window's depth buffer
    /// shares its words with the stencil: clearing depth alone, as raylib does, keeps the stencil bits of every pixel
    /// by a read and a masked write, which a software renderer pays for more than for drawing the whole board.
    /// </summary>
    public static void ClearDepthAndStencil()
    {
        if (clear != null) clear(DEPTH_BUFFER_BIT | STENCIL_BUFFER_BIT);
        else Raylib_cs.Rlgl.ClearScreenBuffers();
    }

    public static bool swizzleAvailable => texParameteriv != null;

    /// <summary>A one-channel texture read as white whose alpha is that channel: the fonts' coverage atlases.</summary>
    public static void CoverageAsAlpha(uint _texture)
    {
        int* mask = stackalloc int[4] { ONE, ONE, ONE, RED };
        Raylib_cs.Rlgl.EnableTexture(_texture);
        texParameteriv(TEXTURE_2D, TEXTURE_SWIZZLE_RGBA, mask);
        Raylib_cs.Rlgl.DisableTexture();
    }

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var n in names)
            if (NativeLibrary.TryLoad(n, out var lib)) return lib;
        return 0;
    }

    private static nint Export(string _name)
    {
        if (library != 0 && NativeLibrary.TryGetExport(library, _name, out var f)) return f;
        Log.Error(_name == "glDepthFunc"
            ? "glDepthFunc not found: covered player cubes are drawn without their silhouettes"
            : $"{_name} not found in the system's GL library");
        return 0;
    }
}
