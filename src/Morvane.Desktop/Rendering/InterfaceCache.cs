using Raylib_cs;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// A window-sized picture of the interface layer over the 3D view, kept with premultiplied alpha, and which of its
/// tiles hold anything: compositing it costs a few quads over those tiles instead of every shape's triangles.
/// </summary>
internal sealed unsafe class InterfaceCache : IDisposable
{
    private const int TILE = 32;
    // GL's blend factors and equation
    private const int ONE = 1, SRC_ALPHA = 0x0302, ONE_MINUS_SRC_ALPHA = 0x0303, FUNC_ADD = 0x8006;
    private const int QUADS = 0x0007;

    private RenderTexture2D target;
    // composites the picture: each pixel is its texel, so there is nothing to multiply it by
    private Shader plain;
    private Texture2D copy;
    private bool[] used = Array.Empty<bool>();
    private bool[] touched = Array.Empty<bool>();
    private int cols, rows, width, height;

    public bool Fits(int _w, int _h) => copy.Id != 0 && width == _w && height == _h;

    /// <summary>Starts drawing into a cleared picture of _w × _h; the interface's shapes then draw as they would on screen.</summary>
    public void Begin(int _w, int _h)
    {
        if (!Fits(_w, _h))
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = ColourOnly(_w, _h);
            width = _w;
            height = _h;
            cols = (_w + TILE - 1) / TILE;
            rows = (_h + TILE - 1) / TILE;
            used = new bool[cols * rows];
            touched = new bool[cols * rows];
        }
        Array.Clear(used);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // colours blend as on screen; coverage adds up, so the picture ends premultiplied
        Rlgl.SetBlendFactorsSeparate(SRC_ALPHA, ONE_MINUS_SRC_ALPHA, ONE, ONE_MINUS_SRC_ALPHA, FUNC_ADD, FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>
    /// A frame buffer with a colour texture and no depth buffer: the interface draws without a depth test, and a
    /// window-sized depth buffer held megabytes for nothing.
    /// </summary>
    private static RenderTexture2D ColourOnly(int _w, int _h)
    {
        var format = PixelFormat.UncompressedR8G8B8A8;
        var texture = new Texture2D { Id = Rlgl.LoadTexture(null, _w, _h, format, 1), Width = _w, Height = _h, Mipmaps = 1, Format = format };
        uint id = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(id, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D { Id = id, Texture = texture };
    }

    /// <summary>
    /// Ends the drawing and copies the picture into a plain texture: sampling the drawn-into texture itself made a
    /// software renderer wait on every frame it was composited, which cost more than drawing the shapes.
    /// </summary>
    public void End()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(target.Texture);
        if (copy.Id != 0 && copy.Width == img.Width && copy.Height == img.Height) Raylib.UpdateTexture(copy, img.Data);
        else
        {
            if (copy.Id != 0) Raylib.UnloadTexture(copy);
            copy = Raylib.LoadTextureFromImage(img);
        }
        Raylib.UnloadImage(img);
    }

    /// <summary>Marks the tiles under a box in window pixels (y down) as holding something.</summary>
    public void Mark(float _x0, float _y0, float _x1, float _y1)
    {
        if (_x1 < _x0 || _y1 < _y0) return;
        int c0 = Math.Max(0, (int)MathF.Floor(_x0 - 1) / TILE), c1 = Math.Min(cols - 1, (int)MathF.Ceiling(_x1 + 1) / TILE);
        int r0 = Math.Max(0, (int)MathF.Floor(_y0 - 1) / TILE), r1 = Math.Min(rows - 1, (int)MathF.Ceiling(_y1 + 1) / TILE);
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++) used[r * cols + c] = true;
    }

    /// <summary>Marks the used tiles that touch what _repaint says this frame or the last drew, and adds them to it.</summary>
    public void AddTouchedTiles(BackdropRepaint _repaint)
    {
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int t = r * cols + c;
                touched[t] = false;
                if (!used[t]) continue;
                var box = new BackdropRepaint.Box(c * TILE, r * TILE, MathF.Min(width, (c + 1) * TILE), MathF.Min(height, (r + 1) * TILE));
                if (!_repaint.TouchesContent(box)) continue;
                touched[t] = true;
                _repaint.AddPaint(box);
            }
    }

    /// <summary>
    /// Lays the picture over the frame: one quad per run of used tiles in a row (only the ones marked by
    /// <see cref="AddTouchedTiles"/> when _touchedOnly), each pixel from its own texel.
    /// </summary>
    public void Composite(bool _touchedOnly = false)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (plain.Id == 0) plain = Raylib.LoadShaderFromMemory(null, Shaders.TEXTURE_ONLY_FS);
        Raylib.BeginShaderMode(plain);
        Rlgl.SetTexture(copy.Id);
        Rlgl.Begin(QUADS);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int r = 0; r < rows; r++)
        {
            int c = 0;
            while (c < cols)
            {
                if (!Lays(r * cols + c, _touchedOnly)) { c++; continue; }
                int start = c;
                while (c < cols && Lays(r * cols + c, _touchedOnly)) c++;
                float x0 = start * TILE, x1 = MathF.Min(width, c * TILE);
                float y0 = r * TILE, y1 = MathF.Min(height, (r + 1) * TILE);
                // the picture's rows run from the bottom up
                float u0 = x0 / width, u1 = x1 / width, v0 = 1 - y0 / height, v1 = 1 - y1 / height;
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    private bool Lays(int _tile, bool _touchedOnly) => used[_tile] && (!_touchedOnly || touched[_tile]);

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        if (copy.Id != 0) Raylib.UnloadTexture(copy);
        if (plain.Id != 0) Raylib.UnloadShader(plain);
        plain = default;
        target = default;
        copy = default;
    }
}
