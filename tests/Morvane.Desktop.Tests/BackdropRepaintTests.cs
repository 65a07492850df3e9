using System.Numerics;
using Morvane.Desktop.Rendering;
using Morvane.Desktop.Tests.Support;
using Morvane.Engine;
using Morvane.Game.Shell.Ui;
using Raylib_cs;
using EColor = Morvane.Engine.Color;

namespace Morvane.Desktop.Tests;

/// <summary>
/// The backdrop painted again only where something was or is drawn, in a real window that keeps its picture
/// between frames: every such frame looks as the same frame painted whole.
/// </summary>
[Collection(nameof(OwnWindow))]
public sealed class BackdropRepaintTests : IDisposable
{
    private const int W = 320, H = 240, FRAMES = 40;

    public BackdropRepaintTests() => World.Reset();

    public void Dispose() => World.Reset();

    [DisplayFact]
    public void A_frame_painted_in_parts_looks_as_the_frame_painted_whole() => InWindow(renderer =>
    {
        var scene = Build();
        var parts = new byte[FRAMES][];
        for (int f = 0; f < FRAMES; f++) parts[f] = Frame(renderer, scene, f);
        Assert.True(renderer.partialFrames > FRAMES / 2, $"only {renderer.partialFrames} of {FRAMES} frames were painted in parts");

        renderer.repaintAll = true;
        int partial = renderer.partialFrames;
        for (int f = 0; f < FRAMES; f++)
        {
            var whole = Frame(renderer, scene, f);
            int worst = 0, at = -1;
            for (int i = 0; i < whole.Length; i++)
            {
                int d = Math.Abs(whole[i] - parts[f][i]);
                if (d > worst) { worst = d; at = i; }
            }
            // the backdrop's boxes take their corner colours rounded, the picture's tiles round once more
            Assert.True(worst <= 3, $"frame {f} differs by {worst} at pixel {at / 4 % W},{at / 4 / W}");
        }
        Assert.Equal(partial, renderer.partialFrames);
    });

    /// <summary>
    /// A layer behind the 3D view with more than glows in it is drawn after the backdrop, once the layer over the
    /// 3D view is gathered: each keeps its own widgets.
    /// </summary>
    [DisplayFact]
    public void A_layer_behind_the_view_that_is_not_glows_alone_leaves_the_layer_over_it_as_it_is() => InWindow(renderer =>
    {
        var scene = Build();
        var back = Ui.Canvas("Back2", -5);
        var plate = Ui.Image(back, "plate", new Vector2(300, 300), new Vector2(-600, -400), EColor.FromHex("#F04A5A"));
        var card = scene.card.sceneObject;
        byte[] last = Array.Empty<byte>();
        for (int f = 0; f < 20; f++) last = Frame(renderer, scene, f);
        var cardAt = At(last, card);
        var plateAt = At(last, plate.sceneObject);
        // the white card at a third over the night blue
        Assert.True(cardAt.r > 80 && cardAt.b > 120, $"the card over the view shows {cardAt}");
        Assert.True(plateAt.r > 200 && plateAt.g < 120, $"the plate behind the view shows {plateAt}");
    });

    private static void InWindow(Action<Renderer> _test)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "backdrop repaint");
        Screen.SetSize(W, H);
        var renderer = new Renderer(FontSet.Prepare(), true);
        try { _test(renderer); }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static (int r, int g, int b) At(byte[] _rgba, SceneObject _so)
    {
        var p = _so.worldPosition;
        int i = (((int)(H - p.Y)) * W + (int)p.X) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    private sealed record Scene(SceneObject cube, SceneObject shadowed, Morvane.Engine.Image mote, Morvane.Engine.Image card);

    /// <summary>A camera on a cube that slides and one that rises, a glow drifting behind them, a card and a label over them.</summary>
    private static Scene Build()
    {
        var cam = new SceneObject("camera") { localPosition = new Vector3(0, 5, -7) };
        cam.AddComponent<Morvane.Engine.Camera>();
        cam.LookAt(Vector3.Zero);
        var cube = new SceneObject("cube");
        cube.AddComponent<MeshRenderer>().material.color = EColor.FromHex("#FFC21A");
        var other = new SceneObject("other") { localPosition = new Vector3(-1.5f, 0, 1) };
        other.AddComponent<MeshRenderer>().material.color = EColor.FromHex("#8C5CF6");
        var back = Ui.Canvas("Back", -10);
        var mote = Ui.Image(back, "mote", new Vector2(40, 40), new Vector2(-400, 300), EColor.FromHex("#FFFFFF", 0.4f), Sprites.GLOW);
        var front = Ui.Canvas("Front");
        var card = Ui.Image(front, "card", new Vector2(700, 160), new Vector2(0, 420), EColor.FromHex("#FFFFFF", 0.3f), "", 40);
        Ui.Text(front, "label", "Mm", 90, EColor.white, new Vector2(600, 160), new Vector2(0, -420));
        return new Scene(cube, other, mote, card);
    }

    /// <summary>Frame _f of the scene's motion, drawn and read back before it is shown.</summary>
    private static byte[] Frame(Renderer _renderer, Scene _scene, int _f)
    {
        _scene.cube.localPosition = new Vector3(MathF.Sin(_f * 0.35f) * 2.5f, 0, 0);
        // it passes under the card at the top of the window
        _scene.shadowed.localPosition = new Vector3(-1.5f, _f % 20 * 0.3f, 1);
        _scene.mote.sceneObject.localPosition = new Vector3(-400 + _f * 20, 300 - _f * 12, 0);
        Time.Advance(1 / 60f);
        World.Tick();
        Raylib.BeginDrawing();
        _renderer.Draw(_f / 60.0);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        var path = Path.Combine(Path.GetTempPath(), $"morvane-repaint-test-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(Raylib.ExportImage(img, path), "the frame could not be written");
            var png = Png.Read(path);
            Assert.Equal((W, H), (png.width, png.height));
            return png.rgba;
        }
        finally
        {
            File.Delete(path);
            Raylib.UnloadImage(img);
            Raylib.EndDrawing();
        }
    }
}
