using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// Pointer, touches and keys for the current frame, fed by the host before the frame runs. Screen positions are
/// pixels with the origin at the bottom-left corner and y up.
/// </summary>
public static class Input
{
    private const int BUTTONS = 3;
    private static readonly bool[] held = new bool[BUTTONS];
    private static readonly bool[] wentDown = new bool[BUTTONS];
    private static readonly bool[] wentUp = new bool[BUTTONS];
    private static readonly HashSet<KeyCode> keysHeld = new();
    private static readonly HashSet<KeyCode> keysDown = new();
    private static readonly HashSet<KeyCode> keysUp = new();
    private static readonly List<Touch> touchList = new();
    private static readonly System.Text.StringBuilder typed = new();
    private static string typedCache = "";

    public static Vector2 mousePosition { get; private set; }
    /// <summary>The pointer's movement this frame in pixels (the "Mouse X" / "Mouse Y" axes).</summary>
    public static Vector2 mouseDelta { get; private set; }
    public static float mouseScroll { get; private set; }
    public static bool anyKeyDown => keysDown.Count > 0;

    /// <summary>Characters typed this frame.</summary>
    public static string inputString => typedCache;

    public static int touchCount => touchList.Count;
    public static Touch GetTouch(int _i) => touchList[_i];
    public static IReadOnlyList<Touch> touches => touchList;

    public static bool GetMouseButtonDown(int _b) => _b is >= 0 and < BUTTONS && wentDown[_b];
    public static bool GetMouseButtonUp(int _b) => _b is >= 0 and < BUTTONS && wentUp[_b];
    public static bool GetMouseButton(int _b) => _b is >= 0 and < BUTTONS && held[_b];

    public static bool GetKeyDown(KeyCode _k) => keysDown.Contains(_k);
    public static bool GetKeyUp(KeyCode _k) => keysUp.Contains(_k);
    public static bool GetKey(KeyCode _k) => keysHeld.Contains(_k);

    /// <summary>Starts a new frame of input: clears what happened only in the last frame.</summary>
    public static void NewFrame()
    {
        for (int i = 0; i < BUTTONS; i++) { wentDown[i] = false; wentUp[i] = false; }
        keysDown.Clear();
        keysUp.Clear();
        touchList.Clear();
        if (typed.Length > 0) typed.Clear();
        typedCache = "";
        mouseDelta = Vector2.Zero;
        mouseScroll = 0;
        Gamepad.NewFrame();
    }

    /// <summary>The pointer's position this frame; its movement is measured from the last position fed.</summary>
    public static void SetPointerPosition(Vector2 _pos)
    {
        mouseDelta += _pos - mousePosition;
        mousePosition = _pos;
    }

    public static void PressButton(int _b = 0)
    {
        if (held[_b]) return;
        held[_b] = true;
        wentDown[_b] = true;
    }

    public static void ReleaseButton(int _b = 0)
    {
        if (!held[_b]) return;
        held[_b] = false;
        wentUp[_b] = true;
    }

    public static void SetScroll(float _amount) => mouseScroll = _amount;

    public static void PressKey(KeyCode _k)
    {
        if (keysHeld.Add(_k)) keysDown.Add(_k);
    }

    /// <summary>A key the host saw go down again while held (auto-repeat): counts as a fresh press.</summary>
    public static void RepeatKey(KeyCode _k)
    {
        keysHeld.Add(_k);
        keysDown.Add(_k);
    }

    public static void ReleaseKey(KeyCode _k)
    {
        if (keysHeld.Remove(_k)) keysUp.Add(_k);
    }

    public static void TypeChar(char _c)
    {
        typed.Append(_c);
        typedCache = typed.ToString();
    }

    public static void AddTouch(Touch _t) => touchList.Add(_t);

    /// <summary>
    /// Nothing is held any more, and no release is reported either: what was let go while the app was away (the
    /// host reads no input then) must not go on dragging or swiping when it comes back, and a release it never saw
    /// must not click.
    /// </summary>
    public static void ForgetHeld()
    {
        for (int i = 0; i < BUTTONS; i++) held[i] = false;
        keysHeld.Clear();
        Gamepad.ForgetHeld();
    }

    public static void Reset()
    {
        NewFrame();
        for (int i = 0; i < BUTTONS; i++) held[i] = false;
        keysHeld.Clear();
        mousePosition = Vector2.Zero;
        Gamepad.Reset();
    }
}
