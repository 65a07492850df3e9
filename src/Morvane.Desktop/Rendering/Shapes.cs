using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// Flat shapes for the interface, straight into raylib's batch as triangles (screen pixels, y down). Culling is
/// off during the interface pass, so the winding of these triangles does not matter.
/// </summary>
internal static class Shapes
{
    private const int TRIANGLES = (int)DrawMode.Triangles;

    /// <summary>While set, shapes and texts are only traced: every vertex (and glyph box) widens the bounds below, nothing is drawn.</summary>
    public static bool tracing;
    public static float minX, minY, maxX, maxY;

    public static void ResetBounds()
    {
        minX = minY = float.PositiveInfinity;
        maxX = maxY = float.NegativeInfinity;
    }

    public static void Extend(float _x0, float _y0, float _x1, float _y1)
    {
        minX = MathF.Min(minX, _x0); minY = MathF.Min(minY, _y0);
        maxX = MathF.Max(maxX, _x1); maxY = MathF.Max(maxY, _y1);
    }

    /// <summary>How far the bounds reach from the origin in any direction (for shapes drawn turned about it).</summary>
    public static float Reach() => maxX < minX ? 0 :
        MathF.Sqrt(MathF.Max(minX * minX, maxX * maxX) + MathF.Max(minY * minY, maxY * maxY));

    private static void V(float _x, float _y, RColor _c)
    {
        if (tracing)
        {
            Extend(_x, _y, _x, _y);
            return;
        }
        Rlgl.Color4ub(_c.R, _c.G, _c.B, _c.A);
        Rlgl.Vertex2f(_x, _y);
    }

    public static void Triangle(Vector2 _a, Vector2 _b, Vector2 _c, RColor _col)
    {
        Rlgl.Begin(TRIANGLES);
        V(_a.X, _a.Y, _col); V(_b.X, _b.Y, _col); V(_c.X, _c.Y, _col);
        Rlgl.End();
    }

    public static void Quad(Vector2 _a, Vector2 _b, Vector2 _c, Vector2 _d, RColor _col)
    {
        Rlgl.Begin(TRIANGLES);
        V(_a.X, _a.Y, _col); V(_b.X, _b.Y, _col); V(_c.X, _c.Y, _col);
        V(_a.X, _a.Y, _col); V(_c.X, _c.Y, _col); V(_d.X, _d.Y, _col);
        Rlgl.End();
    }

    /// <summary>A quad with a colour at each corner (a, b, c, d in order around it).</summary>
    public static void Quad(Vector2 _a, Vector2 _b, Vector2 _c, Vector2 _d, RColor _ca, RColor _cb, RColor _cc, RColor _cd)
    {
        Rlgl.Begin(TRIANGLES);
        V(_a.X, _a.Y, _ca); V(_b.X, _b.Y, _cb); V(_c.X, _c.Y, _cc);
        V(_a.X, _a.Y, _ca); V(_c.X, _c.Y, _cc); V(_d.X, _d.Y, _cd);
        Rlgl.End();
    }

    /// <summary>A rectangle (top-left x, y) with rounded corners and a vertical gradient from top to bottom.</summary>
    public static void RoundedRect(float _x, float _y, float _w, float _h, float _r, RColor _top, RColor _bottom)
    {
        if (_w <= 0 || _h <= 0) return;
        _r = MathF.Min(_r, MathF.Min(_w, _h) / 2);
        if (_r < 0.75f)
        {
            Rlgl.Begin(TRIANGLES);
            V(_x, _y, _top); V(_x, _y + _h, _bottom); V(_x + _w, _y + _h, _bottom);
            V(_x, _y, _top); V(_x + _w, _y + _h, _bottom); V(_x + _w, _y, _top);
            Rlgl.End();
            return;
        }
        int seg = Math.Clamp((int)(_r / 2.5f), 3, 16);
        float cx = _x + _w / 2, cy = _y + _h / 2;
        var mid = Lerp(_top, _bottom, 0.5f);
        Rlgl.Begin(TRIANGLES);
        float px = 0, py = 0;
        bool first = true;
        float fx = 0, fy = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // corners clockwise on screen: top-right, bottom-right, bottom-left, top-left
            float ccx = corner is 0 or 1 ? _x + _w - _r : _x + _r;
            float ccy = corner is 1 or 2 ? _y + _h - _r : _y + _r;
            float start = -MathF.PI / 2 + corner * MathF.PI / 2;
            for (int i = 0; i <= seg; i++)
            {
                float a = start + MathF.PI / 2 * i / seg;
                float x = ccx + MathF.Cos(a) * _r, y = ccy + MathF.Sin(a) * _r;
                if (first) { fx = x; fy = y; first = false; }
                else
                {
                    V(cx, cy, mid);
                    V(px, py, Lerp(_top, _bottom, (py - _y) / _h));
                    V(x, y, Lerp(_top, _bottom, (y - _y) / _h));
                }
                px = x; py = y;
            }
        }
        V(cx, cy, mid);
        V(px, py, Lerp(_top, _bottom, (py - _y) / _h));
        V(fx, fy, Lerp(_top, _bottom, (fy - _y) / _h));
        Rlgl.End();
    }

    /// <summary>A ring segment between two radii; angles in radians, 0 = up, clockwise on screen.</summary>
    public static void Arc(Vector2 _c, float _outer, float _inner, float _from, float _to, RColor _col)
    {
        if (_to <= _from || _outer <= 0) return;
        int seg = Math.Clamp((int)(_outer * (_to - _from) / 3f), 6, 96);
        Rlgl.Begin(TRIANGLES);
        for (int i = 0; i < seg; i++)
        {
            float a0 = _from + (_to - _from) * i / seg, a1 = _from + (_to - _from) * (i + 1) / seg;
            float s0 = MathF.Sin(a0), c0 = -MathF.Cos(a0), s1 = MathF.Sin(a1), c1 = -MathF.Cos(a1);
            if (_inner <= 0)
            {
                V(_c.X, _c.Y, _col); V(_c.X + s0 * _outer, _c.Y + c0 * _outer, _col); V(_c.X + s1 * _outer, _c.Y + c1 * _outer, _col);
                continue;
            }
            V(_c.X + s0 * _outer, _c.Y + c0 * _outer, _col); V(_c.X + s1 * _outer, _c.Y + c1 * _outer, _col); V(_c.X + s1 * _inner, _c.Y + c1 * _inner, _col);
            V(_c.X + s0 * _outer, _c.Y + c0 * _outer, _col); V(_c.X + s1 * _inner, _c.Y + c1 * _inner, _col); V(_c.X + s0 * _inner, _c.Y + c0 * _inner, _col);
        }
        Rlgl.End();
    }

    public static void Circle(Vector2 _c, float _r, RColor _col) => Arc(_c, _r, 0, 0, MathF.Tau, _col);

    public static void Ring(Vector2 _c, float _r, float _width, RColor _col) => Arc(_c, _r, _r - _width, 0, MathF.Tau, _col);

    /// <summary>A thick line with round ends.</summary>
    public static void Line(Vector2 _a, Vector2 _b, float _width, RColor _col)
    {
        var d = _b - _a;
        float len = d.Length();
        if (len < 1e-3f) { Circle(_a, _width / 2, _col); return; }
        var n = new Vector2(-d.Y, d.X) / len * (_width / 2);
        Quad(_a + n, _b + n, _b - n, _a - n, _col);
        Circle(_a, _width / 2, _col);
        Circle(_b, _width / 2, _col);
    }

    /// <summary>A soft round glow: full colour in the centre fading to nothing at the rim.</summary>
    public static void Glow(Vector2 _c, float _r, RColor _col)
    {
        int SEG = Math.Clamp((int)(_r / 1.5f), 10, 40);
        var rim = new RColor(_col.R, _col.G, _col.B, (byte)0);
        Rlgl.Begin(TRIANGLES);
        for (int i = 0; i < SEG; i++)
        {
            float a0 = MathF.Tau * i / SEG, a1 = MathF.Tau * (i + 1) / SEG;
            V(_c.X, _c.Y, _col);
            V(_c.X + MathF.Sin(a0) * _r, _c.Y - MathF.Cos(a0) * _r, rim);
            V(_c.X + MathF.Sin(a1) * _r, _c.Y - MathF.Cos(a1) * _r, rim);
        }
        Rlgl.End();
    }

    /// <summary>
    /// The same glow laid opaque over a vertical backdrop (_top at y 0, _bottom at _h): each vertex carries the
    /// colour blending would give there, so the glow needs no blending and no read of what is under it.
    /// </summary>
    public static void GlowOver(Vector2 _c, float _r, RColor _col, RColor _top, RColor _bottom, float _h)
    {
        int SEG = Math.Clamp((int)(_r / 1.5f), 10, 40);
        var centre = Over(_col, Lerp(_top, _bottom, _c.Y / _h));
        Rlgl.Begin(TRIANGLES);
        for (int i = 0; i < SEG; i++)
        {
            float a0 = MathF.Tau * i / SEG, a1 = MathF.Tau * (i + 1) / SEG;
            float y0 = _c.Y - MathF.Cos(a0) * _r, y1 = _c.Y - MathF.Cos(a1) * _r;
            V(_c.X, _c.Y, centre);
            V(_c.X + MathF.Sin(a0) * _r, y0, Lerp(_top, _bottom, y0 / _h));
            V(_c.X + MathF.Sin(a1) * _r, y1, Lerp(_top, _bottom, y1 / _h));
        }
        Rlgl.End();
    }

    /// <summary>_src blended by its alpha over the opaque _dst.</summary>
    public static RColor Over(RColor _src, RColor _dst)
    {
        float a = _src.A / 255f;
        return new RColor(
            (byte)MathF.Round(_dst.R + (_src.R - _dst.R) * a), (byte)MathF.Round(_dst.G + (_src.G - _dst.G) * a),
            (byte)MathF.Round(_dst.B + (_src.B - _dst.B) * a), (byte)255);
    }

    public static RColor Lerp(RColor _a, RColor _b, float _t)
    {
        _t = Math.Clamp(_t, 0f, 1f);
        return new RColor(
            (byte)(_a.R + (_b.R - _a.R) * _t), (byte)(_a.G + (_b.G - _a.G) * _t),
            (byte)(_a.B + (_b.B - _a.B) * _t), (byte)(_a.A + (_b.A - _a.A) * _t));
    }

    public static RColor WithAlpha(RColor _c, float _k) => new(_c.R, _c.G, _c.B, (byte)Math.Clamp(_c.A * _k, 0f, 255f));

    public static RColor Shade(RColor _c, float _k) => new(
        (byte)Math.Clamp(_c.R * _k, 0f, 255f), (byte)Math.Clamp(_c.G * _k, 0f, 255f), (byte)Math.Clamp(_c.B * _k, 0f, 255f), _c.A);
}
