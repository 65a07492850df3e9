using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Morvane.Server.Storage;

/// <summary>
/// One SQLite file in WAL mode. SQLite takes one writer at a time anyway, so writes queue here for a single kept-open
/// writer connection (short, fair waits, no per-write open); readers use the pool and never wait for writers.
/// </summary>
public sealed class SqliteDialect : SqlDialect
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private SqliteConnection? writer;

    public SqliteDialect(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        CreateOwnerOnly(full);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
            ForeignKeys = true,
        }.ToString();
    }

    /// <summary>The file holds every player's hashes and balances: a new one is readable by its owner only (SQLite gives its journal files the same mode).</summary>
    internal static void CreateOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows() || File.Exists(path))
            return;
        try
        {
            using var created = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            });
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process created it first.
        }
    }

    public override string Name => "SQLite";

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    public override async Task InitialiseAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL";
        await command.ExecuteNonQueryAsync(ct);
    }

    public override string RateCountsTable => SqlSchema.RateCounts("INTEGER");

    public override IReadOnlyList<string> SchemaV1 { get; } =
    [
        SqlSchema.Players("id INTEGER PRIMARY KEY AUTOINCREMENT", "INTEGER"),
        SqlSchema.LevelState,
        SqlSchema.CoinMoves("id INTEGER PRIMARY KEY AUTOINCREMENT", "INTEGER"),
        SqlSchema.CoinMovesIndex,
    ];

    public override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        Task.CompletedTask;

    public override bool IsUniqueViolation(DbException e) =>
        e is SqliteException { SqliteErrorCode: 19 };

    public override async ValueTask<WriteLease> WriteAsync(CancellationToken ct)
    {
        await writeGate.WaitAsync(ct);
        try
        {
            if (writer is not { State: System.Data.ConnectionState.Open })
            {
                if (writer is not null)
                    await writer.DisposeAsync();
                writer = null;
                var fresh = new SqliteConnection(connectionString);
                await fresh.OpenAsync(ct);
                await using var pragma = fresh.CreateCommand();
                // busy_timeout covers another process (the admin command line) writing at the same moment.
                pragma.CommandText = "PRAGMA busy_timeout=10000; PRAGMA synchronous=NORMAL;";
                await pragma.ExecuteNonQueryAsync(ct);
                writer = fresh;
            }
            return new WriteLease(writer, () =>
            {
                writeGate.Release();
                return ValueTask.CompletedTask;
            });
        }
        catch
        {
            writeGate.Release();
            throw;
        }
    }

    public override async ValueTask DisposeAsync()
    {
        await writeGate.WaitAsync();
        if (writer is not null)
            await writer.DisposeAsync();
        writer = null;
        // Only this file's pool: other servers in the same process keep theirs.
        using var key = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(key);
    }
}
