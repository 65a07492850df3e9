using Morvane.Server.Tests.Support;

namespace Morvane.Server.Tests;

/// <summary>Posts a cheating or broken client could send: none may move coins or progress.</summary>
public sealed class ForgedPostTests(ITestOutputHelper output)
{
    [BackendTheory]
    [MemberData(nameof(TestHost.Backends), MemberType = typeof(TestHost))]
    public async Task Forged_posts_change_nothing(Backend backend)
    {
        await using var host = await TestHost.StartAsync(backend, output: output);
        var client = host.Client;
        var alice = await client.LoginAsync();
        var bob = await client.LoginAsync();
        Assert.Equal(10, await client.PlayThroughAsync(alice, 1, 1));

        // Numbers the client has no say in, smuggled into the form, are not read.
        (await client.TryLevelAsync(alice, 2)).AssertOk();
        var (line, moves) = SolvedLines.ForLevel(2);
        var smuggled = (await client.PostAsync("complete_level.php", ("id_player", $"{alice.Id}"), ("hash_session", alice.Token),
            ("curr_level", "2"), ("curr_time", "5"), ("curr_moves", $"{moves}"), ("line", line), ("version", "2.3.8"),
            ("coins", "99999"), ("add_coins", "5000"), ("max_level", "100"))).AssertOk();
        Assert.Equal((10, 20, 3), (smuggled.Int("add_coins"), smuggled.Int("coins"), smuggled.Int("max_level")));

        // Levels beyond the unlocked one cannot be started, so they can neither be boosted nor completed.
        Assert.Equal("LEVEL_LOCKED", (await client.TryLevelAsync(alice, 50)).Response);
        Assert.Equal("LEVEL_LOCKED", (await client.CompleteLevelAsync(alice, 50)).Response);
        Assert.Equal("LEVEL_LOCKED", (await client.TryLevelAsync(alice, -40)).Response);

        // A second completion of the same start is a repeat whose answer was lost: the first result again, nothing paid.
        foreach (var level in new[] { 1, 2, 2 })
        {
            var repeat = (await client.CompleteLevelAsync(alice, level)).AssertOk();
            Assert.Equal((10, 20, 3), (repeat.Int("add_coins"), repeat.Int("coins"), repeat.Int("max_level")));
        }
        // A completion without a start, and a booster on a level never started.
        Assert.Equal("NOT_STARTED", (await client.CompleteLevelAsync(alice, 3)).Response);
        Assert.Equal("NOT_STARTED", (await client.UseBoosterAsync(alice, 3, "ADD_CUBE")).Response);

        // Another player's token, a made-up one, and a token for the wrong id.
        var stolen = alice with { Token = bob.Token };
        Assert.Equal("SESSION_INVALID", (await client.TryLevelAsync(stolen, 3)).Response);
        Assert.Equal("SESSION_INVALID", (await client.TryLevelAsync(alice with { Token = new string('a', 64) }, 3)).Response);
        Assert.Equal("SESSION_INVALID", (await client.TryLevelAsync(bob with { Id = alice.Id + 1000 }, 1)).Response);
        Assert.Equal("SESSION_INVALID", (await client.CompleteLevelAsync(stolen, 3)).Response);
        Assert.Equal("NOT_STARTED", (await client.CompleteLevelAsync(alice, 3)).Response);

        Assert.Equal("BAD_BOOSTER", (await client.UseBoosterAsync(alice, 3, "FREE_COINS")).Response);
        Assert.Equal("BAD_BOOSTER", (await client.UseBoosterAsync(alice, 3, "add_cube")).Response);

        var after = (await client.LoginAnswerAsync(alice.Uid)).AssertOk();
        Assert.Equal((20, 3), (after.Int("player", "coins"), after.Int("player", "max_level")));
        var bobAfter = (await client.LoginAnswerAsync(bob.Uid)).AssertOk();
        Assert.Equal((0, 1), (bobAfter.Int("player", "coins"), bobAfter.Int("player", "max_level")));
        Assert.Empty(await host.Server.AuditCoinsAsync());
    }

    [Theory]
    [InlineData("0", "BAD_LEVEL")]
    [InlineData("101", "BAD_LEVEL")]
    [InlineData("-367", "BAD_LEVEL")]
    [InlineData("2147483647", "BAD_LEVEL")]
    [InlineData("one", "BAD_REQUEST")]
    [InlineData("", "BAD_REQUEST")]
    [InlineData("1.5", "BAD_REQUEST")]
    public async Task Level_numbers_outside_the_game_are_refused(string level, string expected)
    {
        await using var host = (await TestHost.StartAsync(Backend.Sqlite))!;
        var s = await host.Client.LoginAsync();
        var answer = await host.Client.PostAsync("try_level.php", ("id_player", $"{s.Id}"), ("hash_session", s.Token), ("curr_level", level), ("version", "2.3.8"));
        Assert.Equal(expected, answer.Response);
    }

    [Fact]
    public async Task A_field_sent_twice_or_missing_is_refused()
    {
        await using var host = (await TestHost.StartAsync(Backend.Sqlite))!;
        var s = await host.Client.LoginAsync();
        var twice = await host.Client.PostAsync("try_level.php", ("id_player", $"{s.Id}"), ("hash_session", s.Token), ("curr_level", "1"), ("curr_level", "1"));
        Assert.Equal("BAD_REQUEST", twice.Response);
        var noSession = await host.Client.PostAsync("try_level.php", ("id_player", $"{s.Id}"), ("curr_level", "1"));
        Assert.Equal("SESSION_INVALID", noSession.Response);
        var noUid = await host.Client.PostAsync("login.php", ("uid", ""), ("id_player", "0"));
        Assert.Equal("BAD_REQUEST", noUid.Response);
        var controlUid = await host.Client.PostAsync("login.php", ("uid", "dev\u0000ice"), ("id_player", "0"));
        Assert.Equal("BAD_REQUEST", controlUid.Response);
    }

    [Fact]
    public async Task A_session_expires_after_the_idle_time_and_a_login_renews_it()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.Zero));
        await using var host = (await TestHost.StartAsync(Backend.Sqlite, o =>
        {
            o.TimeProvider = clock;
            o.SessionIdleExpiry = TimeSpan.FromMinutes(30);
        }))!;
        var s = await host.Client.LoginAsync();
        clock.Advance(TimeSpan.FromMinutes(20));
        (await host.Client.TryLevelAsync(s, 1)).AssertOk();
        // Each use moves the idle window on.
        clock.Advance(TimeSpan.FromMinutes(20));
        (await host.Client.CompleteLevelAsync(s, 1)).AssertOk();
        clock.Advance(TimeSpan.FromMinutes(31));
        Assert.Equal("SESSION_EXPIRED", (await host.Client.TryLevelAsync(s, 2)).Response);

        var again = await host.Client.LoginAsync(s.Uid);
        Assert.Equal(s.Id, again.Id);
        (await host.Client.TryLevelAsync(again, 2)).AssertOk();
        Assert.Equal("SESSION_INVALID", (await host.Client.TryLevelAsync(s, 2)).Response);
    }

    [Fact]
    public async Task A_stale_token_does_not_block_the_login()
    {
        await using var host = (await TestHost.StartAsync(Backend.Sqlite))!;
        var s = await host.Client.LoginAsync();
        (await host.Client.LogoutAsync(s, logout: true)).AssertOk();
        var renewed = (await host.Client.LoginAnswerAsync(s.Uid, s.Id, s.Token)).AssertOk();
        Assert.Equal(s.Id, renewed.Int("player", "id"));
        Assert.NotEqual(s.Token, renewed.Text("player", "hash_session"));
    }
}
