using System.Numerics;
using Morvane.Desktop.Rendering;
using Morvane.Desktop.Tests.Support;
using Morvane.Engine;
using Morvane.Game.Shell.Ui;
using Raylib_cs;
using EColor = Morvane.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Morvane.Desktop.Tests;

/// <summary>
/// The backdrop's motes laid opaque in the backdrop's own pass, drawn in a real window: they look as the glows
/// blended over the gradient do, and only a layer of glows apart from one another is drawn that way.
/// </summary>
[Collection(nameof(OwnWindow))]
public sealed class BackdropGlowTests
{
    private const int W = 240, H = 400;
    private static readonly RColor TOP = Conv.ToRay(Palette.BACKDROP_TOP);
    private static readonly RColor BOTTOM = Conv.ToRay(Palette.BACKDROP_BOTTOM);

    // centre x, y (window pixels), radius, colour and opacity: the backdrop's white motes from faint to bright,
    // a large coloured glow, and one that reaches past the window's top
    public static TheoryData<float, float, float, string, float> Glows => new()
    {
        { 60, 40, 5, "#FFFFFF", 0.05f },
        { 120, 200, 9, "#FFFFFF", 0.5f },
        { 180, 360, 12, "#FFFFFF", 0.25f },
        { 120, 220, 110, "#5E6AF0", 0.35f },
        { 40, 3, 10, "#FFFFFF", 0.5f },
    };

    [DisplayTheory]
    [MemberData(nameof(Glows))]
    public void A_glow_laid_opaque_over_the_gradient_looks_as_the_glow_blended_onto_it(float _x, float _y, float _r, string _hex, float _alpha)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "backdrop glow");
        try
        {
            var colour = Conv.ToRay(EColor.FromHex(_hex, _alpha));
            var centre = new Vector2(_x, _y);
            var blended = Frame(() => Shapes.Glow(centre, _r, colour), true);
            var opaque = Frame(() => Shapes.GlowOver(centre, _r, colour, TOP, BOTTOM, H), false);
            var plain = Frame(() => { }, false);
            int worst = 0, lit = 0;
            for (int i = 0; i < blended.Length; i++)
            {
                worst = Math.Max(worst, Math.Max(Math.Abs(blended[i].R - opaque[i].R), Math.Max(Math.Abs(blended[i].G - opaque[i].G), Math.Abs(blended[i].B - opaque[i].B))));
                if (opaque[i].B > plain[i].B) lit++;
            }
            // rounding, and over a wide glow the gradient under it bends the blend a step further
            Assert.True(worst <= 3, $"the opaque glow differs from the blended one by {worst}");
            Assert.True(lit > _r * _r, $"only {lit} pixels of the glow are lighter than the backdrop");
        }
        finally { Raylib.CloseWindow(); }
    }

    // canvas positions of three motes 60 units wide, and whether the backdrop may lay them itself
    public static TheoryData<string, float, float, bool> Layers => new()
    {
        { "apart", 0, 300, true },
        { "touching", -245, 300, false },
        { "one over another", 0, 0, false },
    };

    [DisplayTheory]
    [MemberData(nameof(Layers))]
    public void Only_glows_apart_from_one_another_go_into_the_backdrop_pass(string _case, float _second, float _third, bool _alone)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "backdrop glow");
        Screen.SetSize(W, H);
        var fonts = new FontSet(FontSet.Prepare().Result);
        var ui = new InterfaceRenderer(new TextPainter(fonts));
        try
        {
            var canvas = Ui.Canvas("Back", -10);
            foreach (var x in new[] { -300f, _second, _third })
                Ui.Image(canvas, "mote", new Vector2(60, 60), new Vector2(x, 0), EColor.white, Sprites.GLOW);
            Assert.True(ui.CollectBehindGlows(0) == _alone, $"{_case}: the layer was {(_alone ? "refused" : "taken")}");
            // anything but a glow behind the board goes through the interface pass
            Ui.Image(canvas, "card", new Vector2(200, 200), new Vector2(0, 600), EColor.white);
            Assert.False(ui.CollectBehindGlows(0), $"{_case}: a card behind the board was taken for a glow");
        }
        finally
        {
            ui.Dispose();
            fonts.Dispose();
            World.Reset();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The gradient drawn as the backdrop draws it, then _glow, read back.</summary>
    private static RColor[] Frame(Action _glow, bool _blend)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(BOTTOM);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Shapes.Quad(new Vector2(0, 0), new Vector2(W, 0), new Vector2(W, H), new Vector2(0, H), TOP, TOP, BOTTOM, BOTTOM);
        Rlgl.DrawRenderBatchActive();
        if (_blend) Rlgl.EnableColorBlend();
        _glow();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        var img = Raylib.LoadImageFromScreen();
        var pixels = new RColor[W * H];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++) pixels[y * W + x] = Raylib.GetImageColor(img, x, y);
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
        return pixels;
    }
}
