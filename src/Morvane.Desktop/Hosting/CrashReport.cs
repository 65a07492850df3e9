using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Morvane.Game.Online;
using Morvane.Game.State;

namespace Morvane.Desktop.Hosting;

/// <summary>
/// What is left when the program dies of an exception nobody caught: a text file in the data folder with the time,
/// the version, the exception and the last lines of the log, every session token masked.
/// </summary>
internal static partial class CrashReport
{
    /// <summary>The exit code of a run that ended in a crash.</summary>
    public const int EXIT_CODE = 70;

    private static string? folder;
    private static ConsoleLogSink? log;

    /// <summary>Where a crash of this run is written and which log it quotes.</summary>
    public static void Watch(string _dataFolder, ConsoleLogSink _log)
    {
        folder = _dataFolder;
        log = _log;
    }

    /// <summary>Writes the report for the watched run (or into _fallbackFolder before one was watched); its path, or null.</summary>
    public static string? Write(Exception _e, string _fallbackFolder)
    {
        var now = DateTime.UtcNow;
        var text = Compose(_e, now, log?.RecentLines() ?? Array.Empty<string>(), Player.hashSession);
        var dir = folder ?? _fallbackFolder;
        try
        {
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, "crash-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt");
            File.WriteAllText(path, text, new UTF8Encoding(false));
            return path;
        }
        catch (Exception w) when (w is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"morvane: cannot write the crash report into {dir}: {w.Message}");
            return null;
        }
    }

    public static string Compose(Exception _e, DateTime _utc, IReadOnlyList<string> _lines, string? _liveToken)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Morvane crash report");
        sb.AppendLine("time: " + _utc.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture));
        sb.AppendLine("version: " + Player.CLIENT_VERSION);
        sb.AppendLine("system: " + RuntimeInformation.OSDescription + " " + RuntimeInformation.OSArchitecture);
        sb.AppendLine();
        sb.AppendLine("exception:");
        sb.AppendLine(_e.ToString());
        sb.AppendLine();
        sb.AppendLine($"last {_lines.Count} log lines:");
        foreach (var l in _lines) sb.AppendLine(l);
        return Mask(sb.ToString(), _liveToken);
    }

    /// <summary>Session tokens out: JSON keys and the live token as the log masks them, and form fields too.</summary>
    public static string Mask(string _text, string? _liveToken)
    {
        var text = SessionMask.Mask(_text, _liveToken);
        return FormToken().Replace(text, m => m.Groups[1].Value + SessionMask.MASK);
    }

    [GeneratedRegex(@"(hash_session\s*=\s*)[^&\s""',;]+", RegexOptions.CultureInvariant)]
    private static partial Regex FormToken();
}
