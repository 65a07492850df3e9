using System.Numerics;
using Morvane.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// One drawn frame of whatever the scene graph holds: the night-blue backdrop, the backdrop
/// canvases, the 3D pass through the main camera, then the interface canvases and the desktop's toast on top.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private readonly FontSet fonts;
    private readonly SceneRenderer scene;
    private readonly InterfaceRenderer ui;
    private readonly RColor backTop = Conv.Hex(Palette.BACKDROP_TOP);
    private readonly RColor backBottom = Conv.Hex(Palette.BACKDROP_BOTTOM);

    public Renderer(Task<(FontSet.Raster[] regular, FontSet.Raster[] bold)?> _fonts)
    {
        scene = new SceneRenderer();
        fonts = new FontSet(_fonts.Result);
        ui = new InterfaceRenderer(new TextPainter(fonts));
    }

    public bool fontIsFallback => fonts.isFallback;
    public SceneRenderer sceneRenderer => scene;

    /// <summary>Draws the frame between BeginDrawing and EndDrawing.</summary>
    public void Draw(double _time)
    {
        DrawBackdrop();
        ui.Draw(_time, true);
        scene.Draw(Morvane.Engine.Camera.main, _time);
        ui.Draw(_time, false);
        double now = Raylib.GetTime();
        ui.DrawToast(Toasts.message, Toasts.Alpha(now));
    }

    private const int BACKDROP_BANDS = 24;

    /// <summary>
    /// The vertical gradient as thin bands of scissored clears: a clear is the cheapest way to fill pixels on a
    /// software renderer, and at this many bands the steps are below one colour level. The scenes bring their
    /// own drifting particles.
    /// </summary>
    private void DrawBackdrop()
    {
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Rlgl.EnableScissorTest();
        for (int i = 0; i < BACKDROP_BANDS; i++)
        {
            int y0 = h * i / BACKDROP_BANDS, y1 = h * (i + 1) / BACKDROP_BANDS;
            // GL counts rows from the bottom: band 0 is the bottom one.
            var c = Shapes.Lerp(backBottom, backTop, (i + 0.5f) / BACKDROP_BANDS);
            Rlgl.Scissor(0, y0, w, y1 - y0);
            Rlgl.ClearColor(c.R, c.G, c.B, 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
    }

    public void Dispose()
    {
        scene.Dispose();
        fonts.Dispose();
    }
}
