using Npgsql;

namespace Morvane.Server.Tests.Support;

/// <summary>A real server on 127.0.0.1 with a throw-away database: a temporary SQLite file or a fresh PostgreSQL schema.</summary>
public sealed class TestHost : IAsyncDisposable
{
    public const string PostgresVariable = "MORVANE_TEST_PG";

    private readonly string folder;
    private readonly string? pgSchema;

    private ITestOutputHelper? output;

    private TestHost(GameServer server, string folder, string? pgSchema, GameServerOptions options, LogCapture logs)
    {
        Server = server;
        this.folder = folder;
        this.pgSchema = pgSchema;
        Options = options;
        Logs = logs;
        Client = new GameClient(server.BaseAddress);
    }

    public GameServer Server { get; }

    public GameServerOptions Options { get; }

    public LogCapture Logs { get; }

    public GameClient Client { get; }

    public string Folder => folder;

    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } pg ? pg : null;

    public static IEnumerable<object[]> Backends() => [[Backend.Sqlite], [Backend.Postgres]];

    /// <summary>Each backend with each row of a table of <paramref name="rows"/> cases.</summary>
    public static IEnumerable<object[]> BackendRows(int rows) =>
        Backends().SelectMany(b => Enumerable.Range(0, rows).Select(i => new[] { b[0], i }));

    /// <summary>A PostgreSQL host without a configured test database fails: its rows are skipped before they get here
    /// (see <see cref="BackendTheoryAttribute"/>) unless CI promised one.</summary>
    public static async Task<TestHost> StartAsync(Backend backend, Action<GameServerOptions>? configure = null, ITestOutputHelper? output = null)
    {
        string? schema = null;
        string? pg = null;
        if (backend == Backend.Postgres)
        {
            var baseConnection = PostgresConnection
                ?? throw new InvalidOperationException($"PostgreSQL row run without a test database: set {PostgresVariable}");
            schema = "t_" + Guid.NewGuid().ToString("N")[..16];
            pg = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema }.ConnectionString;
        }
        var folder = Path.Combine(Path.GetTempPath(), "morvane-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var logs = new LogCapture();
        var options = new GameServerOptions
        {
            SqlitePath = Path.Combine(folder, "server.db"),
            PostgresConnectionString = pg,
            SettingsPath = Path.Combine(folder, "settings.json"),
            // The shipped catalogue follows the level designs; the tests pin their own prices and rewards.
            CataloguePath = WriteRoundsCatalogue(folder),
            LoggerProvider = logs,
            TimeZone = TimeZoneInfo.Utc,
            // Every test client comes from 127.0.0.1; the tests of the limits set their own.
            LoginPermitsPerMinute = 100_000,
            NewPlayersPerAddressPerHour = 100_000,
            ScriptsPerPlayerPerMinute = 100_000,
            MaxConnectionsPerAddress = 10_000,
            ErrorReportsPerAddressPerMinute = 100_000,
        };
        configure?.Invoke(options);
        var server = await GameServer.StartAsync(options);
        return new TestHost(server, folder, schema, options, logs) { output = output };
    }

    /// <summary>Rounds of ten: round r (0-based) has difficulty r + 1, boosters at 20 + 10·r and a reward of 10 + 5·r.</summary>
    public static string WriteRoundsCatalogue(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "rounds-catalogue.json");
        var groups = Enumerable.Range(0, 10).Select(r =>
            $"{{\"ids\":\"{string.Join(",", Enumerable.Range(r * 10 + 1, 10))}\",\"difficulty\":{r + 1},\"boosters\":{20 + 10 * r},\"coins\":{10 + 5 * r}}}");
        File.WriteAllText(path, $"{{\"levels\":[{string.Join(",", groups)}]}}");
        return path;
    }

    /// <summary>A catalogue where every level costs and pays the same, written into the host's folder.</summary>
    public static string WriteFlatCatalogue(string folder, int boosters, int coins)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "catalogue.json");
        File.WriteAllText(path,
            $"{{\"levels\":[{{\"ids\":\"{string.Join(",", Enumerable.Range(1, 100))}\",\"difficulty\":1,\"boosters\":{boosters},\"coins\":{coins}}}]}}");
        return path;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        // Faults the server logged are the first thing to read when a test fails.
        foreach (var line in Logs.Lines.Where(l => l.StartsWith("Error", StringComparison.Ordinal)))
            output?.WriteLine(line);
        if (pgSchema is not null && PostgresConnection is { } pg)
        {
            await using var connection = new NpgsqlConnection(pg);
            await connection.OpenAsync();
            await using var drop = connection.CreateCommand();
            drop.CommandText = $"DROP SCHEMA IF EXISTS {pgSchema} CASCADE";
            await drop.ExecuteNonQueryAsync();
        }
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
