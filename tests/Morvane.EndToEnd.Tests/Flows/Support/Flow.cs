using System.Numerics;
using Morvane.Desktop.Services;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.Online;
using Morvane.Game.Scenes;
using Morvane.Game.Screens;
using Morvane.Game.State;
using Morvane.Rules.Model;
using Morvane.Rules.Solving;
using Morvane.Server;
using Morvane.Testing;
using ToolBoard = Morvane.Rules.Model.Board;

namespace Morvane.EndToEnd.Tests.Flows.Support;

/// <summary>
/// A player's session from the app's first scene, against the game's own server on 127.0.0.1, driven only
/// through presses, swipes, keys and typing. A restart keeps the save file and the device, as a real one does.
/// </summary>
internal sealed class Flow : IAsyncDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-flow-" + Guid.NewGuid().ToString("N"));
    private GameServer? server;
    private MemoryFileStorage? keptFiles;
    private FakeDevice? keptDevice;

    public GameHarness h { get; private set; } = null!;

    public string databasePath => Path.Combine(folder, "server.db");

    public static async Task<Flow> StartAsync()
    {
        var f = new Flow();
        Directory.CreateDirectory(f.folder);
        f.server = await GameServer.StartAsync(new GameServerOptions
        {
            SqlitePath = f.databasePath,
            SettingsPath = Path.Combine(f.folder, "settings.json"),
            TimeZone = TimeZoneInfo.Utc,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.None,
        });
        f.NewHarness();
        return f;
    }

    private void NewHarness()
    {
        h?.Dispose();
        h = new GameHarness();
        if (keptFiles != null) Services.files = keptFiles;
        if (keptDevice != null) Services.device = keptDevice;
        keptFiles = (MemoryFileStorage)Services.files;
        keptDevice = (FakeDevice)Services.device;
        Services.http = new DesktopHttpService();
        UrlManager.SetDefaults(server!.BaseAddress);
        Player.Init();
    }

    /// <summary>The app opens on its first scene, as the desktop host starts it.</summary>
    public void Launch()
    {
        SceneCatalog.Clear();
        GameScenes.RegisterAll();
        SceneLoader.LoadScene(GameScenes.LOGO);
        h.Frame();
    }

    /// <summary>The app is closed and opened again on the same machine: same save file, same device.</summary>
    public void Restart()
    {
        NewHarness();
        Launch();
    }

    public async ValueTask DisposeAsync()
    {
        h.Dispose();
        UrlManager.SetDefaults(UrlManager.DEFAULT_SERVER);
        SceneCatalog.Clear();
        GameScenes.RegisterAll();
        if (server != null) await server.DisposeAsync();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    // ---- waiting ----

    /// <summary>Frames until the condition holds; real exchanges get real time to finish.</summary>
    public void Until(Func<bool> _condition, string _what, float _gameSeconds = 60f)
    {
        try { h.RunUntil(_condition, _gameSeconds, _what, 20); }
        catch (TimeoutException e)
        {
            throw new TimeoutException(e.Message + "\n" + string.Join("\n", h.log.Lines.TakeLast(25).Select(l => $"{l.level} {l.line}")));
        }
    }

    public void OnScene(string _scene) =>
        Until(() => SceneLoader.activeSceneName == _scene && SceneManager.instance != null && !Covered(), $"the scene {_scene}");

    /// <summary>The scene curtain or the loading overlay still covers the screen.</summary>
    public static bool Covered()
    {
        var sec = World.FindObjectByName("security", true);
        if (sec != null && sec.activeInHierarchy && sec.localScale.X != 0 && FadeGroup.EffectiveAlpha(sec) > 0.01f) return true;
        var curtain = World.FindObjectByName(SceneManager.CURTAIN, true);
        return curtain != null && curtain.activeInHierarchy && FadeGroup.EffectiveAlpha(curtain) > 0.01f;
    }

    // ---- pressing ----

    /// <summary>The object at a path of names from a named root ("sideMenu/btnClose"), or a name alone.</summary>
    public SceneObject Find(string _path)
    {
        var parts = _path.Split('/');
        var so = h.Find(parts[0]);
        for (int i = 1; i < parts.Length; i++)
            so = so.FindDeep(parts[i]) ?? throw new InvalidOperationException($"no '{parts[i]}' under '{so.name}'");
        return so;
    }

    /// <summary>Whether a person could press it now: on screen, visible, interactable and not covered.</summary>
    public bool CanPress(string _path)
    {
        SceneObject so;
        try { so = Find(_path); } catch (InvalidOperationException) { return false; }
        if (so.rect == null || !so.activeInHierarchy || FadeGroup.EffectiveAlpha(so) < 0.5f) return false;
        if (so.GetComponent<Button>() is { } b && !b.IsInteractable()) return false;
        var at = h.ScreenPointOf(so);
        if (at.X < 0 || at.Y < 0 || at.X > Screen.width || at.Y > Screen.height) return false;
        var top = EventSystem.RaycastTop(at);
        return top != null && (top == so || top.IsChildOf(so));
    }

    /// <summary>Waits until the widget can be pressed, then taps its centre and lets the press answer.</summary>
    public void Press(string _path)
    {
        Until(() => CanPress(_path), $"'{_path}' pressable", 20);
        h.Tap(h.ScreenPointOf(Find(_path)));
        h.RunFor(0.3f);
    }

    public void TypeInto(string _field, string _text)
    {
        Press(_field);
        h.Type(_text);
    }

    // ---- the usual ways ----

    /// <summary>From the app's start: the loading screen lifts, Play, a nick signed up, the browser.</summary>
    public void SignUpToBrowser(string _nick = "Lucia")
    {
        Launch();
        OnScene("MainMenu");
        Press("btnPlay");
        Until(() => CanPress("txtNick"), "the sign-up dialog");
        TypeInto("txtNick", _nick);
        Press("btnAccept");
        OnScene("Browser");
    }

    /// <summary>Presses a level's tile in the browser and waits for play to be under way.</summary>
    public void OpenLevel(int _level)
    {
        Press("complete_" + _level);
        OnScene("Level_" + _level);
        Until(() => LevelManager.state == LevelStateTypes.PLAYING, $"level {_level} under way");
        h.RunFor(1f);
    }

    /// <summary>Waits for the completion curtain's way on (the next level, or the medal after the last).</summary>
    public void UntilCurtain(string _button = "btnNextLevel") =>
        Until(() => CanPress(_button), "the completion curtain's " + _button);

    /// <summary>Presses the settings' language pill (the one showing), which switches to the other language.</summary>
    public void SwitchLanguage()
    {
        string pill = CanPress("SettingsCanvas/btnLangEs") ? "SettingsCanvas/btnLangEs" : "SettingsCanvas/btnLangEn";
        Press(pill);
        h.RunFor(0.5f);
    }

    /// <summary>Presses a slider at a fraction of its length and lets go.</summary>
    public void SetSlider(string _path, float _fraction)
    {
        Until(() => CanPress(_path), $"'{_path}' pressable", 20);
        var so = Find(_path);
        Span<Vector3> c = stackalloc Vector3[4];
        so.rect!.GetWorldCorners(c);
        var at = new Vector2(c[0].X + (c[2].X - c[0].X) * _fraction, (c[0].Y + c[2].Y) / 2);
        h.Tap(at);
        h.RunFor(0.3f);
    }

    /// <summary>The board's movable state as its partial-map text.</summary>
    public static string Position() => BoardManager.GetParsePartialMap();

    // ---- the board ----

    private static readonly (SwipeDirection dir, Vector2 screen)[] DIAGONALS =
    {
        (SwipeDirection.UpRight, new Vector2(1, 1)), (SwipeDirection.UpLeft, new Vector2(-1, 1)),
        (SwipeDirection.DownRight, new Vector2(1, -1)), (SwipeDirection.DownLeft, new Vector2(-1, -1)),
    };

    /// <summary>The level tool's shortest line for a level file, from its start.</summary>
    public static IReadOnlyList<Move> SolutionOf(int _level)
    {
        var file = LevelLibrary.Get(_level) ?? throw new InvalidOperationException($"no level {_level}");
        return SolutionOf(ToolBoard.FromLevel(file), $"level {_level}");
    }

    /// <summary>The shortest line for the daily level the server handed out.</summary>
    public static IReadOnlyList<Move> DailySolution() =>
        SolutionOf(MapTexts.BoardFromEntireMap(GameManager.dailyLevel!.map, LevelScene.DAILY_CELLS), "the daily level");

    private static IReadOnlyList<Move> SolutionOf(ToolBoard _board, string _what)
    {
        var result = Solver.Solve(_board);
        if (!result.solvable) throw new InvalidOperationException($"{_what} has no solution");
        return result.solution;
    }

    /// <summary>Changes the player's highest open level in the server's own database (as levels played on another
    /// device would); the client learns it at its next login.</summary>
    public void SetServerMaxLevel(int _level)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + databasePath);
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "UPDATE players SET max_level = $level";
        cmd.Parameters.AddWithValue("$level", _level);
        Assert.Equal(1, cmd.ExecuteNonQuery());
    }

    /// <summary>
    /// Plays commands of the level's line from its start: for each, taps the piece on top of the command's square
    /// unless it is selected, then swipes from it the way the current view turns into the command's step.
    /// </summary>
    public void Play(int _level, IReadOnlyList<Move> _line, int _from = 0, int _count = int.MaxValue)
    {
        var squares = BoardManager.AllCubes().OfType<Square>().Where(s => !s.IsBlock()).ToList();
        int end = (int)Math.Min(_line.Count, (long)_from + _count);
        // The level tool's model follows along, so a move the board took differently shows where it happened.
        var file = _level > 0 ? LevelLibrary.Get(_level) : null;
        var model = file != null ? new Position(ToolBoard.FromLevel(file)) : null;
        for (int i = 0; i < _from && model != null; i++) model.Apply(_line[i]);
        for (int i = _from; i < end; i++)
        {
            var m = _line[i];
            var sq = squares[m.square];
            var tower = BoardManager.GetTower(sq.row, sq.column);
            var piece = tower?.LastOrDefault(p => p != null) ?? throw new InvalidOperationException($"level {_level} command {i}: nothing on square {m.square}");
            var from = ScreenOfTop(piece);
            // A piece hidden behind others from this side is picked after turning the view, as a player would.
            for (int turn = 0; BoardManager.currPiece != piece; turn++)
            {
                if (turn == 4) throw new InvalidOperationException($"level {_level} command {i}: no tap picks {piece.objectName} from any side");
                if (turn > 0)
                {
                    h.PressKey(KeyCode.Q);
                    h.RunFor(1.5f);
                    from = ScreenOfTop(piece);
                }
                h.Tap(from);
                h.RunFor(0.2f);
            }
            string before = Layout();
            var seen = new List<SwipeDirection>();
            Action<SwipeData> watch = d => seen.Add(d.direction);
            MouseManager.OnSwipeMove += watch;
            // A short drag: a long one goes on sending swipes after the first slide has ended.
            h.Swipe(from, from + SwipeOf(m.action) * 60f, 2);
            Settle();
            MouseManager.OnSwipeMove -= watch;
            model?.Apply(m);
            if (model != null && !model.Solved)
            {
                var differ = Enumerable.Range(0, squares.Count)
                    .Where(k => (BoardManager.GetTower(squares[k].row, squares[k].column)?.Count(p => p != null) ?? 0) != model.len[k])
                    .Select(k => $"{squares[k].row},{squares[k].column} board {BoardManager.GetTower(squares[k].row, squares[k].column)?.Count(p => p != null) ?? 0} model {model.len[k]}").ToList();
                if (differ.Count > 0)
                    throw new InvalidOperationException($"level {_level} command {i} ({m.action} of {piece.objectName}, view {BoardManager.currView}, swipes {string.Join(",", seen)}): towers differ at " + string.Join("; ", differ));
            }
            if (Layout() == before && LevelManager.finishState == LevelFinishStateTypes.NONE)
                throw new InvalidOperationException($"level {_level} command {i} ({m.action} of {piece.objectName}) moved nothing: view {BoardManager.currView}, swipes {string.Join(",", seen)}, selected {BoardManager.currPiece?.objectName}");
        }
    }

    // Where every cube stands (a platform's slide changes no piece's cell text, only places).
    private static string Layout() =>
        string.Join(";", BoardManager.AllCubes().Select(c => $"{c.objectName}@{c.sceneObject.worldPosition}"));

    private static Vector2 ScreenOfTop(Piece _piece)
    {
        var at = Engine.Camera.main!.WorldToScreenPoint(_piece.sceneObject.worldPosition + new Vector3(0, 0.3f, 0));
        return new Vector2(at.X, at.Y);
    }

    private static Vector2 SwipeOf(Step _action)
    {
        if (_action == Step.LIFT_UP) return new Vector2(0, 1);
        if (_action == Step.LIFT_DOWN) return new Vector2(0, -1);
        // The level tool's steps are those of the first view.
        var first = _action switch
        {
            Step.UP => SwipeDirection.UpRight,
            Step.DOWN => SwipeDirection.DownLeft,
            Step.LEFT => SwipeDirection.UpLeft,
            _ => SwipeDirection.DownRight,
        };
        var wanted = BoardManager.GridStep(first, 0);
        var d = Array.Find(DIAGONALS, s => BoardManager.GridStep(s.dir, BoardManager.currView) == wanted);
        return Vector2.Normalize(d.screen);
    }

    /// <summary>Frames until nothing on the board moves any more.</summary>
    public void Settle()
    {
        h.Frame();
        Until(() => BoardManager.pendingAnimations <= 0 && !BoardManager.AllCubes().Any(c => Tweens.IsTweening(c.sceneObject)),
            "the board to settle", 20);
        h.RunFor(0.1f);
    }

    // ---- reading the screens ----

    /// <summary>Every language pair in the loaded scenes: the member of the language in force is shown, the other
    /// is not; returns the names of pairs that break this, by their parents' paths.</summary>
    public static void AssertLanguage(string _lang)
    {
        var wrong = WrongLanguage(_lang);
        if (wrong.Count > 0) Assert.Fail($"on {SceneLoader.activeSceneName} (Player.lang {Player.lang}) in '{_lang}':\n" + string.Join("\n", wrong));
    }

    public static List<string> WrongLanguage(string _lang)
    {
        var wrong = new List<string>();
        foreach (var root in World.Roots) Walk(root, _lang, wrong);
        return wrong;
    }

    private static void Walk(SceneObject _so, string _lang, List<string> _wrong)
    {
        if (_so.isDestroyed) return;
        if (_so.name is TranslateManager.ES or TranslateManager.EN && _so.hideFlags == HideFlags.NONE)
        {
            bool mine = _so.name == (_lang == "es" ? TranslateManager.ES : TranslateManager.EN);
            bool shown = _so.localScale.X != 0;
            if (mine != shown) _wrong.Add($"{PathOf(_so)} {(shown ? "shown" : "hidden")} \"{_so.GetComponent<Text>()?.text}\"");
            var other = _so.parent?.GetChildByName(_so.name == TranslateManager.ES ? TranslateManager.EN : TranslateManager.ES);
            if (other == null) _wrong.Add(PathOf(_so) + " (no pair)");
        }
        for (int i = 0; i < _so.childCount; i++) Walk(_so.GetChild(i), _lang, _wrong);
    }

    public static string PathOf(SceneObject _so) => _so.parent == null ? _so.name : PathOf(_so.parent) + "/" + _so.name;

    public static bool ShownByScale(SceneObject _so)
    {
        for (var p = _so; p != null; p = p.parent)
            if (p.localScale.X == 0) return false;
        return _so.activeInHierarchy;
    }
}
