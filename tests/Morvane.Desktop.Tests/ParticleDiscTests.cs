/*
 * Draws the same billboard twice in a real raylib window, once with a radial gradient texture and
 * once with the PARTICLE_FS shader on a plain white texture, and compares the two frames byte by
 * byte. Frame does the drawing and reading back, under the same camera, backdrop and blending for
 * each. A third, empty frame gives the backdrop to measure against. The window must be open before
 * any texture or shader is made, and is closed only after they are unloaded.
 */
using System.Numerics;
using Morvane.Desktop.Rendering;
using Morvane.Desktop.Tests.Support;
using Raylib_cs;

namespace Morvane.Desktop.Tests;

/// <summary>
/// A particle's soft disc worked out at each pixel, drawn in a real window: it looks as the same billboard drawn
/// with raylib's radial gradient texture, for a faint halo and a bright spark, and its corners stay untouched.
/// </summary>
[Collection(nameof(OwnWindow))]
public sealed class ParticleDiscTests
{
    private const int W = 200, H = 200;

    [DisplayTheory]
    [InlineData(255, 200, 50, 90)]
    [InlineData(255, 255, 255, 230)]
    public void The_worked_out_disc_looks_as_the_gradient_texture(byte _r, byte _g, byte _b, byte _a)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "particle disc");
        // White throughout, with only the alpha falling from full at the centre to zero at the
        // rim, so the tint alone gives the disc its colour.
        var img = Raylib.GenImageGradientRadial(128, 128, 0f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        var gradient = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(gradient, TextureFilter.Bilinear);
        // A null vertex shader means raylib's default one.
        var shader = Raylib.LoadShaderFromMemory(null, Shaders.PARTICLE_FS);
        // Wraps the white texture rlgl already owns, so it is not unloaded with the rest below.
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            var tint = new Color(_r, _g, _b, _a);
            var textured = Frame(() => Raylib.DrawBillboard(Eye(), gradient, Vector3.Zero, 2f, tint));
            var worked = Frame(() =>
            {
                Raylib.BeginShaderMode(shader);
                Raylib.DrawBillboard(Eye(), white, Vector3.Zero, 2f, tint);
                // Draws the queued billboard while the shader is still in force.
                Rlgl.DrawRenderBatchActive();
                Raylib.EndShaderMode();
            });
            var plain = Frame(() => { });
            int worst = 0, lit = 0;
            // Goes over all four channels of each pixel, corners and backdrop included, so a
            // shader that painted outside the disc would show up here as well.
            for (int i = 0; i < textured.Length; i++)
            {
                worst = Math.Max(worst, Math.Abs(textured[i] - worked[i]));
                if (worked[i] > plain[i] + 8) lit++;
            }
            Assert.True(worst <= 2, $"the worked-out disc differs from the textured one by {worst}");
            // Two empty frames would agree perfectly, so this makes sure a disc was really drawn:
            // over 1000 of the 160,000 channel values must be more than 8 above the backdrop.
            Assert.True(lit > 1000, $"only {lit} channel values of the disc are lit");
        }
        finally
        {
            Raylib.UnloadShader(shader);
            Raylib.UnloadTexture(gradient);
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// At distance 4 with a 45 degree view, the picture is about 3.3 units high. The billboard of
    /// size 2 therefore covers about 121 of the 200 pixels, with backdrop all round it.
    /// </summary>
    private static Camera3D Eye() => new()
    {
        Position = new Vector3(0, 0, 4), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 45, Projection = CameraProjection.Perspective,
    };

    /// <summary>One frame of the billboard drawn additively over a dark backdrop, read back.</summary>
    private static byte[] Frame(Action _draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(20, 27, 52, 255));
        Raylib.BeginMode3D(Eye());
        // Particles are drawn without writing depth; the mask is switched back on below for
        // whatever is drawn next.
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        _draw();
        // Raylib only queues the quads, so they are drawn here, before the blend mode and depth
        // mask go back to normal.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        // Read before EndDrawing, which swaps the buffers.
        var img = Raylib.LoadImageFromScreen();
        var path = Path.Combine(Path.GetTempPath(), $"morvane-particle-test-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(Raylib.ExportImage(img, path), "the frame could not be written");
            return Png.Read(path).rgba;
        }
        finally
        {
            // Runs on a failed assertion too, so the file and image do not linger and BeginDrawing
            // gets its matching EndDrawing.
            File.Delete(path);
            Raylib.UnloadImage(img);
            Raylib.EndDrawing();
        }
    }
}
