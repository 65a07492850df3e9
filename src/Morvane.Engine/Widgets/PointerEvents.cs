/*
 * Carries pointer state from EventSystem to the handler interfaces that widgets implement;
 * EventSystem refills one shared instance for its events, so a handler that needs a value later
 * must copy it.
 */
using System.Numerics;

namespace Morvane.Engine;

/// <summary>What a widget handler is told about the pointer.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public SceneObject? pointerPress;
    public SceneObject? pointerDrag;
    public bool dragging;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData _e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData _e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData _e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData _e); }
/// <summary>
/// Reaches only the object found through IDragHandler, once the pointer has moved DRAG_THRESHOLD
/// from pressPosition.
/// </summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData _e); }
public interface IDragHandler { void OnDrag(PointerEventData _e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData _e); }
public interface ISubmitHandler { void OnSubmit(); }

/// <summary>Widgets that can hold the event system's selection.</summary>
public interface ISelectable { }
