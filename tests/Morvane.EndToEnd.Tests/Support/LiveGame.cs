using System.Numerics;
using Morvane.Desktop.Services;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.Level;
using Morvane.Game.Online;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Rules.Model;
using Morvane.Rules.Solving;
using Morvane.Server;
using Morvane.Server.Settings;
using Morvane.Testing;

namespace Morvane.EndToEnd.Tests.Support;

/// <summary>
/// The headless game client (real scenes, input through the harness, the desktop HTTP service) against the real
/// server on 127.0.0.1 with a fresh database, a fault proxy between them. The save file survives client restarts.
/// On disposal no session token the server issued may appear in any log line of either side.
/// </summary>
public sealed class LiveGame : IDisposable
{
    public readonly string folder = Directory.CreateTempSubdirectory("morvane-e2e-").FullName;
    public readonly LogLines serverLog = new();
    public readonly GameServer server;
    public readonly FaultProxy proxy;
    public readonly SkippingClock serverClock = new();
    public GameHarness h { get; private set; }
    private readonly List<string> clientLog = new();
    public string settingsPath => Path.Combine(folder, "settings.json");

    public LiveGame(string? _dailyFolder = null)
    {
        var options = new GameServerOptions
        {
            SqlitePath = Path.Combine(folder, "server.db"),
            SettingsPath = settingsPath,
            TimeZone = TimeZoneInfo.Utc,
            LoggerProvider = serverLog,
            DailyPoolPath = _dailyFolder,
            TimeProvider = serverClock,
        };
        server = GameServer.StartAsync(options).GetAwaiter().GetResult();
        proxy = new FaultProxy(server.BaseAddress);
        // The proxy stands where a load balancer would: the links of the login answer must lead back through it.
        options.PublicAddress = proxy.baseAddress;
        h = NewClient(null);
    }

    private GameHarness NewClient(Dictionary<string, byte[]>? _files)
    {
        var harness = new GameHarness();
        if (_files != null) foreach (var (k, v) in _files) harness.files.files[k] = v;
        Services.http = new DesktopHttpService(TimeSpan.FromSeconds(20), DesktopHttpService.DEFAULT_MAX_BODY_BYTES);
        UrlManager.SetDefaults(proxy.baseAddress);
        SceneCatalog.Clear();
        GameScenes.RegisterAll();
        return harness;
    }

    /// <summary>The game closed and opened again on the same machine: same save file, a fresh run.</summary>
    public void RestartClient()
    {
        KeepLog();
        var files = new Dictionary<string, byte[]>(h.files.files);
        h.Dispose();
        h = NewClient(files);
    }

    /// <summary>The operator's settings, as "admin maintenance" and "admin min-version" write them.</summary>
    public void Operator(Func<ServerSettings, ServerSettings> _change)
    {
        var now = File.Exists(settingsPath) ? SettingsStore.ReadFile(settingsPath) : new ServerSettings();
        SettingsStore.WriteFile(settingsPath, _change(now));
        // The server looks at the file again at most once a second: that second passes, and its next request reads it.
        serverClock.Skip(TimeSpan.FromSeconds(1.1));
    }

    // ---- running ----

    /// <summary>Frames while real exchanges run in the background, up to a limit of real time.</summary>
    public void Until(Func<bool> _condition, string _what, double _seconds = 60) => Until(_condition, () => _what, _seconds);

    /// <summary>As above, the description taken at the moment of failure.</summary>
    public void Until(Func<bool> _condition, Func<string> _what, double _seconds = 60)
    {
        try { h.RunUntil(_condition, 0, "condition", _seconds); }
        catch (TimeoutException)
        {
            throw new TimeoutException("not reached: " + _what() + "\nclient log:\n" + string.Join("\n", ClientLog.TakeLast(25))
                + "\nexchanges:\n" + string.Join("\n", proxy.Exchanges.TakeLast(10).Select(e => $"{e.script} {e.status} {e.fault} {e.requestBody}")));
        }
    }

    /// <summary>Game time passing with a little real time for the exchanges.</summary>
    public void For(float _seconds)
    {
        int n = (int)MathF.Ceiling(_seconds / GameHarness.FRAME);
        for (int i = 0; i < n; i++)
        {
            h.Frame();
            if (i % 10 == 0) Thread.Sleep(1);
        }
    }

    /// <summary>The start of the app: the logo, then the main menu, its loading screen up until the login.</summary>
    public void OpenApp()
    {
        h.LoadScene("Logo");
        Until(() => SceneManager.GetCurrentSceneName() == "MainMenu", "the main menu after the logo");
        Until(() => GameManager.login != 0, "the login");
    }

    /// <summary>Presses a widget found under a named root ("level", "undoOffer", "sideMenu"…), as a finger would.</summary>
    public void Press(string _root, string _path)
    {
        SceneObject? Target() => World.FindObjectByName(_root, true) is { } root ? root.Find(_path) ?? root.FindDeep(_path) : null;
        Until(() => Target() is { } t && Pressable(t), $"'{_root}/{_path}' pressable", 30);
        h.Tap(h.ScreenPointOf(Target()!));
        h.Frame();
    }

    private bool Pressable(SceneObject _so)
    {
        var top = EventSystem.RaycastTop(h.ScreenPointOf(_so));
        return top != null && (top == _so || top.IsChildOf(_so));
    }

    /// <summary>The device as the tests' wire client knows it, through the proxy so its tokens are noted too.</summary>
    public WireClient Wire() => new(proxy.baseAddress);

    public void Press(string _button)
    {
        Until(() => h.CanPress(_button), "'" + _button + "' pressable", 30);
        h.PressButton(_button);
        h.Frame();
    }

    // ---- playing ----

    private static readonly Vector2 FROM = new(540, 1100);

    /// <summary>The solver's shortest line of play for a level, as it sees the level file.</summary>
    public static IReadOnlyList<Move> Solution(int _level)
    {
        var result = Solver.Solve(Board.FromLevel(LevelLibrary.Get(_level)!));
        if (!result.solvable) throw new InvalidOperationException($"level {_level} has no solution");
        return result.solution;
    }

    /// <summary>Plays moves with taps and swipes: the top piece of the move's square is tapped unless it is already
    /// chosen, then the diagonal of the grid step in the current view is swiped.</summary>
    public void Play(IEnumerable<Move> _moves, int _level)
    {
        var board = Board.FromLevel(LevelLibrary.Get(_level)!);
        foreach (var move in _moves)
        {
            var square = board.squares[move.square];
            Until(() => BoardManager.pendingAnimations == 0 && LevelManager.state == LevelStateTypes.PLAYING, "the board still");
            var piece = BoardManager.AllCubes().OfType<Piece>()
                .Where(p => !p.eliminated && p.row == square.row && p.column == square.column && p.objectName != "pieceAddBox")
                .OrderByDescending(p => p.floor).First();
            if (BoardManager.currPiece != piece)
            {
                h.Tap(h.ScreenPointOf(piece.sceneObject));
                For(0.2f);
            }
            if (BoardManager.currPiece != piece) throw new InvalidOperationException($"{piece.objectName} could not be chosen");
            h.Swipe(FROM, FROM + Swipe(move.action, BoardManager.currView), 1);
            For(0.5f);
        }
    }

    /// <summary>The screen drag for a grid step: in view 0 up-right is a row up, and each view turns the table by one.</summary>
    public static Vector2 Swipe(Step _step, int _view)
    {
        if (_step == Step.LIFT_UP) return new Vector2(0, 200);
        if (_step == Step.LIFT_DOWN) return new Vector2(0, -200);
        Vector2[] diagonals = { new(100, 100), new(100, -100), new(-100, -100), new(-100, 100) };
        int grid = _step switch { Step.UP => 0, Step.RIGHT => 1, Step.DOWN => 2, _ => 3 };
        int view = (_view % 4 + 4) % 4;
        return diagonals[((grid - view) % 4 + 4) % 4];
    }

    // ---- logs ----

    private void KeepLog()
    {
        foreach (var l in h.log.Lines) clientLog.Add(l.line);
    }

    public IEnumerable<string> ClientLog => clientLog.Concat(h.log.Lines.Select(l => l.line));

    public IEnumerable<string> ClientErrors => h.log.Lines.Where(l => l.level == Morvane.Engine.LogLevel.ERROR).Select(l => l.line);

    /// <summary>The error reports the server received, as it logged them.</summary>
    public IEnumerable<string> ErrorReports => serverLog.lines.Where(l => l.Contains("Client error report:", StringComparison.Ordinal));

    /// <summary>Session tokens the server handed out that show up in a log line of the client or the server.</summary>
    public IReadOnlyList<string> LeakedTokens()
    {
        var lines = ClientLog.Concat(serverLog.lines).ToList();
        return proxy.Tokens.Where(t => lines.Any(l => l.Contains(t, StringComparison.Ordinal))).ToList();
    }

    public void Dispose()
    {
        KeepLog();
        var leaked = LeakedTokens();
        h.Dispose();
        proxy.Dispose();
        server.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(folder, true); } catch (IOException) { }
        if (leaked.Count > 0) throw new InvalidOperationException($"{leaked.Count} session tokens appear in the logs");
    }
}
