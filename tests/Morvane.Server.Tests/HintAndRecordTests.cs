using Morvane.Server.Tests.Support;

namespace Morvane.Server.Tests;

/// <summary>The hint booster's price per level start, and the best completion kept per player and level.</summary>
public sealed class HintAndRecordTests(ITestOutputHelper output)
{
    [BackendTheory]
    [MemberData(nameof(TestHost.Backends), MemberType = typeof(TestHost))]
    public async Task A_hint_is_paid_once_per_level_start_and_a_resume_keeps_the_count(Backend backend)
    {
        await using var host = await TestHost.StartAsync(backend, output: output);
        var client = host.Client;
        var s = await client.LoginAsync();
        // Levels 1-4 pay 10 each; level 5's boosters cost 20.
        Assert.Equal(40, await client.PlayThroughAsync(s, 1, 4));

        Assert.Equal("NOT_STARTED", (await client.UseBoosterAsync(s, 5, "HINT")).Response);
        (await client.TryLevelAsync(s, 5)).AssertOk();
        var first = (await client.UseBoosterAsync(s, 5, "HINT")).AssertOk();
        Assert.Equal(("hint", 20, 1, 20), (first.Text("booster"), first.Int("subtract_coins"), first.Int("hint"), first.Int("coins")));
        var second = (await client.UseBoosterAsync(s, 5, "HINT")).AssertOk();
        Assert.Equal((0, 2, 20), (second.Int("subtract_coins"), second.Int("hint"), second.Int("coins")));

        // Resuming the same start keeps the hint paid; the answer tells the client.
        var resume = (await client.UseBoosterAsync(s, 5, "CONTINUE_MAP")).AssertOk();
        Assert.Equal(2, resume.Int("hint"));
        Assert.Equal(0, (await client.UseBoosterAsync(s, 5, "HINT")).AssertOk().Int("subtract_coins"));

        // A fresh start charges again.
        (await client.TryLevelAsync(s, 5)).AssertOk();
        var again = (await client.UseBoosterAsync(s, 5, "HINT")).AssertOk();
        Assert.Equal((20, 1, 0), (again.Int("subtract_coins"), again.Int("hint"), again.Int("coins")));
        // A hint changes nothing on the board: the line of the start that used it replays as any other and pays.
        var done = (await client.CompleteLevelAsync(s, 5)).AssertOk();
        int reward = done.Int("add_coins");
        Assert.True(reward > 0);
        Assert.Equal(reward, done.Int("coins"));
        // The next start pays the price again, out of that reward.
        (await client.TryLevelAsync(s, 5)).AssertOk();
        Assert.Equal(reward >= 20 ? "OK" : "NOT_ENOUGH_COINS", (await client.UseBoosterAsync(s, 5, "HINT")).Response);
        Assert.Equal("BAD_BOOSTER", (await client.UseBoosterAsync(s, 5, "hint")).Response);

        Assert.Empty(await host.Server.AuditCoinsAsync());
    }

    // Completions of one level in order, as (moves, seconds), and the best the server keeps after each one.
    private static readonly ((int moves, int seconds)[] played, (int moves, int seconds)[] best)[] completions =
    [
        ([(12, 40), (10, 90), (11, 5)], [(12, 40), (10, 90), (10, 90)]),
        // At equal moves the quicker completion wins, and its time goes with its moves.
        ([(9, 60), (9, 30), (9, 45)], [(9, 60), (9, 30), (9, 30)]),
        // A quicker completion with more moves does not lend its time to the best.
        ([(9, 60), (14, 3)], [(9, 60), (9, 60)]),
    ];

    // Rows by index into the table, so each backend's row is its own test case (and PostgreSQL's can be skipped).
    public static TheoryData<Backend, int> Completions()
    {
        var data = new TheoryData<Backend, int>();
        foreach (var b in new[] { Backend.Sqlite, Backend.Postgres })
            for (int i = 0; i < completions.Length; i++)
                data.Add(b, i);
        return data;
    }

    [BackendTheory]
    [MemberData(nameof(Completions))]
    public async Task The_best_completion_is_one_completion_fewest_moves_first(Backend backend, int row)
    {
        var (played, best) = completions[row];
        await using var host = await TestHost.StartAsync(backend, output: output);
        var client = host.Client;
        var s = await client.LoginAsync();
        for (int i = 0; i < played.Length; i++)
        {
            (await client.TryLevelAsync(s, 1)).AssertOk();
            var done = (await client.CompleteLevelAsync(s, 1, played[i].seconds, played[i].moves)).AssertOk();
            Assert.Equal(best[i], (done.Int("best_moves"), done.Int("best_seconds")));
        }
    }
}
