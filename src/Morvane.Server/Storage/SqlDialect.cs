using System.Data.Common;

namespace Morvane.Server.Storage;

/// <summary>What differs between the SQL back ends; the queries themselves are shared.</summary>
public abstract class SqlDialect : IAsyncDisposable
{
    public abstract string Name { get; }

    public abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Runs once before the migration, outside any transaction.</summary>
    public virtual Task InitialiseAsync(CancellationToken ct) => Task.CompletedTask;

    /// <summary>Statements creating the first schema version, in order.</summary>
    public abstract IReadOnlyList<string> SchemaV1 { get; }

    /// <summary>The table of the third schema version.</summary>
    public abstract string RateCountsTable { get; }

    /// <summary>Runs before the migration inside its transaction (a lock against a second server migrating at once).</summary>
    public abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct);

    public abstract bool IsUniqueViolation(DbException e);

    /// <summary>A connection for one write (a statement or a transaction).</summary>
    public virtual async ValueTask<WriteLease> WriteAsync(CancellationToken ct)
    {
        var connection = await OpenAsync(ct);
        return new WriteLease(connection, connection.DisposeAsync);
    }

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
