using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Morvane.Server;

namespace Morvane.Benchmarks.Server;

/// <summary>
/// A bounded load run on loopback: simulated players log in, start levels, buy boosters and complete levels as fast
/// as the server lets them, for a fixed time. Afterwards every player's balance is checked against the rewards and
/// charges that player was told about, and the server's own ledger is audited.
/// </summary>
internal static class ServerLoad
{
    private const string Version = "2.3.8";

    public static int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var players = 200;
        var seconds = 60;
        string? pg = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--players": players = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--pg": pg = args[i + 1]; break;
                default:
                    Console.Error.WriteLine("usage: load [--players N] [--seconds S] [--pg CONNECTION]");
                    return 2;
            }
        }
        players = Math.Clamp(players, 1, 2000);
        seconds = Math.Clamp(seconds, 1, 600);

        var folder = Path.Combine(Path.GetTempPath(), "morvane-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var options = new GameServerOptions
        {
            SqlitePath = Path.Combine(folder, "load.db"),
            PostgresConnectionString = pg,
            SettingsPath = Path.Combine(folder, "settings.json"),
            MinimumLogLevel = LogLevel.Warning,
            // Every simulated player comes from 127.0.0.1; the per-address limits are for the open internet.
            LoginPermitsPerMinute = 1_000_000,
            ErrorReportsPerAddressPerMinute = 1_000_000,
        };
        await using var server = await GameServer.StartAsync(options);
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = players, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
        using var http = new HttpClient(handler) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

        var run = new LoadRun(http);
        Console.WriteLine($"load: {players} players for {seconds} s against {server.BaseAddress} ({(pg is null ? "SQLite" : "PostgreSQL")})");
        var clock = Stopwatch.StartNew();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var sims = Enumerable.Range(0, players).Select(i => run.PlayAsync(i, deadline.Token)).ToArray();
        var ledgers = await Task.WhenAll(sims);
        var elapsed = clock.Elapsed.TotalSeconds;

        // The balance the server reports must be exactly what the player was paid minus what it was charged.
        var mismatches = 0;
        foreach (var ledger in ledgers.Where(l => l.Uid is not null))
        {
            var login = await run.PostAsync("login.php", null, ("uid", ledger.Uid!), ("curr_uid", ledger.Uid!), ("id_player", "0"),
                ("hash_session", ""), ("lang", "en"), ("os", "linux"), ("device_model", "load"), ("version", Version), ("referrer", ""));
            var coins = login.Json?["player"]?["coins"]?.GetValue<int>();
            if (coins != ledger.Rewards - ledger.Charges)
                mismatches++;
        }
        var audit = await server.AuditCoinsAsync();

        Console.WriteLine($"requests: {run.Requests} in {elapsed:F1} s = {run.Requests / elapsed:F0} requests/s");
        Report("login", run.Login, elapsed);
        Report("complete_level", run.Complete, elapsed);
        Report("try_level", run.Try, elapsed);
        Report("use_booster", run.Booster, elapsed);
        Console.WriteLine($"levels completed: {ledgers.Sum(l => l.Completions)}, boosters bought: {ledgers.Sum(l => l.Boosters)}");
        Console.WriteLine($"status 500 answers: {run.Status500}; other non-200: {run.OtherStatus}; failed exchanges: {run.Failures}; refusals: {run.Refusals}");
        foreach (var (word, count) in run.RefusalWords.OrderByDescending(kv => kv.Value))
            Console.WriteLine($"  refused {word}: {count}");
        Console.WriteLine($"coins invariant: {ledgers.Count(l => l.Uid is not null) - mismatches} players match, {mismatches} differ; server ledger audit: {audit.Count} differ");
        await server.StopAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        return run.Status500 == 0 && mismatches == 0 && audit.Count == 0 ? 0 : 1;
    }

    private static void Report(string name, LatencyLog log, double elapsed) =>
        Console.WriteLine($"{name,-15} {log.Count,8} requests  {log.Count / elapsed,7:F0}/s  p50 {log.PercentileMs(50),7:F2} ms  p99 {log.PercentileMs(99),7:F2} ms");

    private sealed record Ledger(string? Uid, long Rewards, long Charges, int Completions, int Boosters);

    private sealed record Reply(HttpStatusCode? Status, JsonObject? Json)
    {
        public bool Ok => Status == HttpStatusCode.OK && Json?["response"]?.GetValue<string>() == "OK";

        public int Int(string key) => int.Parse(Json![key]!.ToJsonString().Trim('"'), CultureInfo.InvariantCulture);
    }

    private sealed class LoadRun(HttpClient http)
    {
        private long requests;
        private long status500;
        private long otherStatus;
        private long failures;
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

        public async Task<Ledger> PlayAsync(int index, CancellationToken stop)
        {
            var uid = $"load-{index}-{Guid.NewGuid():N}";
            long rewards = 0, charges = 0;
            int completions = 0, boosters = 0;
            var random = new Random(index);
            try
            {
                var (id, token, level, coins, prices) = await LoginAsync(uid, 0, "", stop);
                if (id == 0)
                    return new Ledger(null, 0, 0, 0, 0);
                var maxLevel = level;
                var round = 0;
                while (!stop.IsCancellationRequested)
                {
                    // Past the last level the player replays old ones, which pay nothing.
                    var playing = maxLevel < 100 ? maxLevel : 1 + random.Next(100);
                    if (!(await AsPlayerAsync(Try, "try_level.php", stop, id, token, ("curr_level", Num(playing)), ("version", Version))).Ok)
                        continue;
                    if (random.Next(4) == 0 && coins >= prices[playing - 1])
                    {
                        var booster = random.Next(2) == 0 ? "ADD_CUBE" : "SOLVED_MAP";
                        var used = await AsPlayerAsync(Booster, "use_booster.php", stop, id, token, ("curr_level", Num(playing)), ("booster", booster), ("version", Version));
                        if (used.Ok)
                        {
                            charges += used.Int("subtract_coins");
                            coins = used.Int("coins");
                            boosters++;
                        }
                    }
                    var done = await AsPlayerAsync(Complete, "complete_level.php", stop, id, token, ("curr_level", Num(playing)),
                        ("curr_time", Num(20 + random.Next(100))), ("curr_moves", Num(5 + random.Next(30))), ("version", Version));
                    if (done.Ok)
                    {
                        rewards += done.Int("add_coins");
                        coins = done.Int("coins");
                        maxLevel = done.Int("max_level");
                        completions++;
                    }
                    // Every few levels the game is paused and resumed: a renewing login with a new token.
                    if (++round % 5 == 0 && !stop.IsCancellationRequested)
                    {
                        var renewed = await LoginAsync(uid, id, token, stop);
                        if (renewed.Id != 0)
                            token = renewed.Token;
                    }
                }
            }
            catch (OperationCanceledException)
            {
            }
            return new Ledger(uid, rewards, charges, completions, boosters);
        }

        private async Task<(int Id, string Token, int Level, int Coins, int[] Prices)> LoginAsync(string uid, int id, string token, CancellationToken stop)
        {
            var reply = await TimedAsync(Login, "login.php", stop, ("uid", uid), ("curr_uid", uid), ("id_player", Num(id)), ("hash_session", token),
                ("lang", "en"), ("os", "linux"), ("device_model", "load"), ("version", Version), ("referrer", ""));
            if (!reply.Ok)
                return (0, "", 0, 0, []);
            var player = reply.Json!["player"]!;
            var prices = new int[100];
            foreach (var group in reply.Json!["levels"]!.AsArray())
                foreach (var level in group!["ids"]!.GetValue<string>().Split(','))
                    prices[int.Parse(level, CultureInfo.InvariantCulture) - 1] = group["boosters"]!.GetValue<int>();
            return (player["id"]!.GetValue<int>(), player["hash_session"]!.GetValue<string>(), player["max_level"]!.GetValue<int>(),
                player["coins"]!.GetValue<int>(), prices);
        }

        private async Task<Reply> TimedAsync(LatencyLog log, string script, CancellationToken stop, params (string, string)[] fields)
        {
            stop.ThrowIfCancellationRequested();
            var start = Stopwatch.GetTimestamp();
            var reply = await PostAsync(script, stop, fields);
            // Only exchanges that ran to their end are timed; the one cut by the deadline is not.
            if (reply.Status is not null)
                log.Add(Stopwatch.GetTimestamp() - start);
            return reply;
        }

        public Task<Reply> PostAsync(string script, CancellationToken? stop, params (string, string)[] fields) =>
            PostAsync(script, stop ?? CancellationToken.None, fields);

        private async Task<Reply> PostAsync(string script, CancellationToken stop, (string Key, string Value)[] fields)
        {
            try
            {
                using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
                using var response = await http.PostAsync(script, content, CancellationToken.None);
                var body = await response.Content.ReadAsStringAsync(CancellationToken.None);
                Interlocked.Increment(ref requests);
                if (response.StatusCode == HttpStatusCode.InternalServerError)
                    Interlocked.Increment(ref status500);
                else if (response.StatusCode != HttpStatusCode.OK)
                    Interlocked.Increment(ref otherStatus);
                var json = body.StartsWith('{') ? JsonNode.Parse(body) as JsonObject : null;
                var word = json?["response"]?.GetValue<string>();
                if (response.StatusCode == HttpStatusCode.OK && word != "OK")
                {
                    Interlocked.Increment(ref refusals);
                    RefusalWords.AddOrUpdate(word ?? "(no JSON)", 1, (_, n) => n + 1);
                }
                return new Reply(response.StatusCode, json);
            }
            catch (HttpRequestException)
            {
                Interlocked.Increment(ref failures);
                return new Reply(null, null);
            }
        }

        /// <summary>A request of a logged-in player: the session fields first, as the client sends them.</summary>
        private Task<Reply> AsPlayerAsync(LatencyLog log, string script, CancellationToken stop, int id, string token, params (string, string)[] fields) =>
            TimedAsync(log, script, stop, [("id_player", Num(id)), ("hash_session", token), .. fields]);
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
