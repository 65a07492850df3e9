/*
 * Gathers what the server's loggers write into one queue for tests to read: each category gets its
 * own Sink, and all of them append to the provider's shared lines.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Morvane.EndToEnd.Tests.Support;

/// <summary>Every line the in-process server logs, the client error reports among them.</summary>
public sealed class LogLines : ILoggerProvider
{
    public ConcurrentQueue<string> lines { get; } = new();

    public ILogger CreateLogger(string _category) => new Sink(this, _category);

    public void Dispose() { }

    private sealed class Sink(LogLines _owner, string _category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState _state) where TState : notnull => null;
        public bool IsEnabled(LogLevel _level) => true;
        /// <summary>
        /// Gives "Warning Some.Category: text", followed by " | " and the whole exception when
        /// there is one.
        /// </summary>
        public void Log<TState>(LogLevel _level, EventId _id, TState _state, Exception? _e, Func<TState, Exception?, string> _format) =>
            _owner.lines.Enqueue($"{_level} {_category}: {_format(_state, _e)}{(_e is null ? "" : " | " + _e)}");
    }
}
