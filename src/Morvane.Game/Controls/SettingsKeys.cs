using Morvane.Engine;
using Morvane.Game.Screens;
using Morvane.Game.Shell;

namespace Morvane.Game.Controls;

/// <summary>
/// Escape (or the controller's B) on the menu and browser screens: it closes the settings panel as its close button would, or the credits
/// over it as their back button would. The level screen's keys do this themselves.
/// </summary>
public sealed class SettingsKeys : Component
{
    public override void Update()
    {
        bool back = Input.GetKeyDown(KeyCode.Escape) || Gamepad.GetButtonDown(GamepadButton.B);
        if (!back || !ModalStack.IsOnTop(SettingsManager.panel)) return;
        var thanks = SettingsManager.thanks;
        var button = thanks is { isDestroyed: false } && thanks.IsVisible()
            ? Required.Child(thanks, SettingsNames.BACK_THANKS)
            : SettingsManager.btnClose;
        var b = button?.GetComponent<Button>();
        if (b == null || b.isDestroyed || !b.sceneObject.activeInHierarchy) return;
        b.DispatchClickEvent();
    }
}
