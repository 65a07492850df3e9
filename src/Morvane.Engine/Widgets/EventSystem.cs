using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// Turns the pointer into widget events: a press goes to the topmost widget under it that catches presses
/// (raycast target, visible, under fade groups that accept touches); a release over the same clickable widget
/// clicks it; moving beyond the drag threshold drags. It also holds the current selection.
/// </summary>
public static class EventSystem
{
    public const float DRAG_THRESHOLD = 10f;

    private static readonly List<Canvas> canvases = new();
    private static readonly PointerEventData data = new();
    private static SceneObject? pressed;
    private static SceneObject? clickTarget;
    private static SceneObject? dragTarget;
    private static bool dragging;
    private static bool down;

    public static SceneObject? currentSelectedGameObject { get; private set; }

    /// <summary>The widget the last press landed on (null when it landed on no widget).</summary>
    public static SceneObject? lastPressed => pressed;

    public static void SetSelectedGameObject(SceneObject? _so)
    {
        if (currentSelectedGameObject == _so) return;
        var old = currentSelectedGameObject;
        currentSelectedGameObject = _so;
        old?.GetComponent<InputField>()?.OnDeselected();
    }

    /// <summary>True when the pointer is over a widget that catches presses.</summary>
    public static bool IsPointerOverWidget(Vector2 _screen) => RaycastTop(_screen) != null;

    internal static void Process()
    {
        var pos = Input.mousePosition;
        if (Input.GetMouseButtonDown(0)) PointerDown(pos);
        else if (down && Input.GetMouseButton(0) && Input.mouseDelta != Vector2.Zero) PointerMove(pos);
        if (Input.GetMouseButtonUp(0)) PointerUp(pos);
    }

    private static void PointerDown(Vector2 _pos)
    {
        down = true;
        dragging = false;
        var hit = RaycastTop(_pos);
        data.position = _pos;
        data.pressPosition = _pos;
        data.delta = Vector2.Zero;
        data.dragging = false;
        pressed = hit;
        clickTarget = hit != null ? FindHandler<IPointerClickHandler>(hit) : null;
        dragTarget = hit != null ? FindHandler<IDragHandler>(hit) : null;
        var downTarget = hit != null ? FindHandler<IPointerDownHandler>(hit) : null;
        data.pointerPress = clickTarget ?? downTarget;
        data.pointerDrag = dragTarget;

        var selectable = hit != null ? FindHandler<ISelectable>(hit) : null;
        SetSelectedGameObject(selectable);
        if (downTarget != null) Invoke<IPointerDownHandler>(downTarget, _h => _h.OnPointerDown(data));
    }

    private static void PointerMove(Vector2 _pos)
    {
        data.delta = _pos - data.position;
        data.position = _pos;
        if (dragTarget == null) return;
        if (!dragging && Vector2.Distance(_pos, data.pressPosition) >= DRAG_THRESHOLD)
        {
            dragging = true;
            data.dragging = true;
            Invoke<IBeginDragHandler>(dragTarget, _h => _h.OnBeginDrag(data));
        }
        if (dragging) Invoke<IDragHandler>(dragTarget, _h => _h.OnDrag(data));
    }

    private static void PointerUp(Vector2 _pos)
    {
        if (!down) return;
        down = false;
        data.delta = _pos - data.position;
        data.position = _pos;
        if (pressed != null)
        {
            var upTarget = FindHandler<IPointerUpHandler>(pressed);
            if (upTarget != null) Invoke<IPointerUpHandler>(upTarget, _h => _h.OnPointerUp(data));
        }
        if (dragging && dragTarget != null)
        {
            Invoke<IDragHandler>(dragTarget, _h => _h.OnDrag(data));
            Invoke<IEndDragHandler>(dragTarget, _h => _h.OnEndDrag(data));
        }
        // A release that ends a drag is not a click, as on any touch screen.
        if (!dragging && clickTarget != null)
        {
            var now = RaycastTop(_pos);
            var nowClick = now != null ? FindHandler<IPointerClickHandler>(now) : null;
            if (nowClick == clickTarget) Invoke<IPointerClickHandler>(clickTarget, _h => _h.OnPointerClick(data));
        }
        dragging = false;
        dragTarget = null;
        clickTarget = null;
    }

    /// <summary>Selects a button and submits it, as a click would (only when it is interactable).</summary>
    public static void Submit(SceneObject _so)
    {
        SetSelectedGameObject(_so);
        Invoke<IPointerEnterHandler>(_so, _h => _h.OnPointerEnter(data));
        Invoke<ISubmitHandler>(_so, _h => _h.OnSubmit());
    }

    private static SceneObject? FindHandler<T>(SceneObject _from) where T : class
    {
        for (var p = _from; p != null; p = p.parent)
        {
            var list = p.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && !list[i].isDestroyed && list[i].enabled) return p;
        }
        return null;
    }

    private static void Invoke<T>(SceneObject _so, Action<T> _call) where T : class
    {
        var list = _so.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T h || list[i].isDestroyed || !list[i].enabled) continue;
            try { _call(h); }
            catch (Exception e) { Failures.Report($"{list[i]}: widget event", e); }
        }
    }

    /// <summary>The topmost widget under the screen point that catches presses, or null.</summary>
    public static SceneObject? RaycastTop(Vector2 _screen)
    {
        Canvas.GetSorted(canvases);
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.sceneObject.activeInHierarchy) continue;
            var hit = TopIn(canvas.sceneObject, _screen);
            if (hit != null) return hit;
        }
        return null;
    }

    // Later siblings draw on top, so walk children last to first and take the first hit, deepest first.
    private static SceneObject? TopIn(SceneObject _so, Vector2 _screen)
    {
        if (!_so.activeSelf || _so.isDestroyed) return null;
        var s = _so.localScale;
        if (s.X == 0 || s.Y == 0) return null;
        var g = _so.GetComponent<FadeGroup>();
        if (g != null && !g.acceptsTouches) return null;
        for (int i = _so.childCount - 1; i >= 0; i--)
        {
            var hit = TopIn(_so.GetChild(i), _screen);
            if (hit != null) return hit;
        }
        var graphic = _so.GetComponent<Graphic>();
        if (graphic != null && graphic.enabled && graphic.raycastTarget && _so.rect != null && _so.rect.ContainsScreenPoint(_screen))
            return _so;
        return null;
    }

    internal static void Reset()
    {
        currentSelectedGameObject = null;
        pressed = null;
        clickTarget = null;
        dragTarget = null;
        dragging = false;
        down = false;
    }
}
