/*
 * Runs the game client's request code against a GameServer that each test starts for itself, with
 * its database and settings in a temporary folder. Start has to come first: it brings the server
 * up, then puts a real HTTP service in Services.http and points UrlManager at the server's
 * address. The tests then call PhpManager or load a scene, and SettleUntil runs the game until
 * static state such as Player and GameManager, or the log, shows the answer. That state outlives a
 * test, so Dispose puts the default address back.
 */
using Morvane.Desktop.Services;
using Morvane.Engine.Platform;
using Morvane.Game.Board;
using Morvane.Game.Level;
using Morvane.Game.Online;
using Morvane.Game.State;
using Morvane.Server;
using Morvane.Testing;

namespace Morvane.EndToEnd.Tests.Online;

/// <summary>The client's requests against the game's own server on 127.0.0.1: the two sides keep one protocol.</summary>
public sealed class GameServerLinkTests : OnlineTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID gives each test its own
    /// folder and therefore an empty database.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-link-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        UrlManager.SetDefaults(UrlManager.DEFAULT_SERVER);
        // A missing folder or a file still held open raises an IOException, which must not turn a
        // finished test into a failed one.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private async Task<GameServer> Start()
    {
        // SQLite creates a missing database file but not a missing folder, so the folder has to be
        // there before the server starts.
        Directory.CreateDirectory(folder);
        var server = await GameServer.StartAsync(new GameServerOptions
        {
            SqlitePath = Path.Combine(folder, "server.db"),
            SettingsPath = Path.Combine(folder, "settings.json"),
            TimeZone = TimeZoneInfo.Utc,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.None,
        });
        Services.http = new DesktopHttpService();
        UrlManager.SetDefaults(server.BaseAddress);
        return server;
    }

    /// <summary>
    /// Searches the whole log so far, so a wait on it only works with a fragment that no earlier
    /// step has logged.
    /// </summary>
    private bool Logged(string _fragment) => h.log.Lines.Any(l => l.line.Contains(_fragment, StringComparison.Ordinal));

    [Fact]
    public async Task Probe_login_level_start_completion_daily_level_and_logout_all_succeed()
    {
        await using var server = await Start();
        SceneManager.AddCurtain();

        InternetManager.CheckInternetConnectionByGoogle();
        // Waits for any outcome, not just for 1: a failed login then ends the wait at once and
        // shows its value in the assertion below.
        SettleUntil(() => GameManager.login != 0, "the login");
        Assert.Equal(1, GameManager.internet);
        Assert.Equal(1, GameManager.login);
        Assert.True(Player.id > 0);
        Assert.NotEqual("", Player.hashSession);
        Assert.Equal(1, Player.maxLevel);
        Assert.Equal(server.BaseAddress.AbsoluteUri, UrlManager.php);
        Assert.True(GameManager.GetLevelData(1).coinsComplete > 0);
        Assert.NotEqual("", GameManager.serverTime);

        Player.currLevel = 1;
        PhpManager.TryLevel();
        SettleUntil(() => Logged("\"solved_map\""), "the level start");

        // The balance is read before the request because the wait looks for a change. That change
        // is sure to show only because coinsComplete was found to be above zero earlier.
        int coins = Player.coins;
        int reward = GameManager.GetLevelData(1).coinsComplete;
        // The server pays only for a line of play that solves the level: the solver's, as if played.
        var board = Morvane.Rules.Model.Board.FromLevel(Morvane.Game.Content.LevelLibrary.Get(1)!);
        var solution = Morvane.Rules.Solving.Solver.Solve(board);
        foreach (var c in Morvane.Rules.Lines.LineOfPlay.FromMoves(board, solution.solution)) PlayLine.Add(c);
        TimeManager.currTime = 12.7f;
        // The count is at least 2 here, so the zero expected after the reward can only come from a
        // reset.
        MovesManager.currMoves = solution.minMoves + 2;
        PhpManager.CompleteLevel();
        SettleUntil(() => Player.coins != coins, "the reward");
        Assert.Equal(coins + reward, Player.coins);
        Assert.Equal(0, MovesManager.currMoves);

        PhpManager.GetDailyLevel();
        // An error also ends the wait, so a refused request fails in the assertions below and not
        // by running out of time.
        SettleUntil(() => GameManager.dailyLevel?.map is { Length: > 0 } || PhpManager.error > 0, "the daily level");
        Assert.Equal(PhpManager.DailyLevelNumber(h.clock.Now), Player.currLevel);
        Assert.Equal("Level_daily", SceneManager.nextScene);

        PhpManager.Logout();
        // The whole line must equal the bare answer; one with further fields, such as the level
        // start's with its solved_map, does not count.
        SettleUntil(() => h.log.Lines.Count(l => l.line == "{\"response\":\"OK\"}") >= 1, "the logout");

        Assert.Equal(0, PhpManager.error);
        Assert.DoesNotContain(h.log.Lines, l => l.level == Morvane.Engine.LogLevel.ERROR);
        Assert.DoesNotContain(h.log.Lines, l => l.line.Contains(Player.hashSession, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_main_menu_at_start_up_probes_logs_in_and_lifts_its_loading_screen()
    {
        await using var server = await Start();
        Morvane.Game.Scenes.GameScenes.RegisterAll();
        h.LoadScene("MainMenu");
        Assert.True(Morvane.Game.Screens.SecurityManager.IsVisible());

        SettleUntil(() => GameManager.login != 0, "the login");
        Assert.Equal(1, GameManager.internet);
        Assert.Equal(1, GameManager.login);
        h.RunFor(5.5f);
        Assert.False(Morvane.Game.Screens.SecurityManager.IsVisible());
        Assert.Equal(0, PhpManager.error);
        // Compared with the server's own constant, so a probe text changed on one side alone is
        // noticed.
        Assert.Contains(h.log.Lines, l => l.line == "probe:\nReceived: " + GameServer.ProbeText);
    }

    [Fact]
    public async Task A_refused_request_is_reported_to_the_server_s_error_script()
    {
        await using var server = await Start();
        LoggedIn(999, "0000111122223333444455556666777788889999aaaabbbbccccddddeeeeffff");
        Player.currLevel = 4;
        PhpManager.TryLevel();
        // Six is only a lower bound: with exactly four refusals expected below, at least two of
        // these lines are other answers.
        SettleUntil(() => PhpManager.error == 3 && h.log.Lines.Count(l => l.line.StartsWith("{\"response\":", StringComparison.Ordinal)) >= 6, "three refusals and their reports");
        // The first refusal renews the session once (the made-up player is no one's, so the repeat is refused too).
        Assert.Equal(4, h.log.Lines.Count(l => l.line == "{\"response\":\"SESSION_INVALID\"}"));
        Assert.DoesNotContain(h.log.Lines, l => l.level == Morvane.Engine.LogLevel.ERROR && l.line.StartsWith("error.php", StringComparison.Ordinal));
    }
}
