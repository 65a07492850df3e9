using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game.Shell;

/// <summary>Button press feedback and the enabled/disabled look.</summary>
public static class ButtonExtensions
{
    public const float DISABLED_ALPHA = 0.15f;

    /// <summary>The press feedback: the click sound and a springy pop from 0.9.</summary>
    public static void ClickButton(this Button _btn)
    {
        if (!_btn.IsInteractable()) return;
        SoundManager.Play("btn_click");
        var so = _btn.sceneObject;
        Tweens.Kill(so);
        so.localScale = new Vector3(0.9f);
        so.TweenScale(Vector3.One, 1f).SetEase(Ease.OutElastic);
    }

    public static void SetInteractable(this Button _btn, bool _interactable)
    {
        _btn.interactable = _interactable;
        var so = _btn.sceneObject;
        // Buttons come in three builds: an "enabled"/"disabled" pair, an inner "btn", or a plain face.
        var enabled = so.GetChildByName("enabled");
        var disabled = so.GetChildByName("disabled");
        if (enabled != null && disabled != null)
        {
            if (_interactable) { enabled.SetVisible(); disabled.SetInvisible(); }
            else { enabled.SetInvisible(); disabled.SetVisible(); }
            return;
        }
        var inner = so.GetChildByName("btn");
        var innerButton = inner?.GetComponent<Button>();
        if (innerButton != null) innerButton.interactable = _interactable;
        var group = so.GetComponent<FadeGroup>() ?? inner?.GetComponent<FadeGroup>();
        if (group != null) group.alpha = _interactable ? 1f : DISABLED_ALPHA;
    }

    /// <summary>The settings sliders' click.</summary>
    public static void ClickSlideButton(this Button _btn) => SoundManager.Play("btn_click");

    public static void ClickSlideButton(this Slider _slider) => SoundManager.Play("btn_click");

    /// <summary>Selects the button and submits it, as a click would.</summary>
    public static void DispatchClickEvent(this Button _btn)
    {
        if (!_btn.IsInteractable()) return;
        EventSystem.Submit(_btn.sceneObject);
    }
}
