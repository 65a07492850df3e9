using Microsoft.Extensions.Logging;

namespace Morvane.Server;

/// <summary>
/// Console log lines for operators: one line each, with an exception reduced to its kind and message, so no stack
/// trace (and nothing a stack trace might drag along) ever reaches the log.
/// </summary>
internal sealed class OneLineConsoleLogger : ILoggerProvider
{
    private readonly object gate = new();
    private readonly TextWriter? writer;

    /// <summary>Writes to <paramref name="writer"/>, or to the console's output at the moment of each line.</summary>
    public OneLineConsoleLogger(TextWriter? writer = null) => this.writer = writer;

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private void Write(string line)
    {
        lock (gate)
            (writer ?? Console.Out).WriteLine(line);
    }

    private sealed class Logger(OneLineConsoleLogger owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            var text = Protocol.LogText.Clean(formatter(state, null));
            if (exception is not null)
                text += " (" + exception.GetType().Name + ": " + Protocol.LogText.Clean(exception.Message) + ")";
            var line = $"{DateTime.UtcNow:HH:mm:ss} {Level(logLevel)} {category}: {text}";
            owner.Write(line);
        }

        private static string Level(LogLevel level) => level switch
        {
            LogLevel.Trace => "trce",
            LogLevel.Debug => "dbug",
            LogLevel.Information => "info",
            LogLevel.Warning => "warn",
            LogLevel.Error => "fail",
            _ => "crit",
        };
    }
}
