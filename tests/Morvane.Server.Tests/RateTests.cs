/*
 * Drives real servers over HTTP until they answer 429, and checks who shares a count. The first
 * test stops time on a hand-moved clock, alternates between two servers on one database, then
 * moves the clock one window on to see logins pass again. The second runs on the real clock and
 * sends a burst from one player while another plays on.
 */
using System.Net;
using Morvane.Server.Tests.Support;

namespace Morvane.Server.Tests;

/// <summary>Limits on how often an address logs in and creates players (shared by every server on the database) and a player posts.</summary>
public sealed class RateTests(ITestOutputHelper output)
{
    private static readonly DateTimeOffset Noon = new(2026, 3, 10, 12, 0, 30, TimeSpan.Zero);

    /// <summary>A second server process on the same database, as behind a load balancer.</summary>
    private static Task<GameServer> SecondServerAsync(TestHost host) => GameServer.StartAsync(new GameServerOptions
    {
        SqlitePath = host.Options.SqlitePath,
        PostgresConnectionString = host.Options.PostgresConnectionString,
        SettingsPath = host.Options.SettingsPath,
        CataloguePath = host.Options.CataloguePath,
        LoggerProvider = host.Logs,
        TimeProvider = host.Options.TimeProvider,
        TimeZone = TimeZoneInfo.Utc,
        LoginPermitsPerMinute = host.Options.LoginPermitsPerMinute,
        NewPlayersPerAddressPerHour = host.Options.NewPlayersPerAddressPerHour,
        MaxConnectionsPerAddress = 1000,
    });

    /// <summary>
    /// Gives four rows, two limits on each backend. The backend is part of the row so that the
    /// theory's discoverer can find Postgres there and skip it.
    /// </summary>
    public static IEnumerable<object[]> Limits() =>
        from backend in new[] { Backend.Sqlite, Backend.Postgres }
        from limit in new[] { "logins", "new players" }
        select new object[] { backend, limit };

    [BackendTheory]
    [MemberData(nameof(Limits))]
    public async Task An_address_gets_its_limit_once_however_many_servers_share_the_database(Backend backend, string limit)
    {
        var clock = new ManualClock(Noon);
        // Only the limit under test is lowered; the other stays at the host's 100,000, so a
        // refusal has one possible cause.
        await using var host = await TestHost.StartAsync(backend, o =>
        {
            o.TimeProvider = clock;
            if (limit == "logins")
                o.LoginPermitsPerMinute = 4;
            else
                o.NewPlayersPerAddressPerHour = 3;
        }, output);
        await using var second = await SecondServerAsync(host);
        using var other = new GameClient(second.BaseAddress);
        var clients = new[] { host.Client, other };
        var permits = limit == "logins" ? 4 : 3;
        var known = "known-" + Guid.NewGuid().ToString("N");
        // Creating the known player spends one of the three new-player permits, on the first
        // server, which leaves two for the loop.
        if (limit != "logins")
        {
            (await host.Client.LoginAnswerAsync(known)).AssertOk();
            permits--;
        }

        var answers = new List<Answer>();
        // Sends two tries more than the permits, one after another, so that position decides the
        // outcome: six for logins, four for new players. Separate counts would let them all
        // through, as each server sees only three logins against a limit of 4.
        for (var i = 0; i < permits + 2; i++)
            answers.Add(await clients[i % 2].LoginAnswerAsync("dev-" + Guid.NewGuid().ToString("N")));
        Assert.All(answers.Take(permits), a => a.AssertOk());
        Assert.All(answers.Skip(permits), a => Assert.Equal((HttpStatusCode.TooManyRequests, "TOO_MANY_REQUESTS"), (a.Status, a.Response)));

        if (limit == "logins")
        {
            clock.Advance(TimeSpan.FromMinutes(1));
        }
        else
        {
            // Players already known still log in on both servers; new ones wait for the next hour.
            (await host.Client.LoginAnswerAsync(known)).AssertOk();
            (await other.LoginAnswerAsync(known)).AssertOk();
            clock.Advance(TimeSpan.FromHours(1));
        }
        (await other.LoginAnswerAsync("dev-" + Guid.NewGuid().ToString("N"))).AssertOk();
        (await host.Client.LoginAnswerAsync("dev-" + Guid.NewGuid().ToString("N"))).AssertOk();
    }

    [Fact]
    public async Task A_player_posting_far_faster_than_anyone_plays_is_answered_429()
    {
        await using var host = (await TestHost.StartAsync(Backend.Sqlite, o => o.ScriptsPerPlayerPerMinute = 6))!;
        var flooder = await host.Client.LoginAsync();
        var calm = await host.Client.LoginAsync();
        // The posts run at once, so which six pass is not fixed; the asserts count answers instead
        // of relying on positions.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => host.Client.TryLevelAsync(flooder, 1)));
        Assert.Equal(6, answers.Count(a => a.Response == "OK"));
        Assert.All(answers.Where(a => a.Response != "OK"), a => Assert.Equal((HttpStatusCode.TooManyRequests, "TOO_MANY_REQUESTS"), (a.Status, a.Response)));
        // Other scripts are refused as well, because starts, completions and nicks draw on one
        // count per player.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await host.Client.CompleteLevelAsync(flooder, 1)).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await host.Client.SetNickAsync(flooder, "Flood1", accept: false)).Status);
        // The limit is the player's: others play on, and a forged token does not use it up.
        Assert.Equal(10, await host.Client.PlayThroughAsync(calm, 1, 1));
        Assert.Equal("SESSION_INVALID", (await host.Client.TryLevelAsync(calm with { Token = new string('b', 64) }, 1)).Response);
        Assert.Empty(await host.Server.AuditCoinsAsync());
    }
}
