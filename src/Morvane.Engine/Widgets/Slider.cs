/*
 * Turns the pointer's place along the widget into a number: presses and drags go through
 * FromPointer to the value setter, and Set clamps, rounds, stores and notifies.
 */
using System.Numerics;

namespace Morvane.Engine;

/// <summary>A horizontal slider: pressing or dragging along it sets the value from the pointer's x.</summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler, IBeginDragHandler, ISelectable
{
    private float v;

    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    public bool wholeNumbers { get; set; }
    public bool interactable { get; set; } = true;
    public event Action<float>? onValueChanged;

    public float value
    {
        get => v;
        set => Set(value, true);
    }

    /// <summary>Sets the value without raising onValueChanged.</summary>
    public void SetValueWithoutNotify(float _value) => Set(_value, false);

    /// <summary>
    /// An empty or reversed range gives 0, which avoids a division by zero.
    /// </summary>
    public float normalizedValue => maxValue > minValue ? (v - minValue) / (maxValue - minValue) : 0f;

    private void Set(float _value, bool _notify)
    {
        float nv = MathUtil.Clamp(_value, minValue, maxValue);
        if (wholeNumbers) nv = MathF.Round(nv);
        // Compared after clamping and rounding, so a drag that stays on the same step raises no
        // event.
        if (nv == v) return;
        v = nv;
        if (_notify) onValueChanged?.Invoke(v);
    }

    private bool CanUse => interactable && FadeGroup.Interactable(sceneObject);

    public void OnPointerDown(PointerEventData _e) { if (CanUse) FromPointer(_e.position); }
    public void OnBeginDrag(PointerEventData _e) { }
    public void OnDrag(PointerEventData _e) { if (CanUse) FromPointer(_e.position); }

    private void FromPointer(Vector2 _screen)
    {
        var rt = sceneObject.rect;
        if (rt == null || !rt.ScreenPointToLocalPoint(_screen, out var local)) return;
        float w = rt.size.X;
        if (w <= 0) return;
        // Measured from the left edge, whatever the pivot. With width 200, rectMin.X -100 and
        // local x 50, k is 0.75; a range of 0 to 10 then gives 7.5.
        float k = MathUtil.Clamp01((local.X - rt.rectMin.X) / w);
        value = minValue + k * (maxValue - minValue);
    }
}
