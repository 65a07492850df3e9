using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Platform;

namespace Morvane.Testing;

/// <summary>
/// Runs the engine headless with fake services and a manual clock. Steps fixed frames, feeds taps, swipes, keys
/// and typing through the same Input the desktop host feeds, and finds scene objects by name.
/// Create one per test; it resets every engine and game-wide state. An exception the engine catches (a component
/// step, routine, tween step or widget event that throws) fails the test at the frame it happened, unless the test
/// called <see cref="ExpectFailures"/> and reads <see cref="failures"/> itself.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float FRAME = 1f / 60f;

    /// <summary>Resets process-wide game state (profile, game manager, …); the game test setup installs it.</summary>
    public static Action? ResetGameState;

    public FakeDevice device { get; } = new();
    public FakeClock clock { get; } = new();
    public FakeHttp http { get; } = new();
    public FakePreferences preferences { get; } = new();
    public FakeAnalytics analytics { get; } = new();
    public FakeNotifications notifications { get; } = new();
    public FakeShare share { get; } = new();
    public MemoryFileStorage files { get; } = new();
    public MemoryLogSink log { get; } = new();

    private readonly InputScript script;
    private readonly List<Failure> caught = new();
    private int surfaced;
    private bool expectFailures;

    /// <summary>Every exception the engine caught since the harness started.</summary>
    public IReadOnlyList<Failure> failures => caught;

    public GameHarness(int _width = 1080, int _height = 1920)
    {
        script = new InputScript(FRAME, Advance);
        World.Reset();
        Rng.Seed(1);
        Log.ClearSinks();
        Log.AddSink(log);
        Screen.SetSize(_width, _height);
        Services.device = device;
        Services.clock = clock;
        Services.http = http;
        // The connectivity watch asks the game server's probe page: it answers unless a test says otherwise.
        http.Answer("probe", "Morvane game server");
        Services.preferences = preferences;
        Services.analytics = analytics;
        Services.notifications = notifications;
        Services.share = share;
        Services.files = files;
        ResetGameState?.Invoke();
        Failures.Raised += OnFailure;
    }

    public void Dispose()
    {
        try
        {
            World.Reset();
            Surface();
        }
        finally
        {
            Failures.Raised -= OnFailure;
            Log.RemoveSink(log);
        }
    }

    /// <summary>The test provokes failures on purpose: they are kept in <see cref="failures"/> and fail nothing.</summary>
    public void ExpectFailures() => expectFailures = true;

    private void OnFailure(Failure _f) { lock (caught) caught.Add(_f); }

    /// <summary>Throws the first failure not yet thrown, with the component's exception inside.</summary>
    private void Surface()
    {
        lock (caught)
        {
            if (expectFailures || surfaced >= caught.Count) return;
            var f = caught[surfaced];
            surfaced = caught.Count;
            throw new EngineFailureException(f);
        }
    }

    // ---- frames and input (the engine's input script, with the wall clock moving along) ----

    /// <summary>One frame: queued input is fed, time and the wall clock advance, the world ticks.</summary>
    public void Frame(float _dt = FRAME) => script.Frame(_dt);

    private static readonly TimeSpan PROBE_LIMIT = TimeSpan.FromSeconds(60);

    private void Advance(float _dt)
    {
        // The probe page is asked from a thread of its own; frames here run far faster than any exchange, so each
        // waits for the answer the way a task's routine resumes on the frame after its task finished.
        if (!Morvane.Game.Online.InternetManager.probe.WaitIdle(PROBE_LIMIT)) throw new TimeoutException("the probe page did not answer");
        clock.Advance(_dt);
        World.Advance(_dt);
        Surface();
    }

    public void RunFrames(int _n) => script.RunFrames(_n);

    public void RunFor(float _seconds) => script.RunFor(_seconds);

    /// <summary>Steps frames until the condition holds; fails the test once _limitSeconds of game time and
    /// _wallSeconds of real time have passed. Background HTTP tasks get a moment of real time between frames so
    /// their routines can resume.</summary>
    public void RunUntil(Func<bool> _condition, float _limitSeconds = 30f, string? _what = null, double _wallSeconds = 0) =>
        script.RunUntil(_condition, _limitSeconds, _what ?? "condition", _wallSeconds);

    public void LoadScene(string _name)
    {
        SceneLoader.LoadSceneNow(_name);
        Surface();
    }

    public void PointerDown(Vector2 _screen) => script.PointerDown(_screen);
    public void PointerMove(Vector2 _screen) => script.PointerMove(_screen);
    public void PointerUp(Vector2 _screen) => script.PointerUp(_screen);

    /// <summary>Feeds input of any kind at the start of the next frame, after the engine's input is cleared.</summary>
    public void Feed(Action _input) => script.Feed(_input);

    /// <summary>Presses and releases at a screen point over three frames.</summary>
    public void Tap(Vector2 _screen) => script.Tap(_screen);

    /// <summary>Presses and releases at a screen point within one frame, as a click shorter than a frame
    /// reaches the game.</summary>
    public void TapInOneFrame(Vector2 _screen)
    {
        PointerMove(_screen);
        Frame();
        PointerDown(_screen);
        PointerUp(_screen);
        Frame();
        Frame();
    }

    /// <summary>Drags from one point to another in _steps frames, then releases.</summary>
    public void Swipe(Vector2 _from, Vector2 _to, int _steps = 6) => script.Swipe(_from, _to, _steps);

    public void PressKey(KeyCode _k) => script.PressKey(_k);

    public void Type(string _text) => script.Type(_text);

    // ---- scene ----

    public SceneObject Find(string _name) =>
        World.FindObjectByName(_name, true) ?? throw new InvalidOperationException($"no scene object named '{_name}'");

    public SceneObject? TryFind(string _name) => World.FindObjectByName(_name, true);

    /// <summary>The screen point at the centre of a widget (or of a 3D object, through the main camera).</summary>
    public Vector2 ScreenPointOf(SceneObject _so)
    {
        if (_so.rect != null)
        {
            Span<Vector3> c = stackalloc Vector3[4];
            _so.rect.GetWorldCorners(c);
            var mid = (c[0] + c[2]) / 2;
            return new Vector2(mid.X, mid.Y);
        }
        var cam = Camera.main ?? throw new InvalidOperationException("no main camera");
        var p = cam.WorldToScreenPoint(_so.worldPosition);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Taps a button by its object name, the way a person would: at its centre on screen. Fails when
    /// another widget would catch the press instead.</summary>
    public void PressButton(string _name)
    {
        var so = Find(_name);
        var at = ScreenPointOf(so);
        var top = EventSystem.RaycastTop(at);
        if (top == null || !(top == so || top.IsChildOf(so)))
            throw new InvalidOperationException($"'{_name}' cannot be pressed: {(top == null ? "nothing catches the press" : $"'{top.name}' is on top")}");
        Tap(at);
    }

    /// <summary>Whether a press at the widget's centre would reach it.</summary>
    public bool CanPress(string _name)
    {
        var so = TryFind(_name);
        if (so == null) return false;
        var top = EventSystem.RaycastTop(ScreenPointOf(so));
        return top != null && (top == so || top.IsChildOf(so));
    }
}
