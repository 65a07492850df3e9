namespace Morvane.Desktop.Rendering;

/// <summary>The one short message the desktop shows over the game (e.g. "link copied"), with its fade.</summary>
internal static class Toasts
{
    private const double SHOW_SECONDS = 2.2;
    private const double FADE_SECONDS = 0.35;
    private static double shownAt = double.NegativeInfinity;

    public static string message { get; private set; } = "";

    public static void Show(string _message, double _now)
    {
        message = _message;
        shownAt = _now;
    }

    /// <summary>Opacity of the toast at _now (0 when none is showing).</summary>
    public static float Alpha(double _now)
    {
        double age = _now - shownAt;
        if (age < 0 || age > SHOW_SECONDS) return 0;
        double fade = Math.Min(age / FADE_SECONDS, (SHOW_SECONDS - age) / FADE_SECONDS);
        return (float)Math.Clamp(fade, 0, 1);
    }
}
