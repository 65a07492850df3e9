/*
 * Follows a daily board from its file to the player. DailyBoard.Parse has the solver prove a board
 * and refuses it with a reason, and DailyPool keeps the boards that pass and logs those that do
 * not. The server tests then show when new files are picked up, who receives the solved map, and
 * that requests needing the daily level wait for the proof while others are answered. Tests with
 * their own pool build it in a temporary folder and delete it in a finally block, after the host
 * inside the try has been disposed.
 */
using Morvane.Server.Content;
using Morvane.Server.Tests.Support;

namespace Morvane.Server.Tests;

/// <summary>The daily pool holds only boards the solver has proven, and hands a board's answer only to those who may play it.</summary>
public sealed class DailyProofTests(ITestOutputHelper output)
{
    /// <summary>
    /// Fits any board here with one yellow player and no lifts, so a refusal in these tests comes
    /// from the board and not from its solved map.
    /// </summary>
    private const string Solved = "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[2,0,0,1]purplePlayers[]";

    [Theory]
    // A gap between the cube and its goal: well formed, never solvable.
    [InlineData("center[0,50,0,00,0,50]floors[0,0,0]blocks[]lifts[]yellowGoals[2,0,0]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]", "no way to solve")]
    // A cube standing on no square.
    [InlineData("center[0,50,0,00,0,50]floors[0,0,0,1,0,0]blocks[]lifts[]yellowGoals[2,0,0]purpleGoals[]boxes[]yellowPlayers[5,1,5,0]purplePlayers[]", "stands on no square")]
    public void A_board_the_solver_cannot_prove_is_refused_with_its_reason(string map, string reason)
    {
        var json = $$"""{"map":"{{map}}","solved_map":"{{Solved}}","difficulty":1,"boosters":1,"coins":1,"min_moves":1}""";
        var refused = Assert.Throws<FormatException>(() => DailyBoard.Parse("bad", json));
        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        // Repairs the one defect of each case: the first replacement fills the gap with a second
        // square, the other puts the cube back on the first square. Each leaves the other case's
        // text alone. The repaired board must load, which shows that nothing else caused the
        // refusal.
        var good = map.Replace("floors[0,0,0]", "floors[0,0,0,1,0,0]", StringComparison.Ordinal).Replace("[5,1,5,0]", "[0,1,0,0]", StringComparison.Ordinal);
        // Two floor squares and the goal make three.
        Assert.Equal(3, DailyBoard.Parse("good", json.Replace(map, good, StringComparison.Ordinal)).Board.squares.Length);
    }

    [Fact]
    public void A_boards_par_is_its_proven_minimum_whatever_its_file_records()
    {
        var file = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "daily"), "*.json").Order().First();
        var json = File.ReadAllText(file);
        var recorded = System.Text.Json.Nodes.JsonNode.Parse(json)!["min_moves"]!.GetValue<int>();
        // The shipped value must itself equal the proven minimum; the loop then shows that a wrong
        // value in the file has no effect.
        Assert.Equal(recorded, DailyBoard.Parse("shipped", json).MinMoves);
        foreach (var wrong in new[] { 1, recorded + 7 })
        {
            var edited = System.Text.RegularExpressions.Regex.Replace(json, "\"min_moves\"\\s*:\\s*\\d+", $"\"min_moves\": {wrong}");
            // Makes sure the pattern found the number, since an unchanged text would let the next
            // check pass without testing anything.
            Assert.NotEqual(json, edited);
            Assert.Equal(recorded, DailyBoard.Parse("edited", edited).MinMoves);
        }
    }

    [BackendTheory]
    [MemberData(nameof(TestHost.Backends), MemberType = typeof(TestHost))]
    public async Task The_days_solved_map_goes_only_to_a_player_who_can_play_the_daily_level(Backend backend)
    {
        await using var host = await TestHost.StartAsync(backend, output: output);
        var s = await host.Client.LoginAsync();
        // A new player gets the day's board but an empty solved map, because the daily level is
        // still locked.
        var locked = (await host.Client.GetDailyLevelAsync(s)).AssertOk();
        Assert.NotEqual("", locked.Text("daily", "map"));
        Assert.Equal("", locked.Text("daily", "solved_map"));

        await host.Client.PlayThroughAsync(s, 1, 31);
        var open = (await host.Client.GetDailyLevelAsync(s)).AssertOk();
        // The board is the same before and after unlocking; only the solved map is added.
        Assert.Equal(locked.Text("daily", "map"), open.Text("daily", "map"));
        Assert.NotEqual("", open.Text("daily", "solved_map"));
    }

    [Fact]
    public async Task A_board_an_operator_adds_is_proven_before_it_is_served()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 2, 3, 12, 0, 0, TimeSpan.Zero));
        var folder = Path.Combine(Path.GetTempPath(), "morvane-pool-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var shipped = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "daily"), "*.json").Order().ToArray();
        File.Copy(shipped[0], Path.Combine(folder, "001.json"));
        try
        {
            await using var host = await TestHost.StartAsync(Backend.Sqlite, o =>
            {
                o.TimeProvider = clock;
                o.DailyPoolPath = folder;
                // The clock is moved forward by whole days below, and the session must not expire
                // on the way.
                o.SessionIdleExpiry = TimeSpan.FromDays(30);
            }, output);
            await host.Server.DailyPoolRead;
            Assert.Contains(host.Logs.Lines, l => l.Contains("Daily pool: 1 boards", StringComparison.Ordinal));

            // A well-formed board with a gap between cube and goal, so only the solver can find it
            // unusable.
            var map = "center[0,50,0,00,0,50]floors[0,0,0]blocks[]lifts[]yellowGoals[2,0,0]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]";
            File.WriteAllText(Path.Combine(folder, "002.json"),
                $$"""{"map":"{{map}}","solved_map":"{{Solved}}","difficulty":1,"boosters":1,"coins":1,"min_moves":1}""");
            File.Copy(shipped[1], Path.Combine(folder, "003.json"));
            // The files were added while the server was running. Once the clock has moved on, the
            // requests that follow make the pool look at its folder again.
            clock.Advance(TimeSpan.FromSeconds(11));
            var s = await host.Client.LoginAsync();
            (await host.Client.GetDailyLevelAsync(s)).AssertOk();

            Assert.Contains(host.Logs.Lines, l => l.Contains("002.json skipped", StringComparison.Ordinal) && l.Contains("no way to solve", StringComparison.Ordinal));
            // The first board and 003 make two; 002 is left out without holding back the file
            // after it.
            Assert.Contains(host.Logs.Lines, l => l.Contains("Daily pool: 2 boards", StringComparison.Ordinal));
            // Whichever day it is, the refused board is never the one served.
            for (int day = 0; day < 3; day++)
            {
                Assert.NotEqual(map, (await host.Client.GetDailyLevelAsync(s)).AssertOk().Text("daily", "map"));
                clock.Advance(TimeSpan.FromDays(1));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_proof_that_breaks_down_costs_its_board_only_and_the_pool_serves_the_others()
    {
        var folder = Path.Combine(Path.GetTempPath(), "morvane-pool-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var shipped = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "daily"), "*.json").Order().Take(2).ToArray();
        File.Copy(shipped[0], Path.Combine(folder, "001.json"));
        File.Copy(shipped[1], Path.Combine(folder, "002.json"));
        try
        {
            var logs = new LogCapture();
            // The last argument replaces the step that parses and proves a board, so a failure can
            // be staged for 001 alone. Names reach it without the file extension.
            var pool = DailyPool.Load(folder, logs.CreateLogger("pool"), null, (name, json) =>
                name == "001" ? throw new OutOfMemoryException("the search outgrew the machine") : DailyBoard.Parse(name, json));
            // The boards and the log are complete only once the first reading has ended.
            await pool.FirstReading;

            var left = Assert.Single(pool.Boards);
            Assert.Equal("002", left.Name);
            // With a single board left, any day number has to lead to it.
            Assert.Same(left, pool.ForDay(33));
            Assert.Single(logs.Lines, l => l.Contains("001.json skipped: its proof failed: OutOfMemoryException: the search outgrew the machine",
                StringComparison.Ordinal));
            Assert.Contains(logs.Lines, l => l.Contains("Daily pool: 1 boards", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Needs Linux because it creates a named pipe with mkfifo. Opening such a pipe for reading
    /// blocks until a writer opens it, which holds the pool's proof at a known point without
    /// relying on timing.
    /// </summary>
    [LinuxFact]
    public async Task The_server_answers_while_the_pool_is_proven_and_the_daily_level_waits_for_the_proof()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 2, 3, 12, 0, 0, TimeSpan.Zero));
        var folder = Path.Combine(Path.GetTempPath(), "morvane-pool-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var shipped = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "daily"), "*.json").Order().Take(2).ToArray();
        File.Copy(shipped[0], Path.Combine(folder, "001.json"));
        // The second board is read from a pipe: its reading, and so the pool's proof, lasts until the test writes it.
        var pipe = Path.Combine(folder, "002.json");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe]))
        {
            await mkfifo.WaitForExitAsync();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        try
        {
            // Starting must not wait for the pool. If it did, it would hang on the pipe, and the
            // time limit turns that into a failure.
            await using var host = await TestHost.StartAsync(Backend.Sqlite, o =>
            {
                o.TimeProvider = clock;
                o.DailyPoolPath = folder;
            }, output).WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(GameServer.ProbeText, await host.Client.Http.GetStringAsync(GameServer.ProbePath.TrimStart('/')));
            // Shows that the probe was answered while the proof was still running, and not after
            // it.
            Assert.False(host.Server.DailyPoolRead.IsCompleted);

            // A login asked before the proof is done tells the day's daily level once the proof is done.
            var login = host.Client.LoginAnswerAsync("device-" + Guid.NewGuid().ToString("N"));
            // Writing the second board releases the blocked reader, and closing the pipe marks the
            // end of the file.
            await File.WriteAllTextAsync(pipe, File.ReadAllText(shipped[1]));
            await host.Server.DailyPoolRead;

            var answer = await login;
            var day = answer.Int("server", "daily_id");
            // An id of 0 would mean that the login was answered without waiting for the day's
            // level.
            Assert.NotEqual(0, day);
            var s = await host.Client.LoginAsync();
            var daily = (await host.Client.GetDailyLevelAsync(s)).AssertOk();
            Assert.Equal(day, daily.Int("daily", "id"));
            // The board is chosen by the day's id modulo the pool size, in file name order: an
            // even id gives 001 and an odd one 002. The text is taken from the shipped file
            // because the pipe cannot be read again.
            var expected = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(shipped[day % 2]))!["map"]!.GetValue<string>();
            Assert.Equal(expected, daily.Text("daily", "map"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
