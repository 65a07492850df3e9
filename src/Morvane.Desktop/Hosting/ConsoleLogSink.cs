using Morvane.Engine;

namespace Morvane.Desktop.Hosting;

/// <summary>
/// The debug log on the console and in a file in the data folder. The previous run's log is kept beside it as
/// morvane.log.1; the last lines stay in memory for a crash report.
/// </summary>
internal sealed class ConsoleLogSink : ILogSink, IDisposable
{
    public const int KEPT_LINES = 200;

    private readonly StreamWriter? file;
    private readonly bool console;
    private readonly string[] recent = new string[KEPT_LINES];
    private int recentCount;
    private int recentNext;
    private readonly object gate = new();

    public ConsoleLogSink(string? _filePath, bool _console)
    {
        console = _console;
        if (_filePath == null) return;
        try
        {
            KeepPrevious(_filePath);
            file = new StreamWriter(_filePath, false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"cannot write the log file {_filePath}: {e.Message}"); }
    }

    /// <summary>The log of the run before becomes _path + ".1" (replacing the one before that).</summary>
    public static void KeepPrevious(string _path)
    {
        if (File.Exists(_path)) File.Move(_path, _path + ".1", true);
    }

    public void Write(LogLevel _level, string _line)
    {
        var tag = _level == LogLevel.ERROR ? "E" : "I";
        var text = $"{DateTime.Now:HH:mm:ss.fff} {tag} {_line}";
        if (console) (_level == LogLevel.ERROR ? Console.Error : Console.Out).WriteLine(text);
        lock (gate)
        {
            file?.WriteLine(text);
            recent[recentNext] = text;
            recentNext = (recentNext + 1) % KEPT_LINES;
            if (recentCount < KEPT_LINES) recentCount++;
        }
    }

    /// <summary>The last lines written, oldest first.</summary>
    public string[] RecentLines()
    {
        lock (gate)
        {
            var lines = new string[recentCount];
            int start = (recentNext - recentCount + KEPT_LINES) % KEPT_LINES;
            for (int i = 0; i < recentCount; i++) lines[i] = recent[(start + i) % KEPT_LINES];
            return lines;
        }
    }

    public void Dispose()
    {
        lock (gate) file?.Dispose();
    }
}
