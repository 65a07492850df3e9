using System.Diagnostics;
using System.Numerics;
using Morvane.Desktop.Hosting;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Boosters;
using Morvane.Game.Content;
using Morvane.Game.Level;
using Morvane.Game.Level.Search;
using Morvane.Game.Controls;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Rules.Levels;
using Raylib_cs;

namespace Morvane.Desktop.Modes;

/// <summary>
/// --smoke DIR: the real game driven by scripted input in fixed frames, with a fresh data folder and the embedded
/// server; one PNG per step. A step whose scene the game does not have yet is reported as not built and passed
/// over; any other step that is not reached fails the tour, naming the step.
/// </summary>
internal sealed class SmokeTour
{
    private const float FRAME = 1f / 60f;

    private sealed class StepFailed : Exception
    {
        public StepFailed(string _message) : base(_message) { }
    }

    private readonly Host host;
    private readonly string dir;
    private readonly InputScript script;
    private int stepNumber;

    private SmokeTour(Host _host, string _dir)
    {
        host = _host;
        dir = _dir;
        // Every 15th frame is drawn, so the window shows where the tour is.
        script = new InputScript(FRAME, _dt => host.Frame(_dt, Time.frameCount % 15 == 0));
    }

    public static async Task<int> RunAsync(Options _options)
    {
        var dir = Path.GetFullPath(_options.smokeDir!);
        Directory.CreateDirectory(dir);
        var data = Path.Combine(Path.GetTempPath(), "morvane-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        int exit;
        try
        {
            await using var host = new Host(_options, data, true);
            host.OpenWindow(true, false);
            if (!host.FinishStartUp())
            {
                Console.Error.WriteLine("smoke: step 'start' failed: the built-in game server did not start");
                return 1;
            }
            host.StartGame();
            var tour = new SmokeTour(host, dir);
            exit = tour.Run();
            host.Quit();
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return exit;
    }

    private int Run()
    {
        string step = "";
        string? missing = null;
        try
        {
            foreach (var (name, scene, action) in Steps())
            {
                step = name;
                // Each step starts where the one before ended: after a missing scene the tour stops short.
                if (missing == null && scene != null && !SceneCatalog.Contains(scene)) missing = scene;
                if (missing != null)
                {
                    Console.WriteLine($"smoke: step '{name}' not built yet (no scene \"{missing}\")");
                    continue;
                }
                action();
                Shot(name);
                Console.WriteLine($"smoke: step '{name}' ok");
            }
            return 0;
        }
        catch (Exception e)
        {
            Shot(step + "_failed");
            Console.Error.WriteLine($"smoke: step '{step}' failed: {e.Message}");
            return 1;
        }
    }

    private IEnumerable<(string name, string? scene, Action action)> Steps()
    {
        yield return ("logo", GameScenes.LOGO, () =>
        {
            Until(() => SceneLoader.activeSceneName == GameScenes.LOGO, 5, "the logo scene");
            RunFor(1.6f);
        });
        yield return ("main_menu_loading", GameScenes.MAIN_MENU, () =>
        {
            Until(() => SceneLoader.activeSceneName == GameScenes.MAIN_MENU, 10, "the main menu scene");
            RunFor(0.5f);
        });
        yield return ("main_menu", GameScenes.MAIN_MENU, () =>
        {
            Until(() => CanPress("btnPlay"), 20, "a playable main menu (btnPlay)");
            Until(OverlayGone, 20, "the loading screen to lift");
            RunFor(0.5f);
        });
        yield return ("sign_up", GameScenes.MAIN_MENU, () =>
        {
            Press("btnPlay");
            Until(() => CanPress("txtNick"), 10, "the sign-up dialog's nick field");
            RunFor(0.6f);
            Press("txtNick");
            Type("Tester");
            RunFor(1.2f);
        });
        yield return ("browser", GameScenes.BROWSER, () =>
        {
            Press("btnAccept");
            Until(() => SceneLoader.activeSceneName == GameScenes.BROWSER, 15, "the level browser");
            Until(() => CanPress("complete_1"), 10, "level 1's tile");
            RunFor(1.2f);
        });
        yield return ("level1_start", GameScenes.Level(1), () =>
        {
            Press("complete_1");
            Until(() => SceneLoader.activeSceneName == GameScenes.Level(1), 10, "level 1");
            RunFor(2.5f);
        });
        yield return ("level1_move", GameScenes.Level(1), () =>
        {
            if (!MoveTowardGoal()) throw new StepFailed("no yellow cube and yellow goal to move between");
            RunFor(0.8f);
        });
        yield return ("level1_complete", GameScenes.Level(1), () =>
        {
            for (int i = 0; i < 20 && !CanPress("btnNextLevel"); i++)
            {
                if (World.FindComponent<PieceYellow>() == null || !MoveTowardGoal()) break;
            }
            Until(() => CanPress("btnNextLevel"), 15, "the completion curtain (btnNextLevel)");
            RunFor(1.5f);
        });
        foreach (var step in InOtherWindows("level1_complete", GameScenes.Level(1))) yield return step;
        yield return ("side_menu", GameScenes.Level(2), () =>
        {
            WindowOf(Host.DEFAULT_WIDTH, Host.DEFAULT_HEIGHT);
            Press("btnNextLevel");
            Until(() => SceneLoader.activeSceneName == GameScenes.Level(2), 10, "level 2");
            RunFor(2.2f);
            Press("btnSideMenu");
            RunFor(1.2f);
        });
        yield return ("settings", GameScenes.Level(2), () =>
        {
            Press("btnSettings");
            RunFor(1.2f);
        });
        yield return ("level3_start", GameScenes.Level(3), () =>
        {
            Player.currLevel = 3;
            SceneManager.GoToScene(GameScenes.Level(3));
            Until(() => SceneLoader.activeSceneName == GameScenes.Level(3), 10, "level 3");
            RunFor(2.5f);
        });
        yield return ("level3_refused_bump", GameScenes.Level(3), () =>
        {
            if (!BumpTheYellow()) throw new StepFailed("no refused move for the yellow cube");
        });
        int lift = FirstLevelWith(SquareKind.LIFT);
        yield return ("lift_level" + lift, lift > 0 ? GameScenes.Level(lift) : "Level_lift", () =>
        {
            Player.currLevel = lift;
            SceneManager.GoToScene(GameScenes.Level(lift));
            Until(() => SceneLoader.activeSceneName == GameScenes.Level(lift), 10, "level " + lift);
            RunFor(2.5f);
        });
        yield return ("hidden_cube_silhouette", null, () =>
        {
            // A board of its own: the yellow cube stands behind a wall of blocks three high, as view 0 sees it.
            SceneCatalog.Register(SILHOUETTE_SCENE, () => LevelScene.BuildNumbered(WallBoard()));
            Player.currLevel = GameManager.NUM_LEVELS - 1;
            SceneManager.GoToScene(SILHOUETTE_SCENE);
            Until(() => SceneLoader.activeSceneName == SILHOUETTE_SCENE, 10, "the board with the wall");
            RunFor(2.5f);
            var piece = World.FindComponent<PieceYellow>();
            var cam = Engine.Camera.main;
            if (piece == null || cam == null) throw new StepFailed("no yellow cube or camera on the board with the wall");
            var ray = cam.ScreenPointToRay(ScreenOf(cam, piece.sceneObject.worldPosition));
            var hits = Physics.RaycastAll(ray);
            if (hits.Length == 0 || hits[0].sceneObject == piece.sceneObject)
                throw new StepFailed("the yellow cube is not behind the wall");
        });
        yield return ("stuck_signal", null, () =>
        {
            // The first level from 39 on whose start has a move with no way back (the boards change as the
            // rounds are reworked; the picture is of the signal, not of one board).
            for (int n = 39; ; n++)
            {
                if (n > 60) throw new StepFailed("no move at the start of levels 39-60 leaves the board without a way out");
                OpenLevel(n);
                if (PlayIntoDeadEnd()) break;
            }
            Until(() => StuckSignal.shown, 10, "the stuck signal");
            // At the top of the buttons' glow.
            RunFor(1.8f);
        });
        foreach (var step in InOtherWindows("stuck_signal", null)) yield return step;
        yield return ("level22_hint", GameScenes.Level(22), () =>
        {
            WindowOf(Host.DEFAULT_WIDTH, Host.DEFAULT_HEIGHT);
            // Past the booster unlock, with the hint of this start already paid for: the picture is the hint itself.
            Player.maxLevel = Math.Max(Player.maxLevel, 30);
            OpenLevel(22);
            BoosterManager.contHints = 1;
            script.PressKey(KeyCode.H);
            Until(() => BoosterManager.btnConfirmHint?.localScale.X == 1f, 10, "the hint's search to find a move");
            RunFor(0.6f);
            script.PressKey(KeyCode.Return);
            Until(() => BoosterManager.shownHint != null, 5, "the hint on the board");
            RunFor(1.2f);
        });
        yield return ("browser_stars", GameScenes.BROWSER, () =>
        {
            // Records as a player who solved the first levels would have them: at par, a little over, far over.
            Player.maxLevel = Math.Max(Player.maxLevel, 8);
            int[] over = { 0, 1, 0, 9, 2, 0 };
            for (int n = 1; n <= over.Length; n++)
                Player.SetRecord(n, 0, new LevelRecord(LevelRecords.Par(n) + over[n - 1], 40 + n));
            Player.currLevel = 1;
            SceneManager.GoToScene(GameScenes.BROWSER);
            Until(() => SceneLoader.activeSceneName == GameScenes.BROWSER, 10, "the level browser");
            Until(() => CanPress("complete_1"), 10, "level 1's tile");
            RunFor(1.2f);
        });
        yield return ("daily_level", GameScenes.DAILY_LEVEL, () =>
        {
            // The daily level opens once levels beyond 30 are open.
            Player.maxLevel = Math.Max(Player.maxLevel, 31);
            SceneManager.GoToScene(GameScenes.MAIN_MENU);
            Until(() => SceneLoader.activeSceneName == GameScenes.MAIN_MENU, 10, "the main menu");
            Press("btnDaily");
            Until(() => SceneLoader.activeSceneName == GameScenes.DAILY_LEVEL, 15, "the daily level");
            RunFor(2.5f);
        });
        // The first tutorial text and the round's banner of the levels that teach, in each language.
        foreach (var (n, text) in TUTORIAL_LEVELS)
            foreach (var lang in new[] { "es", "en" })
                yield return ($"level{n}_tutorial{text}_{lang}", GameScenes.Level(n), () => OpenTutorial(n, text, lang));
    }

    /// <summary>The screens whose board framing depends most on the window's shape: very wide, short and wide,
    /// portrait.</summary>
    private static readonly (int width, int height)[] OTHER_WINDOWS = { (2560, 720), (1920, 600), (720, 1280), (600, 1000) };

    private IEnumerable<(string name, string? scene, Action action)> InOtherWindows(string _name, string? _scene)
    {
        foreach (var (w, h) in OTHER_WINDOWS)
            yield return ($"{_name}_{w}x{h}", _scene, () =>
            {
                WindowOf(w, h);
                // The camera eases to its new fit.
                RunFor(1f);
            });
    }

    private void WindowOf(int _width, int _height)
    {
        if (Screen.width == _width && Screen.height == _height) return;
        Raylib.SetWindowSize(_width, _height);
        // The tour's frames do not read the window's state: the game learns the new size here, as the window
        // poll would tell it.
        Until(() =>
        {
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            return Screen.width == _width && Screen.height == _height;
        }, 5, $"a {_width}×{_height} window");
    }

    // Level 11 is shown at its second text, the one that teaches the lift ride: its cube goes to the lift first.
    private static readonly (int level, int text)[] TUTORIAL_LEVELS = { (1, 0), (5, 0), (11, 1), (41, 0), (61, 0) };

    private static bool TextShown(string _lang, int _text) =>
        Game.Level.Tutorial.TextOf(_lang, _text) is { } t && FadeGroup.EffectiveAlpha(t) > 0.99f;

    private void OpenTutorial(int _level, int _text, string _lang)
    {
        Player.lang = _lang;
        Player.maxLevel = Math.Max(Player.maxLevel, _level);
        Player.currLevel = _level;
        // Each language's picture starts the level afresh, not where the other one's moves left it.
        Player.SetAutoCopyMap(_level, "");
        var scene = GameScenes.Level(_level);
        SceneManager.GoToScene(scene);
        Until(() => SceneLoader.activeSceneName == scene, 10, "level " + _level);
        Until(() => TextShown(_lang, 0), 10, $"level {_level}'s first tutorial text in {_lang}");
        // The first texts teach the way to a lift (level 11) or to the goal.
        var target = (Square?)World.FindComponent<SquareLift>() ?? World.FindComponent<SquareGoalYellow>();
        for (int i = 0; i < 8 && !TextShown(_lang, _text); i++)
            if (!MoveToward(target)) break;
        Until(() => TextShown(_lang, _text), 5, $"level {_level}'s tutorial text {_text} in {_lang}");
        // The banner slides in, shakes and settles.
        RunFor(2.5f);
    }

    private const string SILHOUETTE_SCENE = "SmokeWall";

    /// <summary>Floors four by four, a yellow cube in the middle, and an L of blocks three high in front of it.</summary>
    private static LevelFile WallBoard()
    {
        var file = new LevelFile { level = GameManager.NUM_LEVELS - 1, center = new float[] { 0.5f, 1, 0.5f } };
        for (int x = -1; x <= 2; x++)
            for (int z = -2; z <= 1; z++)
                file.squares.Add(new SquareEntry { kind = SquareKind.FLOOR, x = x, f = 0, z = z });
        foreach (var (x, z) in new[] { (1, -1), (0, -1), (1, 0) })
            for (int f = 1; f <= 3; f++)
                file.squares.Add(new SquareEntry { kind = SquareKind.BLOCK, x = x, f = f, z = z });
        file.pieces.Add(new PieceEntry { kind = PieceKind.YELLOW, x = 0, f = 1, z = 0 });
        return file;
    }

    /// <summary>The loading and blocking overlay is gone or fully faded.</summary>
    private static bool OverlayGone()
    {
        var so = World.FindObjectByName("security", true);
        if (so == null || !so.activeInHierarchy || so.localScale.X == 0) return true;
        return FadeGroup.EffectiveAlpha(so) < 0.01f;
    }

    private static int FirstLevelWith(SquareKind _kind)
    {
        foreach (var n in LevelLibrary.Numbers())
        {
            var f = LevelLibrary.Get(n);
            if (f != null && f.squares.Exists(s => s.kind == _kind)) return n;
        }
        return 0;
    }

    // ---- the board ----

    private static readonly (SwipeDirection dir, Vector2 screen)[] SWIPES =
    {
        (SwipeDirection.UpRight, new Vector2(1, 1)), (SwipeDirection.UpLeft, new Vector2(-1, 1)),
        (SwipeDirection.DownRight, new Vector2(1, -1)), (SwipeDirection.DownLeft, new Vector2(-1, -1)),
        (SwipeDirection.Left, new Vector2(-1, 0)), (SwipeDirection.Right, new Vector2(1, 0)),
    };

    /// <summary>
    /// Takes the yellow cube one cell along the shortest walkable way to its goal: selects it with a tap, then
    /// swipes the screen direction the current view turns into that step, and waits for the board to settle.
    /// </summary>
    private bool MoveTowardGoal() => MoveToward(World.FindComponent<SquareGoalYellow>());

    /// <summary>As <see cref="MoveTowardGoal"/>, toward any square of the board (false once the cube is on it).</summary>
    private bool MoveToward(Square? _target)
    {
        var piece = World.FindComponent<PieceYellow>();
        var cam = Engine.Camera.main;
        if (piece == null || _target == null || cam == null) return false;
        var step = FirstStep(piece, _target);
        if (step == null) return false;
        var swipe = Array.Find(SWIPES, s => BoardManager.GridStep(s.dir, BoardManager.currView) == step.Value);
        if (swipe.screen == default) return false;
        var from = ScreenOf(cam, piece.sceneObject.worldPosition + new Vector3(0, 0.3f, 0));
        if (BoardManager.currPiece != piece)
        {
            Tap(from);
            RunFor(0.3f);
        }
        Swipe(from, from + Vector2.Normalize(swipe.screen) * 0.2f * Screen.height);
        Until(() => BoardManager.pendingAnimations == 0, 10, "the board to settle after a move");
        RunFor(0.4f);
        return true;
    }

    private void OpenLevel(int _level)
    {
        Player.currLevel = _level;
        SceneManager.GoToScene(GameScenes.Level(_level));
        Until(() => SceneLoader.activeSceneName == GameScenes.Level(_level) && LevelManager.state == LevelStateTypes.PLAYING,
            10, "level " + _level);
        RunFor(2.5f);
    }

    private static readonly (int row, int column)[] STEPS = { (-1, 0), (1, 0), (0, -1), (0, 1) };

    /// <summary>Plays, with a tap and a swipe, a move the rules model proves leaves the level with no way out.</summary>
    private bool PlayIntoDeadEnd()
    {
        var snapshot = BoardSnapshot.Take();
        var cam = Engine.Camera.main;
        if (snapshot == null || cam == null) return false;
        var proof = new SearchBudget(TimeSpan.FromSeconds(10), 1L << 30);
        foreach (var (m, cost) in snapshot.position.LegalMoves())
        {
            if (cost <= 0 || (int)m.action >= STEPS.Length) continue;
            var after = snapshot.position.Clone();
            after.Apply(m);
            if (PositionSearch.RunHere(after, false, proof).outcome != SearchOutcome.DEAD) continue;
            var piece = snapshot.pieces[snapshot.position.Top(m.square)];
            var swipe = Array.Find(SWIPES, s => BoardManager.GridStep(s.dir, BoardManager.currView) == STEPS[(int)m.action]);
            if (swipe.screen == default) return false;
            var from = ScreenOf(cam, piece.sceneObject.worldPosition + new Vector3(0, 0.3f, 0));
            Tap(from);
            RunFor(0.3f);
            if (BoardManager.currPiece != piece) return false;
            Swipe(from, from + Vector2.Normalize(swipe.screen) * 0.2f * Screen.height);
            Until(() => BoardManager.pendingAnimations == 0, 10, "the board to settle after a move");
            return true;
        }
        return false;
    }

    /// <summary>Selects the yellow cube and sends it where it may not go; the picture is taken mid-bump.</summary>
    private bool BumpTheYellow()
    {
        var piece = World.FindComponent<PieceYellow>();
        var cam = Engine.Camera.main;
        if (piece == null || cam == null || piece.mySquare is SquarePlatform || piece.mySquare?.IsGreenFloor() == true) return false;
        var from = ScreenOf(cam, piece.sceneObject.worldPosition + new Vector3(0, 0.3f, 0));
        Tap(from);
        RunFor(1.3f);
        foreach (var (dir, screen) in SWIPES)
        {
            if (BoardManager.GridStep(dir, BoardManager.currView) is not { } step) continue;
            int r = piece.row + step.row, c = piece.column + step.column;
            var dest = BoardManager.IsInGrid(r, c) ? BoardManager.GetSquare(r, c) : null;
            if (dest != null && BoardManager.CanMoveTo(piece, piece.mySquare, dest)) continue;
            Swipe(from, from + Vector2.Normalize(screen) * 0.2f * Screen.height);
            RunFor(Piece.BUMP_OUT / 2);
            return true;
        }
        return false;
    }

    /// <summary>The first grid step of a shortest path over walkable squares, or null when there is none.</summary>
    private static (int row, int column)? FirstStep(Piece _piece, Square _goal)
    {
        var start = (_piece.row, _piece.column);
        var target = (_goal.row, _goal.column);
        var first = new Dictionary<(int, int), (int, int)?> { [start] = null };
        var queue = new Queue<(int r, int c)>();
        queue.Enqueue(start);
        var steps = new[] { (-1, 0), (1, 0), (0, -1), (0, 1) };
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at == target) return first[at];
            var src = BoardManager.GetSquare(at.r, at.c);
            foreach (var (dr, dc) in steps)
            {
                var next = (at.r + dr, at.c + dc);
                if (first.ContainsKey(next)) continue;
                var dest = BoardManager.GetSquare(next.Item1, next.Item2);
                if (dest == null || (dest != _goal && !dest.CheckWalkable(_piece, src))) continue;
                first[next] = first[at] ?? (dr, dc);
                queue.Enqueue(next);
            }
        }
        return null;
    }

    private static Vector2 ScreenOf(Engine.Camera _cam, Vector3 _world)
    {
        var p = _cam.WorldToScreenPoint(_world);
        return new Vector2(p.X, p.Y);
    }

    // ---- driving ----

    private void Frame() => script.Frame();

    private void RunFor(float _seconds) => script.RunFor(_seconds);

    /// <summary>Frames until the condition holds; background answers get real time to arrive.</summary>
    private void Until(Func<bool> _condition, float _seconds, string _what)
    {
        try { script.RunUntil(_condition, _seconds, _what, _seconds); }
        catch (TimeoutException) { throw new StepFailed($"{_what} not reached within {_seconds} s"); }
    }

    private void Tap(Vector2 _screen) => script.Tap(_screen);

    private void Swipe(Vector2 _from, Vector2 _to) => script.Swipe(_from, _to, 8);

    private void Type(string _text) => script.Type(_text);

    private static Vector2 CentreOf(SceneObject _so)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        _so.rect!.GetWorldCorners(c);
        var mid = (c[0] + c[2]) / 2;
        return new Vector2(mid.X, mid.Y);
    }

    /// <summary>Whether a press at the widget's centre reaches it, as a person pressing it would see.</summary>
    private static bool CanPress(string _name)
    {
        var so = World.FindObjectByName(_name, true);
        if (so == null || so.rect == null || !so.activeInHierarchy || FadeGroup.EffectiveAlpha(so) < 0.5f) return false;
        var button = so.GetComponent<Button>();
        if (button != null && !button.IsInteractable()) return false;
        var at = CentreOf(so);
        if (at.X < 0 || at.Y < 0 || at.X > Screen.width || at.Y > Screen.height) return false;
        var top = EventSystem.RaycastTop(at);
        return top != null && (top == so || top.IsChildOf(so));
    }

    private void Press(string _name)
    {
        Until(() => CanPress(_name), 10, $"'{_name}' to be pressable");
        Tap(CentreOf(World.FindObjectByName(_name, true)!));
        RunFor(0.2f);
    }

    private void Shot(string _name)
    {
        stepNumber++;
        host.Screenshot(Path.Combine(dir, $"{stepNumber:00}_{_name}.png"));
    }
}
