namespace Morvane.Engine;

public enum LogLevel { INFO, ERROR }

/// <summary>Receives every line of the debug log.</summary>
public interface ILogSink
{
    void Write(LogLevel _level, string _line);
}

/// <summary>The game's debug log: information and error lines fanned out to pluggable sinks.</summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = new();
    private static readonly object gate = new();

    public static void AddSink(ILogSink _sink) { lock (gate) sinks.Add(_sink); }
    public static void RemoveSink(ILogSink _sink) { lock (gate) sinks.Remove(_sink); }
    public static void ClearSinks() { lock (gate) sinks.Clear(); }

    public static void Info(string _line) => Write(LogLevel.INFO, _line);
    public static void Error(string _line) => Write(LogLevel.ERROR, _line);

    private static void Write(LogLevel _level, string _line)
    {
        lock (gate)
        {
            for (int i = 0; i < sinks.Count; i++) sinks[i].Write(_level, _line);
        }
    }
}
