using System.Globalization;
using Morvane.Engine;
using Morvane.Game.Shell;

namespace Morvane.Game.State;

/// <summary>
/// The play time of the current level attempt and the countdown to the next daily level (the server's midnight).
/// One object survives scene loads; a later copy clears the play time and removes itself.
/// </summary>
public sealed class TimeManager : Component
{
    public const float SECONDS_IN_DAY_END = 86399f;

    public static TimeManager? instance;
    /// <summary>Seconds of play in the current level attempt.</summary>
    public static float currTime;
    /// <summary>Seconds left to the next daily level; exactly 0 means not computed.</summary>
    public static float secondsToNextDaily;

    internal static void Reset()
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
