using Morvane.Engine;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Level;

/// <summary>The completion curtain of the level screen, which waits off screen until the server accepts the completion.</summary>
public sealed class BackgroundManager : Component
{
    public const float OFF_SCREEN_X = 3000f;

    public static BackgroundManager? instance;
    public static SceneObject? curtainCompleteLevel;

    public override void Awake()
    {
        instance = this;
        curtainCompleteLevel = sceneObject.GetChildByName("complete");
        if (curtainCompleteLevel?.rect is { } r) r.anchoredPosition = r.anchoredPosition with { X = OFF_SCREEN_X };
    }

    public override void OnDestroy()
    {
        if (instance == this) Reset();
    }

    internal static void Reset()
    {
        instance = null;
        curtainCompleteLevel = null;
    }

    /// <summary>Slides the curtain in over the level (the reward itself is counted by the coin display).</summary>
    public static void MoveCurtainComplete(int _addCoins)
    {
        if (instance == null || instance.isDestroyed) return;
        SoundManager.Play("complete", 2f);
        if (Player.currLevel % 10 == 0) SoundManager.Play("music_end_level", 1.5f);
        var curtain = curtainCompleteLevel;
        if (curtain?.rect == null) return;
        curtain.TweenAnchorPos(curtain.rect.anchoredPosition with { X = 0f }, 0.5f).SetDelay(2f).OnComplete(OnCompleteMoveCurtainComplete);
    }

    public static void OnCompleteMoveCurtainComplete()
    {
        if (curtainCompleteLevel?.Find("txtNick")?.GetComponent<Text>() is { } nick) nick.text = "";
    }
}
