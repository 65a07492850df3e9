/*
 * Builds the table that InputBackend walks every frame to pass key presses, repeats and releases
 * to the engine. Letters, digits and the function keys are filled in by counting, the others are
 * listed one by one. A key without a pair here gives the engine no key event.
 */
using Morvane.Engine;
using Raylib_cs;

namespace Morvane.Desktop.Input;

/// <summary>raylib's key codes for every engine key.</summary>
internal static class KeyMap
{
    public static (KeyboardKey ray, KeyCode key)[] Build()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        // Counting works only while both enums number these keys without gaps: i = 2 pairs C with
        // C.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        // Both minus keys lead to KeyCode.Minus, so the engine cannot tell them apart, while the
        // two Enter keys stay distinct.
        list.AddRange(new (KeyboardKey, KeyCode)[]
        {
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.KpSubtract, KeyCode.Minus),
            (KeyboardKey.KpAdd, KeyCode.Plus), (KeyboardKey.Equal, KeyCode.Equals),
        });
        return list.ToArray();
    }
}
