using Morvane.Desktop.Rendering;

namespace Morvane.Desktop.Tests.Support;

/// <summary>
/// A test that measures with the system font the program draws with. Without one it is skipped, visibly, unless
/// CI (or MORVANE_XVFB) says the run promised the machine the game needs, in which case it runs and fails.
/// </summary>
public sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute()
    {
        bool promised = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MORVANE_XVFB"));
        if (FontSet.RegularFile() == null && !promised)
            Skip = "no TrueType sans-serif font on this system (Debian: fonts-open-sans) to measure the texts with";
    }
}
