/*
 * Stores each line Log hands it in one list, which is locked for every add, clear and copy.
 */
namespace Morvane.Engine;

/// <summary>Keeps log lines in memory; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel level, string line)> lines = new();

    /// <summary>
    /// A fresh array each time, so a caller can loop over it while other threads keep writing.
    /// </summary>
    public IReadOnlyList<(LogLevel level, string line)> Lines { get { lock (lines) return lines.ToArray(); } }

    public void Write(LogLevel _level, string _line) { lock (lines) lines.Add((_level, _line)); }

    public void Clear() { lock (lines) lines.Clear(); }

    public bool Contains(string _fragment) => Lines.Any(_l => _l.line.Contains(_fragment, StringComparison.Ordinal));

    public int Count(LogLevel _level) => Lines.Count(_l => _l.level == _level);
}
