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
internal sealed class InterfaceRenderer
{
    private readonly List<Canvas> canvases = new();
    private readonly TextPainter text;
    private Text? focusedText;
    private double time;
    private int screenH;
    private int screenW;

    public InterfaceRenderer(TextPainter _text) { text = _text; }

    /// <summary>Draws the root canvases whose sorting order is below zero (_behind, before the 3D view) or the rest.</summary>
    public void Draw(double _time, bool _behind)
    {
        time = _time;
        screenH = Raylib.GetScreenHeight();
        screenW = Raylib.GetScreenWidth();
        focusedText = null;
        var sel = EventSystem.currentSelectedGameObject;
        var field = sel?.GetComponent<InputField>();
        if (field != null && field.isFocused && field.interactable) focusedText = field.textComponent;

        Canvas.GetSorted(canvases);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || (c.sortingOrder < 0) != _behind) continue;
            Walk(c.sceneObject, 1f);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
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
            if (c is Image img) DrawImage(img, _alpha);
            else if (c is Text t) DrawText(t, _alpha);
        }
        for (int i = 0; i < _so.childCount; i++) Walk(_so.GetChild(i), _alpha);
    }

    private struct Box
    {
        public Vector2 centre;
        public float w, h, pxPerUnit, angle;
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
        _box.centre = new Vector2(world.X, screenH - world.Y);
        _box.w = MathF.Abs(size.X) * sx;
        _box.h = MathF.Abs(size.Y) * sy;
        _box.pxPerUnit = sy;
        _box.angle = MathF.Atan2(m.M12, m.M11);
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

    private void DrawImage(Image _img, float _alpha)
    {
        var mat = _img.material;
        float a = _alpha * (mat != null && mat.HasProperty("Alpha") ? mat.GetFloat("Alpha") : 1f);
        var color = Conv.ToRay(_img.color, a);
        if (color.A == 0 && !(_img.gradientTop is { } gt && gt.a * a > 0.002f)) return;
        if (!Measure(_img.sceneObject, out var b)) return;
        var o = Enter(b);
        float k = Math.Clamp(_img.fillAmount, 0f, 1f);
        if (_img.sprite.Length > 0 && IconPainter.Draw(_img.sprite, o, MathF.Min(b.w, b.h), color))
        {
            Leave(b);
            return;
        }
        float r = _img.cornerRadius * b.pxPerUnit;
        var top = _img.gradientTop is { } g ? Conv.ToRay(g, a) : color;
        switch (_img.fill)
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

    private void DrawText(Text _t, float _alpha)
    {
        var color = Conv.ToRay(_t.color, _alpha);
        bool caret = _t == focusedText;
        if ((color.A == 0 || _t.text.Length == 0) && !caret) return;
        if (!Measure(_t.sceneObject, out var b)) return;
        var o = Enter(b);
        float px = TextPainter.DrawnPixels(_t.fontSize, b.pxPerUnit);
        text.Draw(_t.text, o, b.w, b.h, px, _t.bold, _t.alignment, _t.wrap, _t.richText, _t.lineSpacing, color);
        if (caret && (time * 2 % 2) < 1.3)
        {
            var end = text.lastEnd;
            float x = end.X + px * 0.06f;
            float cw = MathF.Max(2, px * 0.07f);
            var cc = color.A == 0 ? new RColor((byte)32, (byte)38, (byte)74, (byte)(255 * _alpha)) : color;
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
}
