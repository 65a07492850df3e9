using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Shell.Ui;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// One drawn frame of whatever the scene graph holds: the night-blue backdrop, the backdrop
/// canvases, the 3D pass through the main camera, then the interface canvases and the desktop's toast on top.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private readonly Task<(FontSet.Raster[] regular, FontSet.Raster[] bold)?> fontsTask;
    private FontSet? fonts;
    private readonly SceneRenderer scene;
    private readonly Shader backdropShader;
    private InterfaceRenderer? ui;
    private bool interfaceReady => ui != null;
    private readonly RColor backTop = Conv.ToRay(Palette.BACKDROP_TOP);
    private readonly RColor backBottom = Conv.ToRay(Palette.BACKDROP_BOTTOM);

    private readonly bool cacheInterface;
    // only where the interface may be kept in a picture: a multisampled window swaps its buffers
    private readonly BackdropRepaint? repaint;

    /// <summary>Paint the whole backdrop in every frame (for the tests' frames to compare with).</summary>
    internal bool repaintAll { get; set; }
    /// <summary>Frames that painted only part of the backdrop.</summary>
    internal int partialFrames { get; private set; }

    /// <param name="_cacheInterface">Whether the interface over the 3D view may be kept in a picture (not in a multisampled window).</param>
    public Renderer(Task<(FontSet.Raster[] regular, FontSet.Raster[] bold)?> _fonts, bool _cacheInterface)
    {
        cacheInterface = _cacheInterface;
        if (_cacheInterface) repaint = new BackdropRepaint();
        scene = new SceneRenderer();
        backdropShader = Raylib.LoadShaderFromMemory(null, Shaders.VERTEX_COLOUR_FS);
        fontsTask = _fonts;
    }

    /// <summary>The interface painter, made when it is first needed: the fonts are rasterised meanwhile.</summary>
    private InterfaceRenderer Interface
    {
        get
        {
            if (ui != null) return ui;
            fonts = new FontSet(fontsTask.Result);
            Log.Info(fonts.isFallback ? "interface font: raylib's own (no sans-serif font found)" : $"interface font {FontSet.fileInUse}");
            ui = new InterfaceRenderer(new TextPainter(fonts), cacheInterface);
            return ui;
        }
    }

    public bool fontIsFallback
    {
        get
        {
            _ = Interface;
            return fonts!.isFallback;
        }
    }
    public SceneRenderer sceneRenderer => scene;

    /// <summary>Draws the frame between BeginDrawing and EndDrawing.</summary>
    public void Draw(double _time)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        repaint?.BeginFrame(w, h);
        // The first frames, before any screen is built, show the backdrop alone and need no fonts yet.
        var behind = interfaceReady || Canvas.All.Count > 0 || Toasts.message.Length > 0 ? Interface : null;
        bool glowsAlone = behind != null && behind.CollectBehindGlows(_time);
        var front = ui;
        front?.PlanFront(_time);
        scene.Prepare(Morvane.Engine.Camera.main, _time);
        float toast = Toasts.message.Length > 0 ? Toasts.Alpha(Raylib.GetTime()) : 0;
        bool partial = repaint != null && PlanRepaint(repaint, behind, glowsAlone, front, toast, w, h);
        DrawBackdrop(glowsAlone ? behind : null, partial ? repaint : null);
        if (behind != null && !glowsAlone) behind.Draw(_time, true);
        scene.Draw();
        if (front != null)
        {
            front.Draw(_time, false, partial);
            front.DrawToast(Toasts.message, toast);
        }
        repaint?.EndFrame(backBottom);
    }

    /// <summary>
    /// Whether this frame paints the backdrop only where something was or is drawn: everything over the backdrop
    /// must be known (the 3D view's bounds, the glows behind it, the layer over it laid from the same picture as
    /// before, no message showing). A frame that is not known makes the next one paint everything.
    /// </summary>
    private bool PlanRepaint(BackdropRepaint _repaint, InterfaceRenderer? _behind, bool _glowsAlone, InterfaceRenderer? _front, float _toast, int _w, int _h)
    {
        bool known = !repaintAll && (_behind == null || _glowsAlone) && (_front == null || _front.frontSettled) && _toast <= 0
            && scene.AddBounds(_repaint, _w, _h);
        if (_glowsAlone) _behind!.AddGlowBounds(_repaint);
        if (!_repaint.Plan(known)) return false;
        _front?.AddTouchedTiles(_repaint);
        partialFrames++;
        return true;
    }

    /// <summary>
    /// The vertical gradient: one clear of depth and stencil and one window-sized quad whose corners carry the two
    /// colours, so the pixels are filled once, through a shader that only passes the colours on. (Thin scissored
    /// clears, tried before, cost a software renderer more than the whole board.) The scenes bring their own
    /// drifting particles: when they are glows apart from one another, they go into the same opaque pass. With
    /// _parts, only its boxes are painted, each with the gradient's colours at its top and bottom: the window holds
    /// the rest from the last frame.
    /// </summary>
    private void DrawBackdrop(InterfaceRenderer? _glows, BackdropRepaint? _parts)
    {
        Rlgl.DrawRenderBatchActive();
        Gl.ClearDepthAndStencil();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // opaque: nothing to blend with, so no pixel is read back
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(backdropShader);
        if (_parts == null) Shapes.Quad(new Vector2(0, 0), new Vector2(w, 0), new Vector2(w, h), new Vector2(0, h), backTop, backTop, backBottom, backBottom);
        else
        {
            foreach (ref readonly var b in _parts.boxes)
            {
                var top = Shapes.Lerp(backTop, backBottom, b.y0 / h);
                var bottom = Shapes.Lerp(backTop, backBottom, b.y1 / h);
                Shapes.Quad(new Vector2(b.x0, b.y0), new Vector2(b.x1, b.y0), new Vector2(b.x1, b.y1), new Vector2(b.x0, b.y1), top, top, bottom, bottom);
            }
        }
        _glows?.PaintGlowsOver(backTop, backBottom);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    public void Dispose()
    {
        scene.Dispose();
        ui?.Dispose();
        Raylib.UnloadShader(backdropShader);
        fonts?.Dispose();
    }
}
