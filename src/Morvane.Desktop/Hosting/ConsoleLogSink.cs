using Morvane.Engine;

namespace Morvane.Desktop.Hosting;

/// <summary>The debug log on the console and in a file in the data folder (rewritten every run).</summary>
internal sealed class ConsoleLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? file;
    private readonly bool console;

    public ConsoleLogSink(string? _filePath, bool _console)
    {
        console = _console;
        if (_filePath == null) return;
        try { file = new StreamWriter(_filePath, false) { AutoFlush = true }; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"cannot write the log file {_filePath}: {e.Message}"); }
    }

    public void Write(LogLevel _level, string _line)
    {
        var tag = _level == LogLevel.ERROR ? "E" : "I";
        var text = $"{DateTime.Now:HH:mm:ss.fff} {tag} {_line}";
        if (console) (_level == LogLevel.ERROR ? Console.Error : Console.Out).WriteLine(text);
        file?.WriteLine(text);
    }

    public void Dispose() => file?.Dispose();
}
