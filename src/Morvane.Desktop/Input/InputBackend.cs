using System.Numerics;
using Morvane.Engine;
using Raylib_cs;

namespace Morvane.Desktop.Input;

/// <summary>
/// Feeds the engine's Input from raylib once per frame: the mouse as the primary pointer (origin bottom-left),
/// real touches when the platform reports more than the mouse's own emulation, keys and typed characters.
/// </summary>
internal static class InputBackend
{
    private static readonly (KeyboardKey ray, KeyCode key)[] keys = KeyMap.Build();

    private static readonly X11Clicks clicks = new();
    private static bool clicksTried;
    // The X server's presses and releases not yet matched by what raylib reported: a click's press can come in
    // just after raylib's poll of one frame and its release before the next.
    private static int pendingPresses, pendingReleases;

    /// <summary>
    /// A left click that began and ended between two frames: raylib shows the button up both times, the X server
    /// saw its press and release. It reaches the game as a press and a release in the same frame, when it fell on
    /// our window while it had the focus.
    /// </summary>
    private static void FeedShortClicks(System.Numerics.Vector2 _mouse)
    {
        if (!clicksTried)
        {
            clicksTried = true;
            clicks.Open();
        }
        var (presses, releases) = clicks.Drain();
        pendingPresses += presses;
        pendingReleases += releases;
        // raylib has this click (or a longer one) in hand; a release with no press before it belongs to one too.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left) ||
            Raylib.IsMouseButtonDown(MouseButton.Left) || pendingPresses == 0)
        {
            pendingPresses = pendingReleases = 0;
            return;
        }
        if (pendingReleases == 0) return;
        pendingPresses = pendingReleases = 0;
        if (!Raylib.IsWindowFocused() || _mouse.X < 0 || _mouse.Y < 0 ||
            _mouse.X >= Raylib.GetScreenWidth() || _mouse.Y >= Raylib.GetScreenHeight()) return;
        Engine.Input.PressButton(0);
        Engine.Input.ReleaseButton(0);
    }

    public static void Feed()
    {
        Engine.Input.NewFrame();
        int h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        Engine.Input.SetPointerPosition(new Vector2(m.X, h - m.Y));
        for (int b = 0; b < 3; b++)
        {
            var mb = (MouseButton)b;
            if (Raylib.IsMouseButtonPressed(mb)) Engine.Input.PressButton(b);
            if (Raylib.IsMouseButtonReleased(mb)) Engine.Input.ReleaseButton(b);
        }
        FeedShortClicks(m);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Engine.Input.SetScroll(wheel);

        int touches = Raylib.GetTouchPointCount();
        if (touches > 1 || (touches == 1 && Raylib.GetTouchPosition(0) != m))
        {
            for (int i = 0; i < touches; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                Engine.Input.AddTouch(new Touch(Raylib.GetTouchPointId(i), new Vector2(p.X, h - p.Y), Vector2.Zero, TouchPhase.Moved));
            }
        }

        for (int i = 0; i < keys.Length; i++)
        {
            var (ray, key) = keys[i];
            if (Raylib.IsKeyPressed(ray)) Engine.Input.PressKey(key);
            else if (Raylib.IsKeyPressedRepeat(ray)) Engine.Input.RepeatKey(key);
            if (Raylib.IsKeyReleased(ray)) Engine.Input.ReleaseKey(key);
        }
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp is > 0 and < 0x10000 && !char.IsSurrogate((char)cp)) Engine.Input.TypeChar((char)cp);
        }
    }
}
