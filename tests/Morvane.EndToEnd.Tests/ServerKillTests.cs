/*
 * Kills a separate server process while a thousand level completions are under way, then starts
 * another on the same database and checks that each player ends up with exactly one reward. The
 * phases depend on their order: log in and start level 1, send the completions, kill, restart,
 * repeat what was not seen as paid, then read the balances through fresh logins. The sessions
 * array carries each player's id and token from phase to phase, and seen records who was told of a
 * payment before the kill.
 */
using System.Collections.Concurrent;
using System.Net;
using Morvane.EndToEnd.Tests.Support;
using Xunit.Abstractions;

namespace Morvane.EndToEnd.Tests;

/// <summary>The server killed outright while a thousand completions are on the wire, then started again on its database.</summary>
public sealed class ServerKillTests
{
    private const int PLAYERS = 1000;
    private readonly ITestOutputHelper output;

    public ServerKillTests(ITestOutputHelper _output) => output = _output;

    private static string Address(int _i) => $"10.{_i / 62500 % 250}.{_i / 250 % 250}.{_i % 250 + 1}";

    [Fact]
    public async Task Every_completion_answered_before_a_SIGKILL_stays_paid_and_the_ledgers_balance_after_the_restart()
    {
        var folder = Directory.CreateTempSubdirectory("morvane-e2e-kill-").FullName;
        var db = Path.Combine(folder, "server.db");
        var server = await ServerProcess.StartAsync(db, "--trusted-proxies", "127.0.0.1");
        using var client = new WireClient(server.baseAddress);

        // A thousand players, each with level 1 started.
        var sessions = new (int id, string token)[PLAYERS];
        // At most 64 players are handled at a time, and each writes only its own slot of sessions,
        // so the array needs no lock.
        await ForEach(PLAYERS, 64, async i =>
        {
            var login = await client.LoginAsync("kill-" + i, Address(i));
            Assert.Equal("OK", login.Response);
            sessions[i] = (login.Int("player", "id"), login.Text("player", "hash_session"));
            Assert.Equal("OK", (await client.TryLevelAsync(sessions[i].id, sessions[i].token, Address(i), 1)).Response);
        });

        // All the completions at once; the server dies once a tenth of them have been answered.
        var seen = new ConcurrentDictionary<int, int>();
        var statuses = new ConcurrentBag<HttpStatusCode>();
        int answered = 0, cut = 0;
        var killed = new TaskCompletionSource();
        // ToArray starts all the posts now and once. Left lazy, the sequence would be run again by
        // each Task.WhenAll below and send the completions twice.
        var posts = Enumerable.Range(0, PLAYERS).Select(async i =>
        {
            try
            {
                var a = await client.CompleteLevelAsync(sessions[i].id, sessions[i].token, Address(i), 1);
                statuses.Add(a.status);
                if (a.Response == "OK") seen[i] = a.Int("add_coins");
                // Interlocked.Increment hands each caller a different number, so exactly one post
                // sees 100, a tenth of the players, and gives the signal.
                if (Interlocked.Increment(ref answered) == PLAYERS / 10) killed.TrySetResult();
            }
            catch (HttpRequestException)
            {
                // A cut connection does not tell whether the server had already paid; the repeat
                // after the restart settles that.
                Interlocked.Increment(ref cut);
            }
        }).ToArray();
        // Waiting for the posts as well keeps the test from hanging when fewer than 100 of them
        // are answered.
        await Task.WhenAny(killed.Task, Task.WhenAll(posts));
        await server.KillAsync();
        // Each post has now been answered or cut off, so the counters and seen no longer change.
        await Task.WhenAll(posts);
        output.WriteLine($"before the kill: {answered} answered ({seen.Count} paid), {cut} cut off");
        Assert.DoesNotContain(statuses, s => (int)s >= 500);
        // With nothing cut off, the kill would have interrupted no completion and the rest would
        // prove nothing.
        Assert.True(cut > 0, "the kill came after every completion had been answered");

        await using var again = await ServerProcess.StartAsync(db, "--trusted-proxies", "127.0.0.1");
        // Audited before any client request reaches the new process, so it judges the ledgers as
        // the kill and the restart left them.
        Assert.Contains("every balance matches", await ServerProcess.AdminAsync(db, "audit"));
        // The new server listens where the system put it; a game started afresh holds nothing of the old one.
        client.Dispose();
        using var restarted = new WireClient(again.baseAddress);

        // The game repeats what it saw no answer to; then every player holds exactly one reward.
        int reward = seen.Values.FirstOrDefault();
        var retried = new ConcurrentDictionary<int, string>();
        await ForEach(PLAYERS, 64, async i =>
        {
            // Logs in with the old id and token, as a running game would; the repeat below has to
            // use the token from this answer.
            var login = await restarted.LoginAsync("kill-" + i, Address(i), sessions[i].id, sessions[i].token);
            Assert.Equal("OK", login.Response);
            var token = login.Text("player", "hash_session");
            if (!seen.ContainsKey(i))
            {
                var a = await restarted.CompleteLevelAsync(sessions[i].id, token, Address(i), 1);
                Assert.True(a.status < HttpStatusCode.InternalServerError, a.body);
                // OK means the first attempt had not been paid; any other response is counted in
                // the output as already paid.
                retried[i] = a.Response ?? a.body;
                if (a.Response == "OK") reward = Math.Max(reward, a.Int("add_coins"));
            }
        });
        Assert.True(reward > 0);
        await ForEach(PLAYERS, 64, async i =>
        {
            // Without id and token the player is found by the device name alone. A lost payment
            // would show here as 0 coins, a double one as twice the reward.
            var login = await restarted.LoginAsync("kill-" + i, Address(i), 0, "");
            Assert.Equal(reward, login.Int("player", "coins"));
            Assert.Equal(2, login.Int("player", "max_level"));
        });
        Assert.All(seen.Values, paid => Assert.Equal(reward, paid));
        Assert.Contains("every balance matches", await ServerProcess.AdminAsync(db, "audit"));
        // Neither run of the server wrote a session token to its log.
        var logged = string.Join("\n", server.Output.Concat(again.Output));
        Assert.DoesNotContain(sessions, s => logged.Contains(s.token, StringComparison.Ordinal));
        output.WriteLine($"after the restart: {retried.Count} repeated, {retried.Values.Count(r => r == "OK")} paid then, "
            + $"{retried.Values.Count(r => r != "OK")} found already paid");
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Calls _body for 0 to _count - 1 with at most _parallel running at once; a failed assertion
    /// in any of them surfaces at the caller's await.
    /// </summary>
    private static async Task ForEach(int _count, int _parallel, Func<int, Task> _body) =>
        await Parallel.ForEachAsync(Enumerable.Range(0, _count), new ParallelOptions { MaxDegreeOfParallelism = _parallel },
            async (i, _) => await _body(i));
}
