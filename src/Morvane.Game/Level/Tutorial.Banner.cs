using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Controls;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Level;

// The round banner: it slides in, shakes and pops, then leaves on its own after a few seconds or at the player's
// first press or key, so it never hides the top of the board for long.
public sealed partial class Tutorial
{
    /// <summary>Seconds from the level's start until the banner leaves by itself.</summary>
    public const float ROUND_STAYS = 4f;
    public const float ROUND_LEAVE_TIME = 0.25f;

    private static bool roundLeft;
    private static float roundAge;

    /// <summary>The banner while it is shown or still to arrive, or null once it has left.</summary>
    public static SceneObject? BannerShown() =>
        txtRound != null && !txtRound.isDestroyed && !roundLeft ? txtRound : null;

    private static void SlideInRound(SceneObject _round)
    {
        var rt = _round.rect;
        if (rt == null) return;
        rt.anchoredPosition = new Vector2(OffCanvasLeft(rt), rt.anchoredPosition.Y);
        SoundManager.Play("complete");
        _round.TweenAnchorPos(new Vector2(0, rt.anchoredPosition.Y), 0.25f).SetDelay(0.5f)
            .OnComplete(() => OnCompleteSlideRound(_round));
    }

    /// <summary>Far enough left to be out of even a very wide window.</summary>
    private static float OffCanvasLeft(RectTransform _rt) =>
        MathF.Min(ROUND_OFF_X, -(Screen.width / Canvas.scaleFactor / 2 + _rt.size.X / 2 + 40));

    private static void OnCompleteSlideRound(SceneObject _round)
    {
        if (_round.isDestroyed || roundLeft) return;
        SoundManager.Play("coins_0", 0.75f);
        _round.TweenShakePosition(1f, 10f, 30, 90, false, true).OnComplete(() =>
        {
            if (!_round.isDestroyed && !roundLeft) _round.BoingScale();
        });
    }

    private static void UpdateRound()
    {
        if (BannerShown() == null) return;
        roundAge += Time.deltaTime;
        bool input = Input.GetMouseButtonDown(0) || Input.anyKeyDown || Input.touchCount > 0;
        if (input || roundAge >= ROUND_STAYS) LeaveRound();
    }

    /// <summary>The banner shrinks away and the camera takes the room it leaves.</summary>
    public static void LeaveRound()
    {
        var round = BannerShown();
        if (round == null) return;
        roundLeft = true;
        Tweens.Kill(round);
        round.TweenScale(Vector3.Zero, ROUND_LEAVE_TIME).SetEase(Ease.InBack);
        CameraRig.instance?.Refit(true);
    }

    /// <summary>Whether today's daily level has been played already (or there is none to play).</summary>
    private static bool DailyPlayed()
    {
        var daily = GameManager.dailyLevel;
        return daily == null || Player.lastDaily == daily.id;
    }
}
