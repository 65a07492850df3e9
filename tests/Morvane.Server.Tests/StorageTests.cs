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
        var login = (await client.LoginAnswerAsync(s.Uid)).AssertOk();
        Assert.Equal((s.Id, 20, 3, "Keeper1"),
            (login.Int("player", "id"), login.Int("player", "coins"), login.Int("player", "max_level"), login.Text("player", "nick")));
    }

    [Fact]
    public async Task A_database_from_a_newer_server_is_not_touched()
    {
        var folder = Path.Combine(Path.GetTempPath(), "morvane-newer-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "s.db");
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
