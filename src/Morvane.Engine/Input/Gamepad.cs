using System.Numerics;

namespace Morvane.Engine;

/// <summary>The buttons of a standard game controller, by position (A is the bottom face button).</summary>
public enum GamepadButton { A, B, X, Y, LEFT_SHOULDER, RIGHT_SHOULDER, BACK, START, DPAD_UP, DPAD_DOWN, DPAD_LEFT, DPAD_RIGHT }

/// <summary>
/// The first game controller, fed by the host each frame like the keyboard: buttons that went down, went up or
/// are held, and the left stick (x right, y up, each −1 to 1).
/// </summary>
public static class Gamepad
{
    private static readonly int COUNT = Enum.GetValues<GamepadButton>().Length;
    private static readonly bool[] held = new bool[COUNT];
    private static readonly bool[] wentDown = new bool[COUNT];
    private static readonly bool[] wentUp = new bool[COUNT];
    private static int downCount;

    public static Vector2 stick { get; private set; }
    public static bool anyButtonDown => downCount > 0;

    public static bool GetButtonDown(GamepadButton _b) => wentDown[(int)_b];
    public static bool GetButtonUp(GamepadButton _b) => wentUp[(int)_b];
    public static bool GetButton(GamepadButton _b) => held[(int)_b];

    public static void Press(GamepadButton _b)
    {
        if (held[(int)_b]) return;
        held[(int)_b] = true;
        wentDown[(int)_b] = true;
        downCount++;
    }

    public static void Release(GamepadButton _b)
    {
        if (!held[(int)_b]) return;
        held[(int)_b] = false;
        wentUp[(int)_b] = true;
    }

    public static void SetStick(Vector2 _value) => stick = Vector2.Clamp(_value, -Vector2.One, Vector2.One);

    /// <summary>Clears what happened only in the last frame (the engine's input does this at each new frame).</summary>
    internal static void NewFrame()
    {
        Array.Clear(wentDown);
        Array.Clear(wentUp);
        downCount = 0;
    }

    /// <summary>No button held and the stick in the middle, with no release reported (see Input.ForgetHeld).</summary>
    internal static void ForgetHeld()
    {
        Array.Clear(held);
        stick = Vector2.Zero;
    }

    internal static void Reset()
    {
        NewFrame();
        Array.Clear(held);
        stick = Vector2.Zero;
    }
}
