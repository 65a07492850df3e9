namespace Morvane.Engine;

/// <summary>A pressable widget: a click on it (or a submit while selected) runs onClick when interactable.</summary>
public sealed class Button : Component, IPointerClickHandler, ISubmitHandler, IPointerEnterHandler, ISelectable
{
    public bool interactable { get; set; } = true;
    public event Action? onClick;

    /// <summary>Interactable itself and under every fade group above it.</summary>
    public bool IsInteractable() => interactable && FadeGroup.Interactable(sceneObject) && !isDestroyed;

    public void OnPointerClick(PointerEventData _e) => Press();
    public void OnSubmit() => Press();
    public void OnPointerEnter(PointerEventData _e) { }

    private void Press()
    {
        if (!IsInteractable()) return;
        onClick?.Invoke();
    }

    public void RemoveAllListeners() => onClick = null;
}
