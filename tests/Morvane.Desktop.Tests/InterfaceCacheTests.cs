using System.Numerics;
using Morvane.Desktop.Rendering;
using Morvane.Desktop.Tests.Support;
using Morvane.Engine;
using Morvane.Game.Shell.Ui;
using Raylib_cs;
using EColor = Morvane.Engine.Color;
using Image = Morvane.Engine.Image;
using Text = Morvane.Engine.Text;

namespace Morvane.Desktop.Tests;

/// <summary>
/// The interface layer kept in a picture while nothing changes, drawn in a real window: the picture looks as the
/// widgets drawn directly do, and any change to a widget shows in the very next frame.
/// </summary>
[Collection(nameof(OwnWindow))]
public sealed class InterfaceCacheTests
{
    private const int W = 400, H = 300;
    private static readonly Raylib_cs.Color BACK = new(20, 27, 52, 255);

    private sealed class Widgets
    {
        public required Image card;
        public required Image dot;
        public required Text label;
        public required FadeGroup fade;
    }

    public static TheoryData<string> Changes => new() { "colour", "fade", "hidden", "moved", "text", "scale" };

    [DisplayTheory]
    [MemberData(nameof(Changes))]
    public void A_widget_change_shows_in_the_next_frame_and_the_kept_picture_matches_direct_drawing(string _change)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "interface cache");
        Screen.SetSize(W, H);
        var fonts = new FontSet(FontSet.Prepare().Result);
        var ui = new InterfaceRenderer(new TextPainter(fonts), true);
        try
        {
            var w = Build();
            var direct = Frame(ui);
            Frame(ui);
            int before = ui.cachedFrames;
            var kept = Frame(ui);
            Assert.True(ui.cachedFrames > before, "an unchanged interface was drawn again instead of composited");
            AssertAlike(direct, kept);

            Vector2 dotAt = Pixel(w.dot.sceneObject);
            int labelInk = Ink(kept, w.label.sceneObject);
            switch (_change)
            {
                case "colour": w.dot.color = EColor.FromHex("#25B466"); break;
                case "fade": w.fade.alpha = 0; break;
                case "hidden": w.dot.sceneObject.SetActive(false); break;
                case "moved": w.dot.sceneObject.localPosition += new Vector3(300, 0, 0); break;
                case "text": w.label.text = "MMMM MMMM"; break;
                case "scale": w.dot.sceneObject.localScale = Vector3.Zero; break;
            }
            var next = Frame(ui);
            var at = next.At(dotAt);
            switch (_change)
            {
                case "colour": Assert.True(at.G > 150 && at.R < 80, $"the dot is {at} after turning green"); break;
                case "fade" or "hidden" or "scale" or "moved": Assert.True(Near(at, BACK), $"the dot's place shows {at}, not the backdrop"); break;
                case "text": Assert.True(Ink(next, w.label.sceneObject) > labelInk * 2, "the longer text did not show"); break;
            }
            if (_change == "moved")
            {
                var moved = next.At(Pixel(w.dot.sceneObject));
                Assert.True(moved.R > 200 && moved.G < 120, $"the moved dot is not at its new place ({moved})");
            }
            // Once it stays so, the change is kept in the picture too (the picture is not made again at every change).
            before = ui.cachedFrames;
            var keptAfter = next;
            for (int i = 0; i < 30 && ui.cachedFrames == before; i++) keptAfter = Frame(ui);
            Assert.True(ui.cachedFrames > before, "the changed interface was never kept");
            AssertAlike(next, keptAfter);
        }
        finally
        {
            ui.Dispose();
            fonts.Dispose();
            World.Reset();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// A button pulsing every frame with its icon and a veil over it: the rest stays in the picture, the three are
    /// drawn live on top, and each frame looks as if everything were drawn directly.
    /// </summary>
    [DisplayFact]
    public void A_widget_that_changes_every_frame_is_drawn_live_over_the_kept_picture()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "interface cache");
        Screen.SetSize(W, H);
        var fonts = new FontSet(FontSet.Prepare().Result);
        var kept = new InterfaceRenderer(new TextPainter(fonts), true);
        var direct = new InterfaceRenderer(new TextPainter(fonts), false);
        try
        {
            var w = Build();
            var icon = Ui.Icon(w.dot.sceneObject, "icon", Sprites.PLAY, 150, EColor.white);
            // a steady veil laid over the dot later in the tree: it has to stay over the dot, so it is drawn live too
            Ui.Image(w.dot.sceneObject.parent!.parent!, "veil", new Vector2(200, 200), new Vector2(-250, -350), EColor.FromHex("#FFFFFF", 0.25f));
            var start = kept.cachedFrames;
            for (int i = 0; i < 30; i++)
            {
                w.dot.color = EColor.FromHex("#F04A5A", 0.5f + 0.5f * MathF.Sin(i * 0.7f));
                var picture = Frame(kept);
                AssertAlike(Frame(direct), picture);
                Assert.True(picture.At(Pixel(icon.sceneObject)).R > 200, $"frame {i}: the icon over the pulsing dot is not on top");
            }
            Assert.True(kept.cachedFrames - start > 15, $"only {kept.cachedFrames - start} of 30 frames used the kept picture");
        }
        finally
        {
            kept.Dispose();
            direct.Dispose();
            fonts.Dispose();
            World.Reset();
            Raylib.CloseWindow();
        }
    }

    private static Widgets Build()
    {
        var canvas = Ui.Canvas("Canvas");
        var card = Ui.Image(canvas, "card", new Vector2(900, 700), new Vector2(0, 300), EColor.FromHex("#FFFFFF", 0.3f), "", 40);
        var group = Ui.Group(canvas, "group", new Vector2(1000, 1000));
        var dot = Ui.Image(group, "dot", new Vector2(300, 300), new Vector2(-200, -300), EColor.FromHex("#F04A5A"), Sprites.CIRCLE);
        var label = Ui.Text(canvas, "label", "Mm", 90, EColor.white, new Vector2(900, 160), new Vector2(0, 300));
        return new Widgets { card = card, dot = dot, label = label, fade = group.GetComponent<FadeGroup>()! };
    }

    /// <summary>One frame over a plain backdrop, read back as it was drawn.</summary>
    private static Picture Frame(InterfaceRenderer _ui)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(BACK);
        _ui.Draw(0, false);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        var picture = new Picture(img);
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
        return picture;
    }

    private static Vector2 Pixel(SceneObject _so)
    {
        var p = _so.worldPosition;
        return new Vector2(p.X, H - p.Y);
    }

    /// <summary>Pixels of the text's box that are lighter than anything behind it.</summary>
    private static int Ink(Picture _p, SceneObject _text)
    {
        var c = Pixel(_text);
        int n = 0;
        for (int y = (int)c.Y - 12; y <= c.Y + 12; y++)
            for (int x = (int)c.X - 70; x <= c.X + 70; x++)
                if (_p.At(new Vector2(x, y)).R > 200) n++;
        return n;
    }

    private static bool Near(Raylib_cs.Color _a, Raylib_cs.Color _b) =>
        Math.Abs(_a.R - _b.R) <= 2 && Math.Abs(_a.G - _b.G) <= 2 && Math.Abs(_a.B - _b.B) <= 2;

    /// <summary>Compositing the kept picture rounds once more than blending straight onto the frame: one or two steps.</summary>
    private static void AssertAlike(Picture _a, Picture _b)
    {
        int worst = 0, at = -1;
        for (int i = 0; i < _a.rgba.Length; i++)
        {
            int d = Math.Abs(_a.rgba[i] - _b.rgba[i]);
            if (d > worst) { worst = d; at = i; }
        }
        Assert.True(worst <= 2, $"the kept picture differs by {worst} at pixel {at / 4 % W},{at / 4 / W}");
    }

    /// <summary>A frame as read back from the window, through the PNG the game's screenshots use.</summary>
    private sealed class Picture
    {
        public readonly byte[] rgba;

        public Picture(Raylib_cs.Image _img)
        {
            var path = Path.Combine(Path.GetTempPath(), $"morvane-cache-test-{Guid.NewGuid():N}.png");
            try
            {
                Assert.True(Raylib.ExportImage(_img, path), "the frame could not be written");
                var png = Png.Read(path);
                Assert.Equal((W, H), (png.width, png.height));
                rgba = png.rgba;
            }
            finally { File.Delete(path); }
        }

        public Raylib_cs.Color At(Vector2 _p)
        {
            int i = ((int)_p.Y * W + (int)_p.X) * 4;
            return new Raylib_cs.Color(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }
}
