/*
 * Checks what the server leaves in its database and on disk, by starting it over existing data and
 * by reading tables and files directly. Players are made through the host's client, while Exec and
 * Query open their own connection beside the server's. The migration test has to stop the server
 * before it turns the schema back, and then starts another on the same storage.
 */
using Microsoft.Data.Sqlite;
using Morvane.Server.Tests.Support;

namespace Morvane.Server.Tests;

public sealed class StorageTests(ITestOutputHelper output)
{
    [BackendTheory]
    [MemberData(nameof(TestHost.Backends), MemberType = typeof(TestHost))]
    public async Task A_restarted_server_keeps_every_player(Backend backend)
    {
        await using var host = await TestHost.StartAsync(backend, output: output);
        var s = await host.Client.LoginAsync();
        // Levels 1 and 2 lie in the first round of the test catalogue and pay 10 each, hence 20
        // coins; completing level 2 makes 3 the highest level.
        Assert.Equal(20, await host.Client.PlayThroughAsync(s, 1, 2));
        (await host.Client.SetNickAsync(s, "Keeper1", accept: true)).AssertWord("NICK_VALIDATED");

        // A second start on the same database migrates nothing and loses nothing.
        await using var again = await GameServer.StartAsync(new GameServerOptions
        {
            SqlitePath = host.Options.SqlitePath,
            PostgresConnectionString = host.Options.PostgresConnectionString,
            LoggerProvider = host.Logs,
        });
        using var client = new GameClient(again.BaseAddress);
        // Logging in with the uid alone, without id or token, must lead back to the same player.
        var login = (await client.LoginAnswerAsync(s.Uid)).AssertOk();
        Assert.Equal((s.Id, 20, 3, "Keeper1"),
            (login.Int("player", "id"), login.Int("player", "coins"), login.Int("player", "max_level"), login.Text("player", "nick")));
    }

    [BackendTheory]
    [MemberData(nameof(TestHost.Backends), MemberType = typeof(TestHost))]
    public async Task The_install_id_is_kept_only_as_a_hash_and_never_logged(Backend backend)
    {
        await using var host = await TestHost.StartAsync(backend, output: output);
        var uid = "install-" + Guid.NewGuid().ToString("N");
        var s = await host.Client.LoginAsync(uid);
        await host.Client.PlayThroughAsync(s, 1, 1);
        (await host.Client.LoginAgainAsync(s)).Answer.AssertOk();

        var stored = await Query(host, "SELECT uid, curr_uid FROM players WHERE id = " + s.Id);
        Assert.Equal(2, stored.Count);
        Assert.All(stored, v => Assert.DoesNotContain(uid, v, StringComparison.Ordinal));
        Assert.All(stored, v => Assert.Matches("^[0-9a-f]{64}$", v));
        Assert.DoesNotContain(host.Logs.Lines, l => l.Contains(uid, StringComparison.Ordinal));
        if (backend == Backend.Sqlite)
        {
            // The whole file is searched too, to catch the id in other tables or leftover pages;
            // the server is stopped first so that it no longer writes. The id is plain ASCII, so
            // decoding binary data as UTF-8 leaves it recognisable.
            await host.Server.StopAsync();
            Assert.DoesNotContain(uid, System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(host.Options.SqlitePath)), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_new_database_and_a_written_settings_file_are_readable_by_their_owner_only()
    {
        // GetUnixFileMode throws on Windows, so there the test passes without checking anything.
        if (OperatingSystem.IsWindows())
            return;
        var folder = Path.Combine(Path.GetTempPath(), "morvane-modes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var db = Path.Combine(folder, "s.db");
            await new Morvane.Server.Storage.SqliteDialect(db).DisposeAsync();
            var settings = Path.Combine(folder, "settings.json");
            Morvane.Server.Settings.SettingsStore.WriteFile(settings, new Morvane.Server.Settings.ServerSettings { Maintenance = true });
            // This is mode 0600, compared for equality, so a single group or other bit fails the
            // test.
            const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            Assert.Equal(ownerOnly, File.GetUnixFileMode(db));
            Assert.Equal(ownerOnly, File.GetUnixFileMode(settings));
            Assert.True(Morvane.Server.Settings.SettingsStore.ReadFile(settings).Maintenance);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A database of the first schema: install ids in clear, nick keys upper-cased, two old nicks that now read as one.</summary>
    [BackendTheory]
    [MemberData(nameof(TestHost.Backends), MemberType = typeof(TestHost))]
    public async Task A_database_of_the_first_schema_is_migrated_on_start(Backend backend)
    {
        await using var host = await TestHost.StartAsync(backend, output: output);
        var players = new List<Session>();
        // The nicks come out as Temp0x, Temp1x and Temp2x, distinct because Count grows with each
        // pass.
        for (var i = 0; i < 3; i++)
        {
            var p = await host.Client.LoginAsync();
            (await host.Client.SetNickAsync(p, "Temp" + players.Count + "x", accept: true)).AssertWord("NICK_VALIDATED");
            players.Add(p);
        }
        await host.Client.PlayThroughAsync(players[2], 1, 2);
        await host.Server.StopAsync();
        // The first two look alike but differ in code points: one accented letter against an e
        // with a combining accent. Upper-casing does not join them, so their old keys differ, at 6
        // and 7 characters.
        var nicks = new[] { "Jos\u00E9 1", "Jose\u0301 1", "Plain99" };
        for (var i = 0; i < players.Count; i++)
            await Exec(host, "UPDATE players SET uid = @a, curr_uid = @a, nick = @b, nick_key = @c WHERE id = @d",
                players[i].Uid, nicks[i], nicks[i].ToUpperInvariant(), players[i].Id);
        // Without the later version rows the next start takes the database for version 1. The
        // table and columns dropped below must go too, or the migrations would find them already
        // there.
        await Exec(host, "DELETE FROM schema_version WHERE version > 1");
        await Exec(host, "DROP TABLE rate_counts");
        await Exec(host, "ALTER TABLE level_state DROP COLUMN repeat_paid");
        await Exec(host, "ALTER TABLE level_state DROP COLUMN opened");
        await Exec(host, "ALTER TABLE level_state DROP COLUMN resumes");
        await Exec(host, "ALTER TABLE level_state DROP COLUMN hint");

        await using var again = await GameServer.StartAsync(new GameServerOptions
        {
            SqlitePath = host.Options.SqlitePath,
            PostgresConnectionString = host.Options.PostgresConnectionString,
            LoggerProvider = host.Logs,
        });
        using var client = new GameClient(again.BaseAddress);
        // The clear uid still finds its player, so the migration must hash stored values the same
        // way a login does. Nicks must come back in their own code points.
        for (var i = 0; i < players.Count; i++)
        {
            var login = (await client.LoginAnswerAsync(players[i].Uid)).AssertOk();
            Assert.Equal((players[i].Id, nicks[i]), (login.Int("player", "id"), login.Text("player", "nick")));
        }
        Assert.Equal(20, (await client.LoginAnswerAsync(players[2].Uid)).Int("player", "coins"));
        Assert.All(await Query(host, "SELECT uid FROM players"), v => Assert.Matches("^[0-9a-f]{64}$", v));
        // The first holder keeps the accented nick; the look-alike registered later must choose again.
        var newcomer = await client.LoginAsync();
        (await client.SetNickAsync(newcomer, "JOSE\u0301 1", accept: false)).AssertWord("NICK_DUPLICATED");
        // The loop above logged this player in again, so the token from the first login is out of
        // date; the copy below keeps id and uid and takes the new one.
        var second = (await client.LoginAnswerAsync(players[1].Uid)).AssertOk();
        var secondSession = players[1] with { Token = second.Text("player", "hash_session") };
        (await client.SetNickAsync(secondSession, "Jos\u00E9 1", accept: true)).AssertWord("NICK_DUPLICATED");
        (await client.SetNickAsync(secondSession, "Other12", accept: true)).AssertWord("NICK_VALIDATED");
    }

    /// <summary>
    /// The Postgres string carries the host's schema as search path, so plain table names reach the
    /// right tables. Without pooling, the SQLite file handle is released once the caller disposes
    /// the connection.
    /// </summary>
    private static async Task<System.Data.Common.DbConnection> Open(TestHost host)
    {
        System.Data.Common.DbConnection connection = host.Options.PostgresConnectionString is { } pg
            ? new Npgsql.NpgsqlConnection(pg)
            : new SqliteConnection($"Data Source={host.Options.SqlitePath};Pooling=False");
        await connection.OpenAsync();
        return connection;
    }

    private static async Task Exec(TestHost host, string sql, params object[] values)
    {
        await using var connection = await Open(host);
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        for (var i = 0; i < values.Length; i++)
        {
            var p = command.CreateParameter();
            p.ParameterName = ((char)('a' + i)).ToString();
            p.Value = values[i];
            command.Parameters.Add(p);
        }
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Reads row after row into one flat list, so two columns of one row give two entries.
    /// GetString throws on a null, so select only text that is present.
    /// </summary>
    private static async Task<List<string>> Query(TestHost host, string sql)
    {
        await using var connection = await Open(host);
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync();
        var values = new List<string>();
        while (await reader.ReadAsync())
            for (var i = 0; i < reader.FieldCount; i++)
                values.Add(reader.GetString(i));
        return values;
    }

    [Fact]
    public async Task A_database_from_a_newer_server_is_not_touched()
    {
        var folder = Path.Combine(Path.GetTempPath(), "morvane-newer-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "s.db");
        // The block closes this connection before the server starts. Version 99 is higher than the
        // server knows, so the start must throw.
        await using (var connection = new SqliteConnection($"Data Source={path}"))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE schema_version (version INTEGER NOT NULL); INSERT INTO schema_version VALUES (99);";
            await command.ExecuteNonQueryAsync();
        }
        var fault = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            GameServer.StartAsync(new GameServerOptions { SqlitePath = path, LoggerProvider = new LogCapture() }));
        Assert.Contains("newer", fault.Message, StringComparison.Ordinal);
        Directory.Delete(folder, recursive: true);
    }
}
