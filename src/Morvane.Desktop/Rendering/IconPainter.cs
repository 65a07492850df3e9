/*
 * Turns a sprite name into a few filled shapes. Draw stores the centre, size and colour in static
 * fields, and the small helpers read them to turn unit coordinates into pixels before calling
 * Shapes, so one icon must be finished before the next begins. Short icons are built inside the
 * switch, longer ones in a method of their own. InterfaceRenderer also runs Draw while Shapes only
 * traces bounds, and keeps a picture while an item's box, name and colour stay equal. An icon must
 * therefore draw through Shapes alone and depend on nothing but Draw's arguments.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Shell.Ui;
using RColor = Raylib_cs.Color;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// The procedural icons of <see cref="Sprites"/>, drawn from a few shapes into a square box (unit coordinates
/// -0.5..0.5 with y up). Icons use the image colour, except the emblem and the coin, which carry their own.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// Set by Draw and valid for that icon only. It is in pixels of the current matrix: for a
    /// rotated widget the renderer passes zero, having moved the origin to the widget's centre.
    /// </summary>
    private static Vector2 centre;
    private static float size;
    /// <summary>
    /// The colour the helpers without a colour argument use. The warning sign and the coin replace
    /// it halfway, which is harmless because Draw sets it again for the next icon.
    /// </summary>
    private static RColor ink;

    /// <summary>
    /// These four are converted once, when the class is initialised; their opacity is applied at
    /// drawing time from the image colour.
    /// </summary>
    private static readonly RColor YELLOW = Conv.ToRay(Palette.CUBE_YELLOW);
    private static readonly RColor CYAN = Conv.ToRay(Palette.BOX);
    private static readonly RColor GREY = Conv.ToRay(Palette.FLOOR_GREY);
    private static readonly RColor RIM = Conv.ToRay(Palette.COIN_RIM);

    /// <summary>
    /// Subtracts v because screen y grows downwards: with centre (100, 100) and size 40, P(0.5,
    /// 0.5) gives (120, 80).
    /// </summary>
    private static Vector2 P(float _u, float _v) => new(centre.X + _u * size, centre.Y - _v * size);
    private static float S(float _k) => _k * size;

    private static void Ln(float _u0, float _v0, float _u1, float _v1, float _w) => Shapes.Line(P(_u0, _v0), P(_u1, _v1), S(_w), ink);
    private static void Disc(float _u, float _v, float _r) => Shapes.Circle(P(_u, _v), S(_r), ink);
    private static void Disc(float _u, float _v, float _r, RColor _c) => Shapes.Circle(P(_u, _v), S(_r), _c);
    private static void RingAt(float _u, float _v, float _r, float _w) => Shapes.Ring(P(_u, _v), S(_r), S(_w), ink);
    /// <summary>
    /// _r is the outer edge and _w goes inwards from it. As the icons use them, degrees start at
    /// the top and run clockwise, so 45 to 135 faces right.
    /// </summary>
    private static void ArcAt(float _u, float _v, float _r, float _w, float _fromDeg, float _toDeg) =>
        Shapes.Arc(P(_u, _v), S(_r), S(_r - _w), _fromDeg * MathUtil.DEG2RAD, _toDeg * MathUtil.DEG2RAD, ink);
    /// <summary>
    /// The icons list their corners in either winding order; the renderer and the picture cache
    /// both turn backface culling off before painting.
    /// </summary>
    private static void Tri(float _u0, float _v0, float _u1, float _v1, float _u2, float _v2) => Shapes.Triangle(P(_u0, _v0), P(_u1, _v1), P(_u2, _v2), ink);
    /// <summary>
    /// Takes the lower left and upper right corners, while RoundedRect wants the upper left one,
    /// hence P(_u0, _v1). Ink is passed twice, so there is no gradient.
    /// </summary>
    private static void Box(float _u0, float _v0, float _u1, float _v1, float _r = 0) =>
        Shapes.RoundedRect(P(_u0, _v1).X, P(_u0, _v1).Y, S(_u1 - _u0), S(_v1 - _v0), S(_r), ink, ink);

    /// <summary>Draws the icon; false for a name it does not know (the caller then draws the plain shape).</summary>
    public static bool Draw(string _name, Vector2 _centre, float _size, RColor _color)
    {
        // All three must be set before the switch, since every helper reads them. An unknown name
        // leaves them changed but draws nothing.
        centre = _centre;
        size = _size;
        ink = _color;
        switch (_name)
        {
            case Sprites.CIRCLE: Disc(0, 0, 0.5f); return true;
            case Sprites.GLOW: Shapes.Glow(_centre, S(0.5f), _color); return true;
            case Sprites.RING: RingAt(0, 0, 0.5f, 0.12f); return true;
            case Sprites.TRIANGLE: Tri(0, 0.45f, -0.47f, -0.38f, 0.47f, -0.38f); return true;
            case Sprites.DIAMOND: Shapes.Quad(P(0, 0.5f), P(0.5f, 0), P(0, -0.5f), P(-0.5f, 0), ink); return true;
            case Sprites.STAR: Star(0, 0, 0.5f, ink); return true;
            case Sprites.EMBLEM: Emblem(); return true;
            case Sprites.COIN: Coin(); return true;
            case Sprites.PADLOCK: Padlock(false); return true;
            case Sprites.PADLOCK_OPEN: Padlock(true); return true;
            case Sprites.MEDAL: Medal(); return true;
            case Sprites.CALENDAR: Calendar(); return true;
            case Sprites.CLOCK: RingAt(0, 0, 0.45f, 0.09f); Ln(0, 0, 0, 0.27f, 0.08f); Ln(0, 0, 0.19f, -0.1f, 0.08f); return true;
            case Sprites.CUBE: IsoCube(0, -0.02f, 0.5f, ink, ink, ink, true); return true;
            // The cube is smaller than the plain one and moved left, making room for the badge,
            // which must come after it to lie on top.
            case Sprites.CUBE_ADD: IsoCube(-0.06f, 0, 0.42f, ink, ink, ink, true); Badge(false); return true;
            case Sprites.CUBE_REMOVE: IsoCube(-0.06f, 0, 0.42f, ink, ink, ink, true); Badge(true); return true;
            case Sprites.EYE: Eye(); return true;
            case Sprites.BULB:
                Disc(0, 0.12f, 0.3f); Tri(-0.2f, -0.04f, 0.2f, -0.04f, 0, -0.22f);
                Box(-0.13f, -0.34f, 0.13f, -0.14f, 0.03f); Ln(-0.09f, -0.42f, 0.09f, -0.42f, 0.07f);
                return true;
            case Sprites.PLAY: Tri(-0.28f, 0.38f, -0.28f, -0.38f, 0.4f, 0); return true;
            case Sprites.ARROW_LEFT: Ln(0.14f, 0.32f, -0.18f, 0, 0.12f); Ln(-0.18f, 0, 0.14f, -0.32f, 0.12f); return true;
            case Sprites.ARROW_RIGHT: Ln(-0.14f, 0.32f, 0.18f, 0, 0.12f); Ln(0.18f, 0, -0.14f, -0.32f, 0.12f); return true;
            case Sprites.ARROW_UP: Ln(-0.32f, -0.14f, 0, 0.18f, 0.12f); Ln(0, 0.18f, 0.32f, -0.14f, 0.12f); return true;
            case Sprites.ARROW_DOWN: Ln(-0.32f, 0.14f, 0, -0.18f, 0.12f); Ln(0, -0.18f, 0.32f, 0.14f, 0.12f); return true;
            case Sprites.CLOSE: Ln(-0.28f, 0.28f, 0.28f, -0.28f, 0.12f); Ln(-0.28f, -0.28f, 0.28f, 0.28f, 0.12f); return true;
            case Sprites.CHECK: Ln(-0.32f, 0.02f, -0.1f, -0.22f, 0.13f); Ln(-0.1f, -0.22f, 0.34f, 0.26f, 0.13f); return true;
            case Sprites.MENU: Ln(-0.3f, 0.24f, 0.3f, 0.24f, 0.1f); Ln(-0.3f, 0, 0.3f, 0, 0.1f); Ln(-0.3f, -0.24f, 0.3f, -0.24f, 0.1f); return true;
            case Sprites.HOME: Home(); return true;
            case Sprites.GRID:
                // Each cell is 0.36 wide and they step by 0.44, which leaves a gap of 0.08 and
                // fills -0.4 to 0.4.
                for (int r = 0; r < 2; r++) for (int c = 0; c < 2; c++) Box(-0.4f + c * 0.44f, -0.4f + r * 0.44f, -0.04f + c * 0.44f, -0.04f + r * 0.44f, 0.07f);
                return true;
            case Sprites.SETTINGS: Gear(); return true;
            // The arc leaves out 40 degrees on each side of the top, where the upright stroke
            // goes.
            case Sprites.EXIT: ArcAt(0, -0.03f, 0.4f, 0.1f, 40, 320); Ln(0, 0.42f, 0, 0.04f, 0.1f); return true;
            case Sprites.UNDO: ArcAt(0.04f, -0.02f, 0.36f, 0.1f, -90, 170); Tri(-0.5f, 0.04f, -0.2f, 0.04f, -0.35f, -0.2f); return true;
            case Sprites.RETRY: ArcAt(0, 0, 0.38f, 0.1f, 60, 350); Tri(0.14f, 0.5f, 0.14f, 0.14f, 0.42f, 0.32f); return true;
            // The second arc and arrowhead are the first pair turned by half a turn: the angles
            // grow by 180 and the coordinates change sign.
            case Sprites.ROTATE:
                ArcAt(0, 0, 0.38f, 0.09f, 20, 160); Tri(-0.36f, -0.16f, -0.06f, -0.2f, -0.26f, -0.42f);
                ArcAt(0, 0, 0.38f, 0.09f, 200, 340); Tri(0.36f, 0.16f, 0.06f, 0.2f, 0.26f, 0.42f);
                return true;
            case Sprites.SEARCH: RingAt(-0.08f, 0.08f, 0.3f, 0.1f); Ln(0.14f, -0.14f, 0.38f, -0.38f, 0.13f); return true;
            case Sprites.SHARE:
                Ln(-0.26f, 0, 0.24f, 0.26f, 0.07f); Ln(-0.26f, 0, 0.24f, -0.26f, 0.07f);
                Disc(-0.26f, 0, 0.13f); Disc(0.24f, 0.26f, 0.13f); Disc(0.24f, -0.26f, 0.13f);
                return true;
            case Sprites.SPEAKER: Speaker(); ArcAt(0.02f, 0, 0.24f, 0.07f, 45, 135); ArcAt(0.02f, 0, 0.4f, 0.07f, 45, 135); return true;
            case Sprites.SPEAKER_OFF: Speaker(); Ln(0.14f, 0.16f, 0.42f, -0.16f, 0.08f); Ln(0.14f, -0.16f, 0.42f, 0.16f, 0.08f); return true;
            case Sprites.MUSIC:
                Ln(-0.12f, -0.28f, -0.12f, 0.36f, 0.07f); Ln(0.3f, -0.18f, 0.3f, 0.44f, 0.07f); Ln(-0.12f, 0.36f, 0.3f, 0.44f, 0.12f);
                Disc(-0.22f, -0.3f, 0.13f); Disc(0.2f, -0.2f, 0.13f);
                return true;
            case Sprites.INFO: RingAt(0, 0, 0.46f, 0.08f); Ln(0, -0.24f, 0, 0.04f, 0.1f); Disc(0, 0.2f, 0.065f); return true;
            case Sprites.NO_CONNECTION:
                ArcAt(0, -0.3f, 0.62f, 0.09f, -45, 45); ArcAt(0, -0.3f, 0.42f, 0.09f, -45, 45); Disc(0, -0.26f, 0.08f);
                Ln(-0.4f, 0.36f, 0.4f, -0.4f, 0.09f);
                return true;
            case Sprites.BAN: RingAt(0, 0, 0.45f, 0.1f); Ln(-0.3f, 0.3f, 0.3f, -0.3f, 0.1f); return true;
            // The end angle goes past 360 so that the sweep stays positive: 290 degrees, leaving
            // the jaw open from 10 to 80.
            case Sprites.MAINTENANCE: Ln(-0.3f, -0.3f, 0.1f, 0.1f, 0.14f); ArcAt(0.2f, 0.2f, 0.22f, 0.1f, 80, 370); return true;
            case Sprites.UPDATE:
                Ln(0, 0.42f, 0, -0.1f, 0.1f); Tri(-0.22f, 0.02f, 0.22f, 0.02f, 0, -0.22f);
                Ln(-0.38f, -0.14f, -0.38f, -0.4f, 0.08f); Ln(-0.38f, -0.4f, 0.38f, -0.4f, 0.08f); Ln(0.38f, -0.4f, 0.38f, -0.14f, 0.08f);
                return true;
            case Sprites.WARNING:
                Tri(0, 0.46f, -0.5f, -0.4f, 0.5f, -0.4f);
                // Switches to dark only after the triangle is drawn, because Ln and Disc take ink.
                // The opacity comes from _color, so the mark fades with the sign.
                ink = Shapes.WithAlpha(new RColor(32, 38, 74, 255), _color.A / 255f);
                Ln(0, 0.18f, 0, -0.1f, 0.09f); Disc(0, -0.24f, 0.055f);
                return true;
            default: return false;
        }
    }

    private static void Star(float _u, float _v, float _r, RColor _c)
    {
        for (int i = 0; i < 10; i++)
        {
            // Ten triangles fan out from the centre, their rim corners alternating between _r and
            // 0.45 of it. Angle 0 with sine as u and cosine as v puts the first tip straight up.
            float a0 = MathF.Tau * i / 10, a1 = MathF.Tau * (i + 1) / 10;
            float r0 = i % 2 == 0 ? _r : _r * 0.45f, r1 = i % 2 == 0 ? _r * 0.45f : _r;
            Shapes.Triangle(P(_u, _v), P(_u + MathF.Sin(a0) * r0, _v + MathF.Cos(a0) * r0), P(_u + MathF.Sin(a1) * r1, _v + MathF.Cos(a1) * r1), _c);
        }
    }

    /// <summary>An isometric cube: top light, left mid, right dark (as the board's light reads).</summary>
    private static void IsoCube(float _u, float _v, float _k, RColor _top, RColor _left, RColor _right, bool _shade, bool _withTop = true)
    {
        // Only the sides are shaded, so callers can pass one colour three times and still get
        // three tones.
        if (_shade) { _left = Shapes.Shade(_left, 0.8f); _right = Shapes.Shade(_right, 0.6f); }
        // (_u, _v) is the front corner where the three faces meet. The cube is _k wide and reaches
        // 0.58 * _k above and below that point: with _k 0.5 and _v -0.02 it spans about -0.31 to
        // 0.27.
        float h = _k * 0.5f, q = _k * 0.29f;
        var top = P(_u, _v + h * 0.0f + q * 2);
        var l = P(_u - h, _v + q);
        var r = P(_u + h, _v + q);
        var c = P(_u, _v);
        var bl = P(_u - h, _v + q - _k * 0.58f);
        var br = P(_u + h, _v + q - _k * 0.58f);
        var b = P(_u, _v - _k * 0.58f);
        if (_withTop) Shapes.Quad(top, r, c, l, _top);
        Shapes.Quad(l, c, b, bl, _left);
        Shapes.Quad(c, r, br, b, _right);
    }

    private static void Emblem()
    {
        float a = ink.A / 255f;
        // The lower cubes' tops lie under the cube above: leaving them out keeps a faded emblem free of overlaps.
        IsoCube(0, -0.27f, 0.42f, Shapes.WithAlpha(GREY, a), Shapes.WithAlpha(GREY, a), Shapes.WithAlpha(GREY, a), true, false);
        // The cubes step up by 0.24, just under their side height of 0.42 * 0.58 = 0.2436, so no
        // gap shows between them.
        IsoCube(0, -0.03f, 0.42f, Shapes.WithAlpha(CYAN, a), Shapes.WithAlpha(CYAN, a), Shapes.WithAlpha(CYAN, a), true, false);
        IsoCube(0, 0.21f, 0.42f, Shapes.WithAlpha(YELLOW, a), Shapes.WithAlpha(YELLOW, a), Shapes.WithAlpha(YELLOW, a), true);
    }

    private static void Coin()
    {
        // A plain white image colour means untinted and gives the coin its own colours; any other
        // colour tints face and rim.
        bool white = ink.R == 255 && ink.G == 255 && ink.B == 255;
        float a = ink.A / 255f;
        var face = white ? Shapes.WithAlpha(YELLOW, a) : ink;
        var rim = white ? Shapes.WithAlpha(RIM, a) : Shapes.Shade(ink, 0.75f);
        Disc(0, 0, 0.5f, rim);
        // Raised by 0.02, so the rim shows 0.06 at the top and 0.10 at the bottom.
        Disc(0, 0.02f, 0.42f, face);
        // RingAt draws in ink, so ink becomes a darker tone of the face first.
        ink = Shapes.WithAlpha(Shapes.Shade(face, 0.82f), 1f);
        RingAt(0, 0.02f, 0.3f, 0.05f);
    }

    private static void Padlock(bool _open)
    {
        // The legs continue the middle of the arc's band: 0.24 - 0.09 / 2 = 0.195 from its centre.
        // Open, the arc moves right and only its left end gets a leg into the body.
        if (_open) { ArcAt(0.22f, 0.08f, 0.24f, 0.09f, -90, 90); Ln(0.02f, 0.08f, 0.02f, 0.04f, 0.09f); }
        else { ArcAt(0, 0.08f, 0.24f, 0.09f, -90, 90); Ln(-0.195f, 0.08f, -0.195f, -0.02f, 0.09f); Ln(0.195f, 0.08f, 0.195f, -0.02f, 0.09f); }
        Box(-0.34f, -0.46f, 0.34f, 0.06f, 0.08f);
        var hole = Shapes.WithAlpha(new RColor(32, 38, 74, 255), ink.A / 255f * 0.55f);
        Disc(0, -0.16f, 0.07f, hole);
    }

    private static void Medal()
    {
        var ribbon = Shapes.Shade(ink, 0.8f);
        // Both ribbons come before the disc, which covers their crossing lower ends.
        Shapes.Quad(P(-0.3f, 0.5f), P(-0.1f, 0.5f), P(0.08f, 0.05f), P(-0.12f, 0.05f), ribbon);
        Shapes.Quad(P(0.3f, 0.5f), P(0.1f, 0.5f), P(-0.08f, 0.05f), P(0.12f, 0.05f), ribbon);
        Disc(0, -0.16f, 0.32f);
        Star(0, -0.16f, 0.2f, Shapes.WithAlpha(new RColor(255, 255, 255, 255), ink.A / 255f * 0.85f));
    }

    private static void Calendar()
    {
        Box(-0.42f, -0.4f, 0.42f, 0.32f, 0.08f);
        var inner = Shapes.WithAlpha(new RColor(255, 255, 255, 255), ink.A / 255f * 0.9f);
        // RoundedRect measures down from the upper left corner: 0.14 - 0.46 = -0.32, leaving a
        // border of 0.08 below. The day dots are drawn later, in ink, to show on this panel.
        Shapes.RoundedRect(P(-0.34f, 0.14f).X, P(-0.34f, 0.14f).Y, S(0.68f), S(0.46f), S(0.04f), inner, inner);
        Ln(-0.2f, 0.42f, -0.2f, 0.26f, 0.08f);
        Ln(0.2f, 0.42f, 0.2f, 0.26f, 0.08f);
        for (int r = 0; r < 2; r++) for (int c = 0; c < 3; c++) Disc(-0.2f + c * 0.2f, 0.0f - r * 0.18f, 0.045f);
    }

    private static void Badge(bool _remove)
    {
        // Drawn with explicit colours instead of ink, which still holds the cube's colour; only
        // its alpha is used, so the badge fades with the icon.
        var back = _remove ? Conv.ToRay(Palette.WARNING) : Conv.ToRay(Palette.OK);
        back = Shapes.WithAlpha(back, ink.A / 255f);
        Disc(0.26f, -0.26f, 0.2f, back);
        var white = Shapes.WithAlpha(new RColor(255, 255, 255, 255), ink.A / 255f);
        if (_remove) { Shapes.Line(P(0.18f, -0.18f), P(0.34f, -0.34f), S(0.06f), white); Shapes.Line(P(0.18f, -0.34f), P(0.34f, -0.18f), S(0.06f), white); }
        else { Shapes.Line(P(0.15f, -0.26f), P(0.37f, -0.26f), S(0.06f), white); Shapes.Line(P(0.26f, -0.15f), P(0.26f, -0.37f), S(0.06f), white); }
    }

    private static void Eye()
    {
        for (int i = 0; i < 24; i++)
        {
            float t0 = -0.46f + 0.92f * i / 24, t1 = -0.46f + 0.92f * (i + 1) / 24;
            // The lids are parabolas, cut into 24 upright strips that share their edges: half
            // height 0.26 in the middle, 0.195 at t = -0.23 and 0 at the corners.
            float h0 = 0.26f * (1 - (t0 / 0.46f) * (t0 / 0.46f)), h1 = 0.26f * (1 - (t1 / 0.46f) * (t1 / 0.46f));
            Shapes.Quad(P(t0, h0), P(t1, h1), P(t1, -h1), P(t0, -h0), ink);
        }
        var dark = Shapes.WithAlpha(new RColor(32, 38, 74, 255), ink.A / 255f);
        Disc(0, 0, 0.16f, dark);
        Disc(0.05f, 0.05f, 0.05f, Shapes.WithAlpha(new RColor(255, 255, 255, 255), ink.A / 255f));
    }

    private static void Home()
    {
        Tri(0, 0.46f, -0.46f, 0.04f, 0.46f, 0.04f);
        // The walls reach 0.02 above the roof's base, so no seam shows between them.
        Box(-0.32f, -0.42f, 0.32f, 0.06f);
        var dark = Shapes.WithAlpha(new RColor(32, 38, 74, 255), ink.A / 255f * 0.6f);
        // The door's height of 0.3 from -0.12 ends at -0.42, level with the foot of the walls.
        Shapes.RoundedRect(P(-0.09f, -0.12f).X, P(-0.09f, -0.12f).Y, S(0.18f), S(0.3f), S(0.03f), dark, dark);
    }

    private static void Gear()
    {
        // A band from 0.17 to 0.34; the hole in the middle is simply left undrawn.
        ArcAt(0, 0, 0.34f, 0.17f, 0, 360);
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8;
            var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
            // At right angles to the tooth's direction and half its width long. Teeth start at
            // 0.28, inside the band, so they join it, and narrow to 0.8 of their width at 0.48.
            var n = new Vector2(-d.Y, d.X) * 0.08f;
            var i0 = d * 0.28f; var o0 = d * 0.48f;
            Shapes.Quad(P(i0.X + n.X, i0.Y + n.Y), P(o0.X + n.X * 0.8f, o0.Y + n.Y * 0.8f), P(o0.X - n.X * 0.8f, o0.Y - n.Y * 0.8f), P(i0.X - n.X, i0.Y - n.Y), ink);
        }
    }

    private static void Speaker()
    {
        Box(-0.42f, -0.12f, -0.22f, 0.12f, 0.02f);
        // The horn starts 0.02 inside the box to close the joint and stops at 0.04, leaving the
        // right side to the waves or the cross that Draw adds.
        Shapes.Quad(P(-0.24f, 0.12f), P(0.04f, 0.36f), P(0.04f, -0.36f), P(-0.24f, -0.12f), ink);
    }
}
