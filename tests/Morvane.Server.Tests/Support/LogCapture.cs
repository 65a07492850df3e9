using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Morvane.Server.Tests.Support;

/// <summary>Keeps every log line the server writes, with any exception attached, so tests can read them back.</summary>
public sealed class LogCapture : ILoggerProvider
{
    private TaskCompletionSource added = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ConcurrentQueue<string> Lines { get; } = new();

    /// <summary>Ends when the next line is logged; take it before looking at <see cref="Lines"/> so none is missed.</summary>
    public Task NextLine => Volatile.Read(ref added).Task;

    private void Add(string _line)
    {
        Lines.Enqueue(_line);
        Interlocked.Exchange(ref added, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();
    }

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Sink(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Add($"{logLevel} {category}: {formatter(state, exception)}{(exception is null ? "" : " | " + exception)}");
    }
}
