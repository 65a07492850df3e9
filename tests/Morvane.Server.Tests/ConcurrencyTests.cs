/*
 * Fires many requests at once at one or two running servers and then checks the coins. Each test
 * first earns a known balance with PlayThroughAsync, starts the levels it needs, and then releases
 * the competing posts together through Task.WhenAll. The answers are checked first, then the
 * balance that a fresh login reports, and three of the tests also require an empty coin audit. The
 * tests run once for each backend that TestHost offers.
 */
using System.Net;
using Morvane.Server.Tests.Support;

namespace Morvane.Server.Tests;

/// <summary>Many identical or competing posts at once: balances never go below zero and nothing is paid twice.</summary>
public sealed class ConcurrencyTests(ITestOutputHelper output)
{
    [BackendTheory]
    [MemberData(nameof(TestHost.Backends), MemberType = typeof(TestHost))]
    public async Task Two_hundred_parallel_boosters_with_coins_for_ten_give_ten(Backend backend)
    {
        string? catalogue = null;
        await using var host = await TestHost.StartAsync(backend, o =>
        {
            // A flat catalogue gives every level the same price and reward. It goes beside the
            // SQLite path whichever backend is running.
            catalogue = TestHost.WriteFlatCatalogue(Path.Combine(Path.GetDirectoryName(o.SqlitePath)!, "flat"), boosters: 10, coins: 10);
            o.CataloguePath = catalogue;
        }, output);
        var client = host.Client;
        var s = await client.LoginAsync();
        // Ten levels at 10 coins each make 100, exactly the price of ten boosters.
        Assert.Equal(100, await client.PlayThroughAsync(s, 1, 10));
        for (var level = 1; level <= 11; level++)
            (await client.TryLevelAsync(s, level)).AssertOk();

        // 22 different uses would be affordable one by one; there is money for 10.
        var posts = Enumerable.Range(0, 200)
            .Select(i => client.UseBoosterAsync(s, 1 + i % 11, i / 11 % 2 == 0 ? "ADD_CUBE" : "REMOVE_CUBE"))
            .ToArray();
        // The posts cover 11 levels with two kinds each, 22 different uses, and then repeat:
        // numbers 0 and 22 both ask for ADD_CUBE on level 1, while 11 asks for REMOVE_CUBE there.
        var answers = await Task.WhenAll(posts);

        // A refused booster is still an HTTP 200; the outcome is in the response word.
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        var approved = answers.Where(a => a.Response == "OK").ToArray();
        Assert.Equal(10, approved.Length);
        Assert.All(approved, a => Assert.Equal(10, a.Int("subtract_coins")));
        // A post may lose for either reason: the coins had run out, or the same use had already
        // been bought.
        Assert.All(answers.Where(a => a.Response != "OK"), a => Assert.Contains(a.Response, new[] { "NOT_ENOUGH_COINS", "ALREADY_USED" }));
        // Each approved answer carries the balance after its own purchase, so the lowest one must
        // be exactly 0.
        Assert.Equal(0, approved.Min(a => a.Int("coins")));
        var after = (await client.LoginAnswerAsync(s.Uid)).AssertOk();
        Assert.Equal(0, after.Int("player", "coins"));
        Assert.Empty(await host.Server.AuditCoinsAsync());
    }

    [BackendTheory]
    [MemberData(nameof(TestHost.Backends), MemberType = typeof(TestHost))]
    public async Task Two_servers_on_one_database_still_pay_once_and_never_overdraw(Backend backend)
    {
        // One price for every level: which of the racing posts wins must not change what it costs.
        await using var host = await TestHost.StartAsync(backend, o =>
            o.CataloguePath = TestHost.WriteFlatCatalogue(Path.Combine(Path.GetDirectoryName(o.SqlitePath)!, "flat"), boosters: 20, coins: 10),
            output);
        // The second server shares the first one's database, settings and catalogue, so only the
        // database can settle the races between them. Being declared later, it is disposed before
        // the host whose storage it uses.
        await using var second = await GameServer.StartAsync(new GameServerOptions
        {
            SqlitePath = host.Options.SqlitePath,
            PostgresConnectionString = host.Options.PostgresConnectionString,
            SettingsPath = host.Options.SettingsPath,
            CataloguePath = host.Options.CataloguePath,
            LoggerProvider = host.Logs,
        });
        using var other = new GameClient(second.BaseAddress);
        var s = await host.Client.LoginAsync();
        // The session was opened on the first server, and the second must accept it for the tries
        // that follow.
        Assert.Equal(30, await host.Client.PlayThroughAsync(s, 1, 3));
        for (var level = 1; level <= 4; level++)
            (await other.TryLevelAsync(s, level)).AssertOk();

        // Boosters cost 20 here: 30 coins buy one, whichever server is asked.
        var boosters = await Task.WhenAll(Enumerable.Range(0, 40).Select(i =>
            (i % 2 == 0 ? host.Client : other).UseBoosterAsync(s, 1 + i % 4, i % 3 == 0 ? "REMOVE_CUBE" : "ADD_CUBE")));
        // Even numbers go to the first server with levels 1 and 3, odd ones to the second with
        // levels 2 and 4. The servers therefore compete for the shared coins and not for the same
        // use.
        Assert.Single(boosters, a => a.Response == "OK");
        var completions = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => (i % 2 == 0 ? host.Client : other).CompleteLevelAsync(s, 4)));
        // One books the reward; the others are repeats answered with its result.
        Assert.All(completions, a => Assert.Equal(10, a.AssertOk().Int("add_coins")));

        var after = (await other.LoginAnswerAsync(s.Uid)).AssertOk();
        // 30 earned, 20 spent on the one booster and 10 paid for level 4 leave 20.
        Assert.Equal(30 - 20 + 10, after.Int("player", "coins"));
        Assert.Empty(await second.AuditCoinsAsync());
    }

    [BackendTheory]
    [MemberData(nameof(TestHost.Backends), MemberType = typeof(TestHost))]
    public async Task Fifty_identical_completions_pay_once(Backend backend)
    {
        await using var host = await TestHost.StartAsync(backend, output: output);
        var client = host.Client;
        var s = await client.LoginAsync();
        (await client.TryLevelAsync(s, 1)).AssertOk();

        var answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => client.CompleteLevelAsync(s, 1)));

        // Every one is answered as the one that booked it was: a lost answer repeated looks just like these.
        Assert.All(answers, a => Assert.Equal((HttpStatusCode.OK, "OK", 10), (a.Status, a.Response, a.Int("add_coins"))));
        Assert.All(answers, a => Assert.Equal(10, a.Int("coins")));
        var after = (await client.LoginAnswerAsync(s.Uid)).AssertOk();
        // One reward and one step of progress: 10 coins, and level 2 as the highest level.
        Assert.Equal((10, 2), (after.Int("player", "coins"), after.Int("player", "max_level")));
        Assert.Empty(await host.Server.AuditCoinsAsync());
    }

    [BackendTheory]
    [MemberData(nameof(TestHost.Backends), MemberType = typeof(TestHost))]
    public async Task Parallel_first_previews_charge_once(Backend backend)
    {
        await using var host = await TestHost.StartAsync(backend, output: output);
        var client = host.Client;
        var s = await client.LoginAsync();
        Assert.Equal(30, await client.PlayThroughAsync(s, 1, 3));
        (await client.TryLevelAsync(s, 4)).AssertOk();

        var answers = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => client.UseBoosterAsync(s, 4, "SOLVED_MAP")));

        Assert.All(answers, a => a.AssertOk());
        // All thirty answers are OK, yet their charges add up to 20, the price of a single
        // preview.
        Assert.Equal(20, answers.Sum(a => a.Int("subtract_coins")));
        // The preview counter still rises with each request, up to 30, although only one of them
        // was charged.
        Assert.Equal(30, answers.Max(a => a.Int("solved_map")));
        Assert.Equal(10, (await client.LoginAnswerAsync(s.Uid)).Int("player", "coins"));
    }
}
