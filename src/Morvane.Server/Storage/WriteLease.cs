using System.Data.Common;

namespace Morvane.Server.Storage;

/// <summary>A connection lent for one write; giving it back may close it or keep it for the next writer.</summary>
public sealed class WriteLease : IAsyncDisposable
{
    private Func<ValueTask>? release;

    public WriteLease(DbConnection connection, Func<ValueTask> release)
    {
        Connection = connection;
        this.release = release;
    }

    public DbConnection Connection { get; }

    public ValueTask DisposeAsync() => Interlocked.Exchange(ref release, null)?.Invoke() ?? ValueTask.CompletedTask;
}
