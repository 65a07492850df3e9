using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// The rectangle of an interface widget inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of itself), a size delta and the anchored position of the pivot from the anchor point.
/// The object's local position follows from these, so widgets anchored to an edge follow the window's width.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMinV = new(0.5f, 0.5f);
    private Vector2 anchorMaxV = new(0.5f, 0.5f);
    private Vector2 pivotV = new(0.5f, 0.5f);
    private Vector2 sizeDeltaV = new(100, 100);
    private Vector2 anchoredPositionV;

    public Vector2 anchorMin { get => anchorMinV; set { anchorMinV = value; Dirty(); } }
    public Vector2 anchorMax { get => anchorMaxV; set { anchorMaxV = value; Dirty(); } }
    public Vector2 pivot { get => pivotV; set { pivotV = value; Dirty(); } }
    public Vector2 sizeDelta { get => sizeDeltaV; set { sizeDeltaV = value; Dirty(); } }
    public Vector2 anchoredPosition { get => anchoredPositionV; set { anchoredPositionV = value; Dirty(); } }

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 anchor { set { anchorMinV = value; anchorMaxV = value; Dirty(); } }

    /// <summary>Stretches over the whole parent with the given insets.</summary>
    public void Stretch(float _left = 0, float _bottom = 0, float _right = 0, float _top = 0)
    {
        anchorMinV = Vector2.Zero;
        anchorMaxV = Vector2.One;
        sizeDeltaV = new Vector2(-(_left + _right), -(_bottom + _top));
        anchoredPositionV = new Vector2(_left * (1 - pivotV.X) - _right * pivotV.X, _bottom * (1 - pivotV.Y) - _top * pivotV.Y);
        Dirty();
    }

    private Canvas? ownCanvas => sceneObject.GetComponent<Canvas>();

    /// <summary>The widget's size in its own local units.</summary>
    public Vector2 size
    {
        get
        {
            var c = ownCanvas;
            if (c != null && c.isRoot) return c.size;
            var p = ParentRect();
            var ps = p?.size ?? Vector2.Zero;
            return ps * (anchorMaxV - anchorMinV) + sizeDeltaV;
        }
    }

    /// <summary>Lower-left corner relative to the pivot, in local units.</summary>
    public Vector2 rectMin => -pivotV * size;
    public Vector2 rectMax => (Vector2.One - pivotV) * size;

    private RectTransform? ParentRect() => sceneObject.parent?.rect;

    internal Vector3 LocalPositionFromAnchors(float _z)
    {
        var c = ownCanvas;
        if (c != null && c.isRoot) return new Vector3(Screen.width / 2f, Screen.height / 2f, _z);
        return new Vector3(AnchorReference() + anchoredPositionV, _z);
    }

    internal void SetAnchorsFromLocalPosition(Vector3 _local)
    {
        var c = ownCanvas;
        if (c != null && c.isRoot) return;
        anchoredPositionV = new Vector2(_local.X, _local.Y) - AnchorReference();
    }

    private Vector2 AnchorReference()
    {
        var p = ParentRect();
        if (p == null) return Vector2.Zero;
        var ps = p.size;
        var pMin = -p.pivot * ps;
        var a = anchorMinV + (anchorMaxV - anchorMinV) * pivotV;
        return pMin + ps * a;
    }

    internal void OnParentChanged() => Dirty();

    private void Dirty() { if (sceneObject != null) sceneObject.MarkDirty(); }

    /// <summary>The four corners in world (for interface widgets, screen pixel) space: bl, tl, tr, br.</summary>
    public void GetWorldCorners(Span<Vector3> _corners)
    {
        var m = sceneObject.localToWorld;
        var mn = rectMin; var mx = rectMax;
        _corners[0] = Vector3.Transform(new Vector3(mn.X, mn.Y, 0), m);
        _corners[1] = Vector3.Transform(new Vector3(mn.X, mx.Y, 0), m);
        _corners[2] = Vector3.Transform(new Vector3(mx.X, mx.Y, 0), m);
        _corners[3] = Vector3.Transform(new Vector3(mx.X, mn.Y, 0), m);
    }

    /// <summary>True when the screen point lies inside the rectangle (rotation and scale respected).</summary>
    public bool ContainsScreenPoint(Vector2 _screen)
    {
        var m = sceneObject.localToWorld;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var l = Vector3.Transform(new Vector3(_screen, 0), inv);
        var mn = rectMin; var mx = rectMax;
        return l.X >= mn.X && l.X <= mx.X && l.Y >= mn.Y && l.Y <= mx.Y;
    }

    /// <summary>Converts a screen point into this rectangle's local coordinates (relative to its pivot).</summary>
    public bool ScreenPointToLocalPoint(Vector2 _screen, out Vector2 _local)
    {
        if (!Matrix4x4.Invert(sceneObject.localToWorld, out var inv)) { _local = default; return false; }
        var l = Vector3.Transform(new Vector3(_screen, 0), inv);
        _local = new Vector2(l.X, l.Y);
        return true;
    }
}
