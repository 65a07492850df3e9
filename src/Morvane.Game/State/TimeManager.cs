using System.Globalization;
using Morvane.Engine;
using Morvane.Game.Level;
using Morvane.Game.Screens;
using Morvane.Game.Shell;

namespace Morvane.Game.State;

/// <summary>
/// The play time of the current level attempt and the countdown to the next daily level (the server's midnight).
/// One object survives scene loads; a later copy clears the play time and removes itself.
/// </summary>
public sealed class TimeManager : Component
{
    public const float SECONDS_IN_DAY_END = 86399f;
    /// <summary>The daily id that marks the day's daily level as expired.</summary>
    public const int EXPIRED_DAILY_ID = -666;

    public static TimeManager? instance;
    /// <summary>Seconds of play in the current level attempt.</summary>
    public static float currTime;
    /// <summary>Seconds left to the next daily level; exactly 0 means not computed.</summary>
    public static float secondsToNextDaily;

    internal static void ResetStatics()
    {
        instance = null;
        currTime = 0;
        secondsToNextDaily = 0;
    }

    public override void Awake()
    {
        currTime = 0;
        Singleton.Claim(this, ref instance);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Seconds from a server time "H:M:S" to 23:59:59; null when the text is not such a time.</summary>
    public static float? SecondsToDayEnd(string _serverTime)
    {
        var parts = _serverTime.Split(':');
        if (parts.Length != 3) return null;
        Span<int> v = stackalloc int[3];
        for (int i = 0; i < 3; i++)
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out v[i])) return null;
        if (v[0] > 23 || v[1] > 59 || v[2] > 59) return null;
        return SECONDS_IN_DAY_END - 3600 * v[0] - 60 * v[1] - v[2];
    }

    /// <summary>Hours, minutes and whole seconds, two digits each: "05:29:59".</summary>
    public static string FormatTime(float _seconds)
    {
        int s = (int)MathF.Floor(MathF.Max(0, _seconds));
        return $"{s / 3600 % 24:00}:{s / 60 % 60:00}:{s % 60:00}";
    }

    public override void Update()
    {
        if (instance != this) return;
        float dt = Time.deltaTime;
        if (secondsToNextDaily > 0)
        {
            secondsToNextDaily -= dt;
            var t = FormatTime(secondsToNextDaily);
            if (IsOnDailyLevelScene()) WriteLevelLabels("Próximo reto en\n<b>" + t + "</b>", "Next challenge in\n<b>" + t + "</b>");
            else if (SceneManager.IsOnMainMenu()) WriteMenuLabels(t);
        }
        else if (SceneManager.IsOnMainMenu())
        {
            var daily = MainMenuManager.btnDaily;
            if (daily != null && !daily.isDestroyed && !Required.Child(daily, MainMenuNames.ENABLED).IsVisible())
                OnDailyCountDownEnded();
        }
        if (LevelManager.instance != null && LevelManager.state == LevelStateTypes.PLAYING) currTime += dt;
    }

    /// <summary>The countdown ran out on the main menu: the daily level is playable again.</summary>
    private static void OnDailyCountDownEnded()
    {
        var daily = GameManager.dailyLevel;
        if (daily == null || daily.id == EXPIRED_DAILY_ID) return;
        // No completed daily level has this id, so the menu offers the daily level again.
        daily.id = EXPIRED_DAILY_ID;
        MainMenuManager.EnableInterface();
    }

    /// <summary>Computes the countdown if needed and shows it once where the scene has a place for it.</summary>
    public static void showDailyCountDown()
    {
        ComputeCountDown();
        var t = FormatTime(secondsToNextDaily);
        if (SceneManager.IsOnLevel())
        {
            if (Player.currLevel < 0) WriteLevelLabels("Próximo en <b>" + t + "</b>", "Next in <b>" + t + "</b>");
            return;
        }
        if (!SceneManager.IsOnMainMenu()) return;
        var daily = MainMenuManager.btnDaily;
        if (daily != null && !daily.isDestroyed)
        {
            var disabled = Required.Child(daily, MainMenuNames.DISABLED);
            Required.Child(disabled, MainMenuNames.LOCK).SetInvisible();
            Required.Child(disabled, MainMenuNames.TIMER).SetVisible();
        }
        WriteMenuLabels(t);
    }

    private static bool IsOnDailyLevelScene() => SceneManager.IsOnLevel() && Player.currLevel < 0;

    private static void WriteMenuLabels(string _t) =>
        SetTexts(MainMenuManager.txtTimer_es, MainMenuManager.txtTimer_en, "Próximo en <b>" + _t + "</b>", "Next in <b>" + _t + "</b>");

    private static void WriteLevelLabels(string _es, string _en) =>
        SetTexts(BackgroundManager.txtTimer_es, BackgroundManager.txtTimer_en, _es, _en);

    private static void SetTexts(Text? _es, Text? _en, string _esText, string _enText)
    {
        if (_es != null && !_es.isDestroyed) _es.text = _esText;
        if (_en != null && !_en.isDestroyed) _en.text = _enText;
    }

    /// <summary>Computes the countdown if it is not computed yet.</summary>
    public static void ComputeCountDown()
    {
        if (secondsToNextDaily != 0) return;
        var s = SecondsToDayEnd(GameManager.serverTime);
        if (s == null)
        {
            Log.Error("TimeManager: server time not readable: " + GameManager.serverTime);
            return;
        }
        secondsToNextDaily = s.Value;
    }
}
