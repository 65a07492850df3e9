namespace Morvane.Desktop.Tests.Support;

/// <summary>
/// A test that opens a real window. Without a display it is skipped, visibly, unless MORVANE_XVFB or CI says the run
/// promised one, in which case it runs and fails.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() { Skip = NoDisplay(); }

    /// <summary>Why a window test cannot run here, or null when it can (or must).</summary>
    internal static string? NoDisplay()
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool promised = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MORVANE_XVFB"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        return !display && !promised ? "no display: run under xvfb-run (or set MORVANE_XVFB) to draw the program's screens" : null;
    }
}
