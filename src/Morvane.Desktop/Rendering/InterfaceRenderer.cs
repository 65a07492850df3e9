using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Shell.Ui;
using Raylib_cs;
using EColor = Morvane.Engine.Color;
using RColor = Raylib_cs.Color;
using Image = Morvane.Engine.Image;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// Draws every root canvas in drawing order and its widgets in tree order (canvases with a negative sorting order
/// behind the 3D view, the others over it): a widget's world transform is in
/// screen pixels (origin bottom-left), nested fade groups multiply their opacity, a zero scale hides a subtree.
/// Images are rounded shapes, gradients, fills or procedural icons; texts go through the text painter.
/// </summary>
internal sealed class InterfaceRenderer : IDisposable
{
    private readonly List<Canvas> canvases = new();
    private readonly TextPainter text;
    private readonly InterfaceCache? cache;
    private Text? focusedText;
    private double time;
    private int screenH;
    private int screenW;
    private Item[] items = new Item[64];
    private int itemCount;
    private Item[] drawn = new Item[64];
    private Item[] behindItems = new Item[64];
    private int behindCount;
    private int drawnCount = -1;
    private bool cacheHolds;
    // the picture: the widgets as they were drawn into it, which of them are drawn live instead, and where each falls
    private Item[] kept = Array.Empty<Item>();
    private int keptCount;
    private const int KEEP_EVERY = 10;
    private int framesSinceKept = KEEP_EVERY;
    private bool[] live = Array.Empty<bool>();
    // this frame's plan for the layer over the 3D view, and which picture the last settled frame showed
    private bool frontPlanned, fromPicture;
    private int pictureVersion, settledOn = -1;
    private readonly record struct Glow(Vector2 centre, float radius, RColor color);
    private Glow[] glows = Array.Empty<Glow>();
    private int glowCount, glowScreenH;
    private Bounds[] bounds = Array.Empty<Bounds>();

    /// <param name="_cached">
    /// Whether the layer over the 3D view may be kept in a picture while none of its widgets changes: a software
    /// renderer then composites that picture instead of filling every shape's triangles again. A multisampled window
    /// draws it directly, since the picture would lose the smoothed edges.
    /// </param>
    public InterfaceRenderer(TextPainter _text, bool _cached = false)
    {
        text = _text;
        if (_cached) cache = new InterfaceCache();
    }

    /// <summary>Frames of the layer over the 3D view that came from the kept picture (for the tests).</summary>
    public int cachedFrames { get; private set; }

    /// <summary>Draws the root canvases whose sorting order is below zero (_behind, before the 3D view) or the rest.</summary>
    public void Draw(double _time, bool _behind) => Draw(_time, _behind, false);

    /// <param name="_touchedOnly">
    /// Lay only the picture's tiles that touch what the frame painted again (<see cref="AddTouchedTiles"/>): the
    /// window kept the others from the last frame.
    /// </param>
    public void Draw(double _time, bool _behind, bool _touchedOnly)
    {
        // the layer over the 3D view may be gathered already, planned before the backdrop: the layer behind is
        // gathered into the other buffer
        if (_behind) (items, behindItems, itemCount, behindCount) = (behindItems, items, 0, itemCount);
        if (_behind || cache == null) Collect(_time, _behind);
        else if (!frontPlanned) PlanFront(_time);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (_behind || cache == null) PaintAll();
        else DrawFront(cache, _touchedOnly);
        if (_behind) (items, behindItems, itemCount) = (behindItems, items, behindCount);
        else frontPlanned = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Gathers the layer behind the 3D view; true when it holds glows alone, none touching another, which the
    /// backdrop then lays itself with <see cref="PaintGlowsOver"/> in its own opaque pass (the drifting motes).
    /// </summary>
    public bool CollectBehindGlows(double _time)
    {
        Collect(_time, true);
        glowCount = 0;
        for (int i = 0; i < itemCount; i++)
        {
            ref readonly var a = ref items[i];
            if (a.isText || a.sprite != Sprites.GLOW) return false;
            float ra = MathF.Min(a.box.w, a.box.h) / 2;
            for (int j = 0; j < i; j++)
            {
                ref readonly var b = ref items[j];
                float reach = ra + MathF.Min(b.box.w, b.box.h) / 2 + 1;
                if (Vector2.DistanceSquared(a.box.centre, b.box.centre) < reach * reach) return false;
            }
        }
        // kept apart from the items, which the layer over the 3D view gathers next
        if (glows.Length < itemCount) glows = new Glow[items.Length];
        for (int i = 0; i < itemCount; i++)
            glows[i] = new Glow(items[i].box.centre, MathF.Min(items[i].box.w, items[i].box.h) / 2, Unpack(items[i].color));
        glowCount = itemCount;
        glowScreenH = screenH;
        return true;
    }

    /// <summary>The glows gathered by <see cref="CollectBehindGlows"/>, opaque over the backdrop's gradient, into the current batch.</summary>
    public void PaintGlowsOver(RColor _top, RColor _bottom)
    {
        for (int i = 0; i < glowCount; i++)
            Shapes.GlowOver(glows[i].centre, glows[i].radius, glows[i].color, _top, _bottom, glowScreenH);
    }

    /// <summary>The window boxes of the glows gathered by <see cref="CollectBehindGlows"/>.</summary>
    public void AddGlowBounds(BackdropRepaint _repaint)
    {
        for (int i = 0; i < glowCount; i++)
        {
            var g = glows[i];
            _repaint.AddContent(g.centre.X - g.radius, g.centre.Y - g.radius, g.centre.X + g.radius, g.centre.Y + g.radius);
        }
    }

    /// <summary>
    /// Gathers the layer over the 3D view and settles how it is laid this frame (from the picture or shape by
    /// shape), before the backdrop is drawn: the backdrop may then be painted only where it must.
    /// </summary>
    public void PlanFront(double _time)
    {
        Collect(_time, false);
        frontPlanned = true;
        fromPicture = false;
        if (cache == null)
        {
            frontSettled = false;
            return;
        }
        if (cacheHolds && (!StillHolds() || !cache.Fits(screenW, screenH))) cacheHolds = false;
        framesSinceKept++;
        // making the picture reads it back once; widgets that change by turns would have it made every frame
        if (!cacheHolds && itemCount == drawnCount && framesSinceKept >= KEEP_EVERY) TryKeep(cache);
        fromPicture = cacheHolds && LiveStaysOver();
        bool alone = fromPicture;
        for (int i = 0; i < itemCount && alone; i++)
            if (live[i]) alone = false;
        frontSettled = alone && settledOn == pictureVersion;
        settledOn = alone ? pictureVersion : -1;
    }

    /// <summary>
    /// Whether the layer over the 3D view is laid this frame from the same picture as in the last frame, with
    /// nothing drawn live: the window then already shows it wherever nothing under it changed.
    /// </summary>
    public bool frontSettled { get; private set; }

    /// <summary>Adds to _repaint the picture's tiles that touch what this frame or the last drew, to be laid again.</summary>
    public void AddTouchedTiles(BackdropRepaint _repaint) => cache?.AddTouchedTiles(_repaint);

    private void Collect(double _time, bool _behind)
    {
        time = _time;
        screenH = Raylib.GetScreenHeight();
        screenW = Raylib.GetScreenWidth();
        focusedText = null;
        var sel = EventSystem.currentSelectedGameObject;
        var field = sel?.GetComponent<InputField>();
        if (field != null && field.isFocused && field.interactable) focusedText = field.textComponent;

        Canvas.GetSorted(canvases);
        itemCount = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || (c.sortingOrder < 0) != _behind) continue;
            Walk(c.sceneObject, 1f);
        }
    }

    /// <summary>
    /// The widgets that stayed as they were since the last frame are drawn once into the picture and composited
    /// from it; the ones that change from frame to frame (a pulsing button, a running clock), and any drawn after
    /// them over them, are drawn directly on top each frame. When a kept widget changes, that frame is drawn
    /// directly and the picture is made again once things settle, so a change always shows in its own frame.
    /// </summary>
    private void DrawFront(InterfaceCache _cache, bool _touchedOnly)
    {
        if (fromPicture)
        {
            _cache.Composite(_touchedOnly);
            for (int i = 0; i < itemCount; i++)
                if (live[i]) Paint(items[i]);
            cachedFrames++;
        }
        else PaintAll();
        (items, drawn) = (drawn, items);
        drawnCount = itemCount;
    }

    /// <summary>Whether every kept widget is still drawn exactly as it was in the picture.</summary>
    private bool StillHolds()
    {
        if (itemCount != keptCount) return false;
        for (int i = 0; i < itemCount; i++)
            if (!live[i] && !items[i].Equals(kept[i])) return false;
        return true;
    }

    /// <summary>
    /// Makes the picture of this frame's widgets that are as they were in the last frame, unless none are or none
    /// changed: a widget changing is drawn live, and so is any later one over it, since it must stay on top.
    /// </summary>
    private void TryKeep(InterfaceCache _cache)
    {
        if (live.Length < itemCount) { live = new bool[items.Length]; bounds = new Bounds[items.Length]; kept = new Item[items.Length]; }
        int liveCount = 0;
        for (int i = 0; i < itemCount; i++)
        {
            bounds[i] = Outline(items[i]);
            live[i] = !items[i].Equals(drawn[i]);
            for (int j = 0; j < i && !live[i]; j++)
                if (live[j] && bounds[j].Overlaps(bounds[i])) live[i] = true;
            if (live[i]) liveCount++;
        }
        if (liveCount == itemCount) return;
        _cache.Begin(screenW, screenH);
        for (int i = 0; i < itemCount; i++)
        {
            if (live[i]) continue;
            Paint(items[i]);
            _cache.Mark(bounds[i].x0, bounds[i].y0, bounds[i].x1, bounds[i].y1);
        }
        _cache.End();
        Array.Copy(items, kept, itemCount);
        keptCount = itemCount;
        cacheHolds = true;
        pictureVersion++;
        framesSinceKept = 0;
    }

    /// <summary>Whether the live widgets, where they are this frame, still clear every kept widget drawn after them.</summary>
    private bool LiveStaysOver()
    {
        for (int j = 0; j < itemCount; j++)
        {
            if (!live[j]) continue;
            var b = Outline(items[j]);
            for (int i = j + 1; i < itemCount; i++)
                if (!live[i] && b.Overlaps(bounds[i]))
                {
                    cacheHolds = false;
                    return false;
                }
        }
        return true;
    }

    /// <summary>Where a widget's pixels fall on screen: its shapes traced without drawing them.</summary>
    private Bounds Outline(in Item _item)
    {
        Shapes.ResetBounds();
        Shapes.tracing = true;
        Paint(_item);
        Shapes.tracing = false;
        if (Shapes.maxX < Shapes.minX) return new Bounds(0, 0, -1, -1);
        if (MathF.Abs(_item.box.angle) < 1e-4f) return new Bounds(Shapes.minX, Shapes.minY, Shapes.maxX, Shapes.maxY);
        float r = Shapes.Reach();
        var c = _item.box.centre;
        return new Bounds(c.X - r, c.Y - r, c.X + r, c.Y + r);
    }

    private readonly record struct Bounds(float x0, float y0, float x1, float y1)
    {
        /// <summary>With a pixel to spare: a pixel is drawn when its centre falls inside.</summary>
        public bool Overlaps(in Bounds _o) =>
            x1 >= x0 && _o.x1 >= _o.x0 && x0 - 1 <= _o.x1 && _o.x0 - 1 <= x1 && y0 - 1 <= _o.y1 && _o.y0 - 1 <= y1;
    }

    private void PaintAll()
    {
        for (int i = 0; i < itemCount; i++) Paint(items[i]);
    }

    private void Walk(SceneObject _so, float _alpha)
    {
        if (!_so.activeSelf || _so.isDestroyed) return;
        var s = _so.localScale;
        if (s.X == 0 || s.Y == 0) return;
        var group = _so.GetComponent<FadeGroup>();
        if (group != null) _alpha = group.ignoreParentGroups ? group.alpha : _alpha * group.alpha;
        if (_alpha <= 0.002f) return;

        var comps = _so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.isDestroyed) continue;
            if (c is Image img) AddImage(img, _alpha);
            else if (c is Text t) AddText(t, _alpha);
        }
        for (int i = 0; i < _so.childCount; i++) Walk(_so.GetChild(i), _alpha);
    }

    private record struct Box(Vector2 centre, float w, float h, float pxPerUnit, float angle);

    /// <summary>One widget as it is drawn this frame: everything its pixels depend on, and nothing else.</summary>
    private record struct Item(
        Box box, bool isText, uint color, uint top, ImageFill fill, float fillAmount, float radius, string sprite,
        string text, float pixels, bool bold, TextAnchor align, bool wrap, bool rich, float lineSpacing, bool caret, uint caretColor);

    private void Add(in Item _item)
    {
        if (itemCount == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            if (drawn.Length < items.Length) Array.Resize(ref drawn, items.Length);
        }
        items[itemCount++] = _item;
    }

    private bool Measure(SceneObject _so, out Box _box)
    {
        _box = default;
        var rt = _so.rect;
        if (rt == null) return false;
        var m = _so.localToWorld;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var size = rt.size;
        var pivot = rt.pivot;
        var local = new Vector3((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y, 0);
        var world = Vector3.Transform(local, m);
        _box = new Box(new Vector2(world.X, screenH - world.Y), MathF.Abs(size.X) * sx, MathF.Abs(size.Y) * sy, sy, MathF.Atan2(m.M12, m.M11));
        if (_box.w <= 0.01f && _box.h <= 0.01f) return false;
        // Panels parked off screen (side menu, curtain) cost nothing: only what can show is drawn.
        float reach = (_box.w + _box.h) * 0.75f;
        return _box.centre.X + reach >= 0 && _box.centre.X - reach <= screenW && _box.centre.Y + reach >= 0 && _box.centre.Y - reach <= screenH;
    }

    /// <summary>Rotated widgets draw in their own frame around their centre.</summary>
    private static Vector2 Enter(in Box _b)
    {
        if (MathF.Abs(_b.angle) < 1e-4f) return _b.centre;
        Rlgl.PushMatrix();
        Rlgl.Translatef(_b.centre.X, _b.centre.Y, 0);
        Rlgl.Rotatef(-_b.angle * MathUtil.RAD2DEG, 0, 0, 1);
        return Vector2.Zero;
    }

    private static void Leave(in Box _b)
    {
        if (MathF.Abs(_b.angle) >= 1e-4f) Rlgl.PopMatrix();
    }

    private static uint Pack(RColor _c) => (uint)(_c.R << 24 | _c.G << 16 | _c.B << 8 | _c.A);
    private static RColor Unpack(uint _v) => new((byte)(_v >> 24), (byte)(_v >> 16), (byte)(_v >> 8), (byte)_v);

    private void AddImage(Image _img, float _alpha)
    {
        var mat = _img.material;
        float a = _alpha * (mat != null && mat.HasProperty("Alpha") ? mat.GetFloat("Alpha") : 1f);
        var color = Conv.ToRay(_img.color, a);
        if (color.A == 0 && !(_img.gradientTop is { } gt && gt.a * a > 0.002f)) return;
        if (!Measure(_img.sceneObject, out var b)) return;
        var top = _img.gradientTop is { } g ? Conv.ToRay(g, a) : color;
        Add(new Item(b, false, Pack(color), Pack(top), _img.fill, Math.Clamp(_img.fillAmount, 0f, 1f), _img.cornerRadius * b.pxPerUnit,
            _img.sprite, "", 0, false, default, false, false, 0, false, 0));
    }

    private void AddText(Text _t, float _alpha)
    {
        var color = Conv.ToRay(_t.color, _alpha);
        bool caret = _t == focusedText;
        if ((color.A == 0 || _t.text.Length == 0) && !caret) return;
        if (!Measure(_t.sceneObject, out var b)) return;
        bool caretShown = caret && (time * 2 % 2) < 1.3;
        var cc = color.A == 0 ? new RColor((byte)32, (byte)38, (byte)74, (byte)(255 * _alpha)) : color;
        Add(new Item(b, true, Pack(color), 0, default, 0, 0, "", _t.text, TextPainter.DrawnPixels(_t.fontSize, b.pxPerUnit),
            _t.bold, _t.alignment, _t.wrap, _t.richText, _t.lineSpacing, caretShown, Pack(cc)));
    }

    private void Paint(in Item _item)
    {
        if (_item.isText) PaintText(_item);
        else PaintImage(_item);
    }

    private static void PaintImage(in Item _i)
    {
        var b = _i.box;
        var color = Unpack(_i.color);
        var o = Enter(b);
        float k = _i.fillAmount;
        if (_i.sprite.Length > 0 && IconPainter.Draw(_i.sprite, o, MathF.Min(b.w, b.h), color))
        {
            Leave(b);
            return;
        }
        float r = _i.radius;
        var top = Unpack(_i.top);
        switch (_i.fill)
        {
            case ImageFill.HORIZONTAL:
                if (k > 0) Shapes.RoundedRect(o.X - b.w / 2, o.Y - b.h / 2, b.w * k, b.h, MathF.Min(r, b.w * k / 2), top, color);
                break;
            case ImageFill.RADIAL:
                if (k > 0) Shapes.Arc(o, MathF.Min(b.w, b.h) / 2, 0, 0, MathF.Tau * k, color);
                break;
            default:
                Shapes.RoundedRect(o.X - b.w / 2, o.Y - b.h / 2, b.w, b.h, r, top, color);
                break;
        }
        Leave(b);
    }

    private void PaintText(in Item _i)
    {
        var b = _i.box;
        var color = Unpack(_i.color);
        var o = Enter(b);
        float px = _i.pixels;
        text.Draw(_i.text, o, b.w, b.h, px, _i.bold, _i.align, _i.wrap, _i.rich, _i.lineSpacing, color);
        if (_i.caret)
        {
            var end = text.lastEnd;
            float x = end.X + px * 0.06f;
            float cw = MathF.Max(2, px * 0.07f);
            var cc = Unpack(_i.caretColor);
            Shapes.Quad(new Vector2(x, end.Y), new Vector2(x + cw, end.Y), new Vector2(x + cw, end.Y + px * 1.05f), new Vector2(x, end.Y + px * 1.05f), cc);
        }
        Leave(b);
    }

    /// <summary>A short message card at the bottom of the window (the desktop's toasts).</summary>
    public void DrawToast(string _message, float _alpha)
    {
        if (_alpha <= 0 || _message.Length == 0) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float scale = h / Canvas.REFERENCE_RESOLUTION.Y;
        float px = 40 * scale;
        float tw = text.Measure(_message, px, false, false) + 80 * scale;
        float th = px * 2.2f;
        var centre = new Vector2(w / 2f, h - 160 * scale - th / 2);
        var back = Conv.ToRay(Palette.CARD_DARK, _alpha);
        Rlgl.DisableBackfaceCulling();
        Shapes.RoundedRect(centre.X - tw / 2, centre.Y - th / 2, tw, th, th / 2, back, back);
        text.Draw(_message, centre, tw, th, px, false, TextAnchor.MiddleCenter, false, false, 1f, Conv.ToRay(EColor.white, _alpha));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => cache?.Dispose();
}
