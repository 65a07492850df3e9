using Morvane.Engine;
using Morvane.Game.Screens;
using Morvane.Game.Shell;

namespace Morvane.Game.Controls;

/// <summary>
/// Escape (or the controller's B) on the menu and browser screens closes the panel on top as its own button would:
/// the credits over the settings, the settings, or the side menu. The level screen's keys do this themselves.
/// </summary>
public sealed class PanelKeys : Component
{
    public override void Update()
    {
        bool back = Input.GetKeyDown(KeyCode.Escape) || Gamepad.GetButtonDown(GamepadButton.B);
        if (!back) return;
        SceneObject? button = null;
        if (ModalStack.IsOnTop(SettingsManager.panel))
        {
            var thanks = SettingsManager.thanks;
            button = thanks is { isDestroyed: false } && thanks.IsVisible()
                ? Required.Child(thanks, SettingsNames.BACK_THANKS)
                : SettingsManager.btnClose;
        }
        else if (ModalStack.IsOnTop(SideMenuManager.panel)) button = SideMenuManager.btnClose;
        var b = button?.GetComponent<Button>();
        if (b == null || b.isDestroyed || !b.sceneObject.activeInHierarchy) return;
        b.DispatchClickEvent();
    }
}
