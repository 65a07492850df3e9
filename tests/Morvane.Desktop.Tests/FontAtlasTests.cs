using System.Numerics;
using Morvane.Desktop.Rendering;
using Morvane.Desktop.Tests.Support;
using Raylib_cs;

namespace Morvane.Desktop.Tests;

/// <summary>
/// The fonts' atlases keep each pixel's coverage alone: drawn in a real window, a text looks as raylib's own font,
/// loaded whole from the same file, draws it, with no box around its glyphs.
/// </summary>
[Collection(nameof(OwnWindow))]
public sealed class FontAtlasTests
{
    private const int W = 640, H = 200, SIZE = 48;
    private const string TEXT = "¿Ñandú? Él ganó";
    private static readonly Color BACK = new(20, 27, 52, 255);
    private static readonly Color INK = new(255, 0, 0, 255);

    [DisplayFact]
    public void Text_drawn_from_the_coverage_atlas_matches_raylibs_own_font_and_leaves_the_background_between_glyphs()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "font atlas");
        var fonts = new FontSet(FontSet.Prepare().Result);
        var cps = FontSet.Codepoints();
        var reference = Raylib.LoadFontEx(FontSet.RegularFile()!, SIZE, cps, cps.Length);
        try
        {
            Assert.False(fonts.isFallback, "no sans-serif font to draw with");
            var ours = fonts.Pick(false, SIZE).font;
            Assert.Equal(SIZE, ours.BaseSize);
            var shot = Draw(ours, reference);
            // the same glyphs, so as much ink in both rows
            int inkOurs = Ink(shot, 0), inkTheirs = Ink(shot, H / 2);
            Assert.True(inkTheirs > 2000, $"raylib's own font drew only {inkTheirs} pixels of ink");
            Assert.InRange(inkOurs, inkTheirs * 0.9, inkTheirs * 1.1);
            // Coverage read as anything but alpha under white shows as dark or filled boxes around the glyphs.
            for (int y = 0; y < H / 2; y++)
                for (int x = 0; x < W; x++)
                {
                    var (r, g, b) = shot.At(x, y);
                    Assert.True(r >= BACK.R - 2 && g <= BACK.G + 2 && b <= BACK.B + 2, $"pixel {x},{y} is ({r},{g},{b}), not red ink over the backdrop");
                }
            Assert.True(inkOurs < W * (H / 2) / 4, $"{inkOurs} pixels of ink: the glyphs are drawn as boxes");
        }
        finally
        {
            Raylib.UnloadFont(reference);
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The text in red from our atlas in the top half and from raylib's font in the bottom half.</summary>
    private static Png Draw(Font _ours, Font _theirs)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(BACK);
        Raylib.DrawTextEx(_ours, TEXT, new Vector2(20, 20), SIZE, 0, INK);
        Raylib.DrawTextEx(_theirs, TEXT, new Vector2(20, H / 2 + 20), SIZE, 0, INK);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        var path = Path.Combine(Path.GetTempPath(), $"morvane-font-test-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(Raylib.ExportImage(img, path), "the frame could not be written");
            return Png.Read(path);
        }
        finally
        {
            Raylib.UnloadImage(img);
            Raylib.EndDrawing();
            File.Delete(path);
        }
    }

    /// <summary>Pixels of one half clearly redder than the backdrop.</summary>
    private static int Ink(Png _shot, int _top)
    {
        int n = 0;
        for (int y = _top; y < _top + H / 2; y++)
            for (int x = 0; x < W; x++)
                if (_shot.At(x, y).r > BACK.R + 60) n++;
        return n;
    }
}
