using System.Diagnostics;
using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// Input played a step a frame through the same <see cref="Input"/> a device feeds, for hosts with nobody at the
/// controls (the test harness, the smoke tour): taps, swipes, keys, typing, and frames until something holds.
/// The host says how it moves a frame on once the frame's input is in (by default <see cref="World.Advance"/>).
/// </summary>
public sealed class InputScript
{
    public readonly float frameSeconds;
    private readonly Action<float> advance;
    private readonly List<Action> queued = new();

    public InputScript(float _frameSeconds, Action<float>? _advance = null)
    {
        frameSeconds = _frameSeconds;
        advance = _advance ?? World.Advance;
    }

    /// <summary>One frame: what is queued goes into Input, then the host moves the frame on.</summary>
    public void Frame() => Frame(frameSeconds);

    public void Frame(float _dt)
    {
        World.RunFrame(_dt, Feed, advance);
    }

    private void Feed()
    {
        var pending = queued.ToArray();
        queued.Clear();
        foreach (var a in pending) a();
    }

    public void RunFrames(int _n) { for (int i = 0; i < _n; i++) Frame(); }

    public void RunFor(float _seconds)
    {
        int n = (int)MathF.Ceiling(_seconds / frameSeconds - 1e-4f);
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>
    /// Frames until the condition holds; a <see cref="TimeoutException"/> once _gameSeconds of game time and
    /// _wallSeconds of real time have both passed. Exchanges in flight on other threads get a moment of real time
    /// between frames, so their routines can resume instead of racing through game time.
    /// </summary>
    public void RunUntil(Func<bool> _condition, float _gameSeconds, string _what, double _wallSeconds = 0)
    {
        double end = Time.time + _gameSeconds;
        var wall = Stopwatch.StartNew();
        while (!_condition())
        {
            bool late = Time.time > end;
            if (late && wall.Elapsed.TotalSeconds >= _wallSeconds)
                throw new TimeoutException(_wallSeconds > 0
                    ? $"not reached within {_gameSeconds} s of game time and {_wallSeconds} s of real time: {_what}"
                    : $"not reached within {_gameSeconds} s of game time: {_what}");
            if (late || Routines.HasPendingTasks()) Thread.Sleep(1);
            Frame();
        }
    }

    /// <summary>Input of any kind, fed at the start of the next frame after Input is cleared.</summary>
    public void Feed(Action _input) => queued.Add(_input);

    // ---- pointer ----

    public void PointerDown(Vector2 _screen) => queued.Add(() => { Input.SetPointerPosition(_screen); Input.PressButton(0); });
    public void PointerMove(Vector2 _screen) => queued.Add(() => Input.SetPointerPosition(_screen));
    public void PointerUp(Vector2 _screen) => queued.Add(() => { Input.SetPointerPosition(_screen); Input.ReleaseButton(0); });

    /// <summary>The pointer over the point, pressed, released: three frames.</summary>
    public void Tap(Vector2 _screen)
    {
        PointerMove(_screen);
        Frame();
        PointerDown(_screen);
        Frame();
        PointerUp(_screen);
        Frame();
    }

    /// <summary>Pressed at one point, dragged to the other in _steps frames, released.</summary>
    public void Swipe(Vector2 _from, Vector2 _to, int _steps = 6)
    {
        PointerMove(_from);
        Frame();
        PointerDown(_from);
        Frame();
        for (int i = 1; i <= _steps; i++)
        {
            PointerMove(Vector2.Lerp(_from, _to, i / (float)_steps));
            Frame();
        }
        PointerUp(_to);
        Frame();
    }

    // ---- keys ----

    public void PressKey(KeyCode _k)
    {
        queued.Add(() => Input.PressKey(_k));
        Frame();
        queued.Add(() => Input.ReleaseKey(_k));
        Frame();
    }

    public void Type(string _text)
    {
        foreach (char c in _text)
        {
            queued.Add(() => Input.TypeChar(c));
            Frame();
        }
    }
}
