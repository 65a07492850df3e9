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
