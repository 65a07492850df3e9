/*
 * Drives simulated players against the game server and tallies what comes back. PlayAsync loops
 * one player through try, optional booster and completion until the stop token fires, and returns
 * the coins the answers reported as paid and charged. Its requests go through TimedAsync, which
 * logs latency, and then PostAsync, which sorts the outcome into the shared counters. One instance
 * serves all players at once, so shared state is touched only through Interlocked or concurrent
 * collections, while each player's session and totals stay local.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;

namespace Morvane.Benchmarks.Server;

/// <summary>The simulated players and the counts and latencies of everything they sent.</summary>
internal sealed class LoadRun(HttpClient http)
{
    private long requests;
    private long status500;
    private long otherStatus;
    private long failures;
    /// <summary>
    /// Counts answers with status 200 whose response word is not OK; RefusalWords splits the same
    /// answers by word.
    /// </summary>
    private long refusals;

    public LatencyLog Login { get; } = new();

    public LatencyLog Complete { get; } = new();

    public LatencyLog Try { get; } = new();

    public LatencyLog Booster { get; } = new();

    public ConcurrentDictionary<string, int> RefusalWords { get; } = new();

    public long Requests => Interlocked.Read(ref requests);

    public long Status500 => Interlocked.Read(ref status500);

    public long OtherStatus => Interlocked.Read(ref otherStatus);

    public long Failures => Interlocked.Read(ref failures);

    public long Refusals => Interlocked.Read(ref refusals);

    /// <summary>
    /// Plays one player until stop is cancelled. The totals live outside the try block, so a player
    /// interrupted by the deadline still returns everything counted up to then.
    /// </summary>
    public async Task<PlayerLedger> PlayAsync(int index, CancellationToken stop)
    {
        // The fresh GUID gives each run new accounts, so no earlier balance mixes into the ledger.
        var uid = $"load-{index}-{Guid.NewGuid():N}";
        long rewards = 0, charges = 0;
        int completions = 0, boosters = 0;
        // Seeding with the index gives each player its own repeatable sequence of choices.
        var random = new Random(index);
        try
        {
            var (id, token, level, coins, prices) = await LoginAsync(uid, 0, "", stop);
            // A null Uid marks a player that never got in; the balance check afterwards skips such
            // ledgers.
            if (id == 0)
                return new PlayerLedger(null, 0, 0, 0, 0);
            var maxLevel = level;
            var round = 0;
            while (!stop.IsCancellationRequested)
            {
                // Past the last level the player replays old ones, which pay nothing.
                var playing = maxLevel < 100 ? maxLevel : 1 + random.Next(100);
                // A refused or failed start goes straight back to the loop test: nothing is bought
                // or completed, and round does not advance.
                if (!(await AsPlayerAsync(Try, "try_level.php", stop, id, token, ("curr_level", ServerLoad.Num(playing)), ("version", ServerLoad.Version))).Ok)
                    continue;
                // About one round in four tries to buy, and only when the last known balance
                // covers the price. Prices are indexed from zero, so level 7 reads prices[6].
                if (random.Next(4) == 0 && coins >= prices[playing - 1])
                {
                    var booster = random.Next(2) == 0 ? "ADD_CUBE" : "SOLVED_MAP";
                    var used = await AsPlayerAsync(Booster, "use_booster.php", stop, id, token, ("curr_level", ServerLoad.Num(playing)), ("booster", booster), ("version", ServerLoad.Version));
                    if (used.Ok)
                    {
                        // The charge is taken from the answer rather than from the price table, so
                        // the ledger holds what the server says it took.
                        charges += used.Int("subtract_coins");
                        coins = used.Int("coins");
                        boosters++;
                    }
                }
                // The server replays the line it is sent: the solver's shortest one, played at a person's pace.
                var (line, moves) = SolvedLine(playing);
                // Time and moves vary around the line's real length: a 12-move line posts a time
                // of 32 to 131 and 12 to 16 moves.
                var done = await AsPlayerAsync(Complete, "complete_level.php", stop, id, token, ("curr_level", ServerLoad.Num(playing)),
                    ("curr_time", ServerLoad.Num(moves + 20 + random.Next(100))), ("curr_moves", ServerLoad.Num(moves + random.Next(5))),
                    ("line", line), ("version", ServerLoad.Version));
                if (done.Ok)
                {
                    rewards += done.Int("add_coins");
                    coins = done.Int("coins");
                    // The server's answer decides which level is played next, so progress is not
                    // advanced locally.
                    maxLevel = done.Int("max_level");
                    completions++;
                }
                // Every few levels the game is paused and resumed: a renewing login with a new token.
                if (++round % 5 == 0 && !stop.IsCancellationRequested)
                {
                    // Passing the current id and token makes this a renewal. Only the token is
                    // taken over, and a failed renewal keeps the old one.
                    var renewed = await LoginAsync(uid, id, token, stop);
                    if (renewed.Id != 0)
                        token = renewed.Token;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        return new PlayerLedger(uid, rewards, charges, completions, boosters);
    }

    /// <summary>
    /// GetOrAdd may run its factory more than once when threads race for a level, but only one Lazy
    /// is stored, and that one runs the solver a single time.
    /// </summary>
    private static readonly ConcurrentDictionary<int, Lazy<(string Line, int Moves)>> solved = new();

    /// <summary>The shortest line of a shipped level, solved once for the whole run.</summary>
    public static (string Line, int Moves) SolvedLine(int level) =>
        solved.GetOrAdd(level, l => new Lazy<(string, int)>(() =>
            Morvane.Rules.Lines.LineOfPlay.Shortest(Morvane.Server.Content.LevelBoards.Shipped.For(l)
                ?? throw new InvalidOperationException($"no board for level {l}")))).Value;

    /// <summary>
    /// Logs in and unpacks the session; an id of 0 and an empty price table signal failure. A new
    /// player passes id 0 and an empty token.
    /// </summary>
    private async Task<(int Id, string Token, int Level, int Coins, int[] Prices)> LoginAsync(string uid, int id, string token, CancellationToken stop)
    {
        var reply = await TimedAsync(Login, "login.php", stop, ("uid", uid), ("curr_uid", uid), ("id_player", ServerLoad.Num(id)), ("hash_session", token),
            ("lang", "en"), ("os", "linux"), ("device_model", "load"), ("version", ServerLoad.Version), ("referrer", ""));
        if (!reply.Ok)
            return (0, "", 0, 0, []);
        var player = reply.Json!["player"]!;
        var prices = new int[100];
        // Levels sharing a booster price arrive as one group with comma-separated ids: "3,4" with
        // price 50 sets prices[2] and prices[3] to 50.
        foreach (var group in reply.Json!["levels"]!.AsArray())
            foreach (var level in group!["ids"]!.GetValue<string>().Split(','))
                prices[int.Parse(level, CultureInfo.InvariantCulture) - 1] = group["boosters"]!.GetValue<int>();
        return (player["id"]!.GetValue<int>(), player["hash_session"]!.GetValue<string>(), player["max_level"]!.GetValue<int>(),
            player["coins"]!.GetValue<int>(), prices);
    }

    private async Task<LoadReply> TimedAsync(LatencyLog log, string script, CancellationToken stop, params (string, string)[] fields)
    {
        // The deadline is honoured here, before sending, and the exception unwinds to PlayAsync,
        // which ends the player's loop.
        stop.ThrowIfCancellationRequested();
        var start = Stopwatch.GetTimestamp();
        var reply = await PostAsync(script, stop, fields);
        // Only exchanges that ran to their end are timed; the one cut by the deadline is not.
        if (reply.Status is not null)
            log.Add(Stopwatch.GetTimestamp() - start);
        return reply;
    }

    /// <summary>
    /// Entry for callers outside the timed loop, such as the final balance check: it updates the
    /// counters but logs no latency.
    /// </summary>
    public Task<LoadReply> PostAsync(string script, CancellationToken? stop, params (string, string)[] fields) =>
        PostAsync(script, stop ?? CancellationToken.None, fields);

    /// <summary>
    /// An exchange already begun is read to its end, since both awaits take CancellationToken.None;
    /// dropping an answer midway could lose coins the server had already booked.
    /// </summary>
    private async Task<LoadReply> PostAsync(string script, CancellationToken stop, (string Key, string Value)[] fields)
    {
        try
        {
            using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
            using var response = await http.PostAsync(script, content, CancellationToken.None);
            var body = await response.Content.ReadAsStringAsync(CancellationToken.None);
            // Counted once the body has been read, so exchanges that end in failures are not part
            // of requests.
            Interlocked.Increment(ref requests);
            if (response.StatusCode == HttpStatusCode.InternalServerError)
                Interlocked.Increment(ref status500);
            else if (response.StatusCode != HttpStatusCode.OK)
                Interlocked.Increment(ref otherStatus);
            // A body that does not open with a brace is never parsed; with status 200 it is
            // tallied as a refusal under "(no JSON)".
            var json = body.StartsWith('{') ? JsonNode.Parse(body) as JsonObject : null;
            var word = json?["response"]?.GetValue<string>();
            if (response.StatusCode == HttpStatusCode.OK && word != "OK")
            {
                Interlocked.Increment(ref refusals);
                RefusalWords.AddOrUpdate(word ?? "(no JSON)", 1, (_, n) => n + 1);
            }
            return new LoadReply(response.StatusCode, json);
        }
        catch (HttpRequestException)
        {
            Interlocked.Increment(ref failures);
            return new LoadReply(null, null);
        }
    }

    /// <summary>A request of a logged-in player: the session fields first, as the client sends them.</summary>
    private Task<LoadReply> AsPlayerAsync(LatencyLog log, string script, CancellationToken stop, int id, string token, params (string, string)[] fields) =>
        TimedAsync(log, script, stop, [("id_player", ServerLoad.Num(id)), ("hash_session", token), .. fields]);
}
