using Morvane.Engine;

namespace Morvane.Game.Shell.Ui;

/// <summary>Tells when a press that began on this widget (or a child) is released, wherever the pointer is.</summary>
public sealed class PointerUpRelay : Component, IPointerUpHandler
{
    public event Action? onPointerUp;

    public void OnPointerUp(PointerEventData _e) => onPointerUp?.Invoke();
}
