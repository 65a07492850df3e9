using System.Diagnostics;
using System.Globalization;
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
    internal const string Version = "2.3.8";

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
            NewPlayersPerAddressPerHour = 1_000_000,
            ErrorReportsPerAddressPerMinute = 1_000_000,
            MaxConnectionsPerAddress = players * 2 + 16,
            // The simulated players play as fast as the server answers, far above any person's pace.
            ScriptsPerPlayerPerMinute = 1_000_000,
        };
        await using var server = await GameServer.StartAsync(options);
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = players, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
        using var http = new HttpClient(handler) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

        // Every level's line is solved before the clock starts, so the run measures the server and not the solver.
        var solving = Stopwatch.StartNew();
        Parallel.For(1, 101, level => LoadRun.SolvedLine(level));
        Console.WriteLine($"lines of play for the 100 levels solved in {solving.Elapsed.TotalSeconds:F1} s");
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

    internal static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
