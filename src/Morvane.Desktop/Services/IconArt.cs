using System.Numerics;

namespace Morvane.Desktop.Services;

/// <summary>
/// The game's emblem drawn in code (three stacked cubes, yellow on cyan on grey, on a rounded night-blue tile),
/// so every package, the desktop entry and the window share one picture and no image file is kept by hand.
/// </summary>
internal static class IconArt
{
    private const int SAMPLES = 4;

    private static readonly (byte r, byte g, byte b)[] CUBES = { (0xD5, 0xDA, 0xE4), (0x52, 0xD4, 0xE6), (0xFF, 0xC2, 0x1A) };

    /// <summary>RGBA pixels of a _size × _size icon, rows from the top.</summary>
    public static byte[] Draw(int _size)
    {
        var shapes = Shapes(_size);
        var px = new byte[_size * _size * 4];
        var acc = new float[4];
        for (int y = 0; y < _size; y++)
            for (int x = 0; x < _size; x++)
            {
                Array.Clear(acc);
                for (int sy = 0; sy < SAMPLES; sy++)
                    for (int sx = 0; sx < SAMPLES; sx++)
                    {
                        var p = new Vector2(x + (sx + 0.5f) / SAMPLES, y + (sy + 0.5f) / SAMPLES);
                        // the last shape that holds the point is the one on top
                        for (int s = shapes.Count - 1; s >= 0; s--)
                        {
                            var (poly, c) = shapes[s];
                            if (poly != null ? !Inside(poly, p) : !InTile(p, _size)) continue;
                            acc[0] += c.r; acc[1] += c.g; acc[2] += c.b; acc[3] += 255;
                            break;
                        }
                    }
                int i = (y * _size + x) * 4;
                float n = SAMPLES * SAMPLES;
                float a = acc[3] / n;
                // colours are stored unpremultiplied
                px[i + 3] = (byte)(a + 0.5f);
                if (a > 0)
                    for (int k = 0; k < 3; k++) px[i + k] = (byte)Math.Clamp(acc[k] / acc[3] * 255f + 0.5f, 0f, 255f);
            }
        return px;
    }

    private static List<(Vector2[]? poly, (byte r, byte g, byte b) colour)> Shapes(int _size)
    {
        var list = new List<(Vector2[]?, (byte, byte, byte))> { (null, (0x20, 0x26, 0x4A)) };
        // An isometric cube of edge e: the top a rhombus e tall, the two sides e high below it.
        float e = _size * 0.215f;
        float w = e * MathF.Sqrt(3) / 2;
        float cx = _size / 2f;
        float top = (_size - 4 * e) / 2;
        for (int i = 0; i < 3; i++)
        {
            // the grey cube at the bottom first, the yellow one on top last
            float y = top + (2 - i) * e;
            var c = CUBES[i];
            var apex = new Vector2(cx, y);
            var left = new Vector2(cx - w, y + e / 2);
            var right = new Vector2(cx + w, y + e / 2);
            var mid = new Vector2(cx, y + e);
            var down = new Vector2(0, e);
            list.Add((new[] { left, mid, mid + down, left + down }, Shade(c, 0.80f)));
            list.Add((new[] { mid, right, right + down, mid + down }, Shade(c, 0.62f)));
            list.Add((new[] { apex, right, mid, left }, c));
        }
        return list;
    }

    private static (byte, byte, byte) Shade((byte r, byte g, byte b) _c, float _k) =>
        ((byte)(_c.r * _k), (byte)(_c.g * _k), (byte)(_c.b * _k));

    /// <summary>The rounded tile behind the cubes.</summary>
    private static bool InTile(Vector2 _p, int _size)
    {
        float r = _size * 0.18f, m = _size * 0.03f;
        float x = Math.Clamp(_p.X, m + r, _size - m - r), y = Math.Clamp(_p.Y, m + r, _size - m - r);
        return _p.X >= m && _p.X <= _size - m && _p.Y >= m && _p.Y <= _size - m && Vector2.DistanceSquared(_p, new Vector2(x, y)) <= r * r;
    }

    private static bool Inside(Vector2[] _poly, Vector2 _p)
    {
        bool inside = false;
        for (int i = 0, j = _poly.Length - 1; i < _poly.Length; j = i++)
        {
            var a = _poly[i];
            var b = _poly[j];
            if ((a.Y > _p.Y) != (b.Y > _p.Y) && _p.X < (b.X - a.X) * (_p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
