using System.Numerics;
using Morvane.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// One drawn frame of whatever the scene graph holds: the night-blue backdrop with its drifting motes, the backdrop
/// canvases, the 3D pass through the main camera, then the interface canvases and the desktop's toast on top.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private const int MOTES = 42;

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
        Raylib.ClearBackground(backTop);
        DrawBackdrop(_time);
        ui.Draw(_time, true);
        scene.Draw(Morvane.Engine.Camera.main, _time);
        ui.Draw(_time, false);
        double now = Raylib.GetTime();
        ui.DrawToast(Toasts.message, Toasts.Alpha(now));
    }

    private void DrawBackdrop(double _time)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangleGradientV(0, 0, w, h, backTop, backBottom);
        // Slow motes drifting up; where each is follows from the time alone.
        float scale = h / 1920f;
        for (int i = 0; i < MOTES; i++)
        {
            float hx = Hash(i * 3 + 1), hy = Hash(i * 3 + 2), hs = Hash(i * 3 + 3);
            float speed = 0.006f + 0.012f * hs;
            float y = 1f - Frac(hy + (float)(_time * speed));
            float x = Frac(hx + 0.02f * MathF.Sin((float)_time * (0.2f + hs * 0.3f) + i));
            float alpha = 0.05f + 0.45f * Hash(i * 7 + 5);
            float r = (3f + 9f * hs) * scale;
            var c = new RColor((byte)255, (byte)255, (byte)255, (byte)(alpha * 255 * 0.6f));
            Shapes.Glow(new Vector2(x * w, y * h), r * 2.2f, c);
            Shapes.Circle(new Vector2(x * w, y * h), r * 0.55f, new RColor((byte)255, (byte)255, (byte)255, (byte)(alpha * 255)));
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static float Hash(int _n)
    {
        uint x = (uint)_n * 2654435761u;
        x ^= x >> 15; x *= 2246822519u; x ^= x >> 13;
        return (x & 0xFFFFFF) / (float)0x1000000;
    }

    private static float Frac(float _v) => _v - MathF.Floor(_v);

    public void Dispose()
    {
        scene.Dispose();
        fonts.Dispose();
    }
}
