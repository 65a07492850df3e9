/*
 * Turns the command line into one Options object for the rest of the program to read. Parse walks
 * the arguments once from left to right, records each recognised option in its field and stops at
 * the first one it cannot accept. It then returns a message together with a half-filled object, so
 * a caller has to look at error before using options. Modes that exclude each other are checked
 * only after the loop, when the order they were typed in no longer matters.
 */
using System.Globalization;

namespace Morvane.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
internal sealed class Options
{
    /// <summary>
    /// Kept in step with Parse by hand: option names, and the default of 600 frames, are written
    /// out here as plain text.
    /// </summary>
    public const string USAGE = """
        Morvane — a 3D cube puzzle game.

        Usage: morvane [options]

          --help               show this text and exit
          --version            print the game's version and exit
          --server URL         play against the game server at URL instead of starting the built-in one
          --data-dir DIR       keep the save, preferences and the built-in server's database in DIR
                               (default: $XDG_DATA_HOME/morvane or ~/.local/share/morvane on Linux,
                               %APPDATA%\Morvane on Windows, ~/Library/Application Support/Morvane on macOS)
          --install-desktop-entry    put the game in the desktop's application menu (Linux) and exit
          --uninstall-desktop-entry  take it out again and exit
          --write-icons DIR    write the game's icon as morvane.png, morvane.ico and morvane.icns into DIR and exit
          --smoke DIR          drive the game through a scripted tour with a fresh data folder, write one
                               PNG per step into DIR and exit (0 when every step was reached)
          --bench LEVEL        measure drawing LEVEL: raylib's own lit instanced cubes (the baseline) taking
                               turns with the game idle and with a piece sliding; prints name=value lines
          --bench grid:N       the same on a flat board of N squares with one player cube
          --frames N           frames per bench phase (default 600)
          --showcase DIR       draw the renderer's own test scene (every cube kind, icon and text style)
                               into DIR/showcase.png and exit
        """;

    /// <summary>
    /// Inclusive limit for grid:N, used by both the check and its message. At 40000 squares
    /// BenchMode.FlatBoard lays out a board of 200 by 200.
    /// </summary>
    public const int MAX_GRID = 40000;

    public bool help;
    public bool version;
    public bool installDesktopEntry;
    public bool uninstallDesktopEntry;
    /// <summary>
    /// Null means the option was not given; the nullable fields below follow the same rule.
    /// </summary>
    public string? iconsDir;
    public string? server;
    public string? dataDir;
    public string? smokeDir;
    public int? benchLevel;
    /// <summary>Squares of the bench's synthetic flat board (--bench grid:N).</summary>
    public int? benchGrid;
    /// <summary>
    /// BenchMode raises this to at least 61, because the first 60 frames of each phase are warm-up
    /// and are left out of the averages.
    /// </summary>
    public int frames = 600;
    public string? showcaseDir;

    /// <summary>
    /// True for either form of --bench. If both forms were given, both fields are set and BenchMode
    /// goes by benchGrid.
    /// </summary>
    public bool bench => benchLevel != null || benchGrid != null;

    /// <summary>Reads the arguments; an error message when they make no sense.</summary>
    public static (Options options, string? error) Parse(IReadOnlyList<string> _args)
    {
        var o = new Options();
        for (int i = 0; i < _args.Count; i++)
        {
            string a = _args[i];
            // Takes the next argument and moves the loop's own i onto it, so the loop does not
            // read the value as an option. Null when nothing follows or the next argument starts
            // with "--": "--data-dir --smoke" is then an error, not a folder called "--smoke".
            string? Value()
            {
                if (i + 1 >= _args.Count || _args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return _args[++i];
            }
            switch (a)
            {
                case "--help" or "-h":
                    o.help = true;
                    break;
                case "--version":
                    o.version = true;
                    break;
                case "--install-desktop-entry":
                    o.installDesktopEntry = true;
                    break;
                case "--uninstall-desktop-entry":
                    o.uninstallDesktopEntry = true;
                    break;
                case "--write-icons":
                    o.iconsDir = Value();
                    if (o.iconsDir == null) return (o, "--write-icons needs a folder");
                    break;
                case "--server":
                {
                    var v = Value();
                    // The scheme needs its own check: "localhost:8080" parses as an absolute URI
                    // whose scheme is "localhost".
                    if (v == null || !Uri.TryCreate(v, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
                        return (o, "--server needs an http or https address");
                    // A relative path resolved against a base with no final slash replaces the
                    // base's last segment instead of following it.
                    o.server = v.EndsWith('/') ? v : v + "/";
                    break;
                }
                case "--data-dir":
                    o.dataDir = Value();
                    if (o.dataDir == null) return (o, "--data-dir needs a folder");
                    break;
                case "--smoke":
                    o.smokeDir = Value();
                    if (o.smokeDir == null) return (o, "--smoke needs a folder for the pictures");
                    break;
                case "--showcase":
                    o.showcaseDir = Value();
                    if (o.showcaseDir == null) return (o, "--showcase needs a folder for the picture");
                    break;
                case "--bench":
                {
                    var v = Value();
                    if (v != null && v.StartsWith("grid:", StringComparison.Ordinal))
                    {
                        // NumberStyles.None accepts digits only, so a sign, a space or a bare
                        // "grid:" fails here, as does a number too large for an int.
                        if (!int.TryParse(v.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var g) || g < 1 || g > MAX_GRID)
                            return (o, $"--bench grid:N needs a number of squares from 1 to {MAX_GRID}");
                        o.benchGrid = g;
                        break;
                    }
                    // Only the range is checked here; BenchMode reports a level that the library
                    // does not have.
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 100)
                        return (o, "--bench needs a level number from 1 to 100 or grid:N");
                    o.benchLevel = n;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 100000)
                        return (o, "--frames needs a count from 1 to 100000");
                    o.frames = n;
                    break;
                }
                default:
                    // Stray words end up here too: in "--frames 600 700" the 700 is an unknown
                    // option.
                    return (o, $"unknown option '{a}'");
            }
        }
        // Both forms of --bench count as one mode. "--smoke out --bench 3" adds up to 2 and is
        // refused.
        int modes = (o.smokeDir != null ? 1 : 0) + (o.bench ? 1 : 0) + (o.showcaseDir != null ? 1 : 0);
        if (modes > 1) return (o, "--smoke, --bench and --showcase cannot be combined");
        if (o.installDesktopEntry && o.uninstallDesktopEntry) return (o, "--install-desktop-entry and --uninstall-desktop-entry cannot be combined");
        return (o, null);
    }
}
