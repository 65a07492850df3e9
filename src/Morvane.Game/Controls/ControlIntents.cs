using Morvane.Engine;

namespace Morvane.Game.Controls;

/// <summary>
/// What the keys and the controller ask of the level screen in one frame. The keyboard and the controller each
/// fill one in; the level's controls act on the two together, so both go through the very same presses.
/// </summary>
public struct ControlIntents
{
    public bool confirm, cancel, menu, next, undo, retry, hint, turnLeft, turnRight, curtainRetry, curtainBrowser;
    public SwipeDirection swipe;

    public readonly bool any => confirm || cancel || menu || next || undo || retry || hint || turnLeft || turnRight
        || curtainRetry || curtainBrowser || swipe != SwipeDirection.None;

    public static ControlIntents FromKeys() => new()
    {
        confirm = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter),
        cancel = Input.GetKeyDown(KeyCode.Escape),
        menu = Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.M),
        next = Input.GetKeyDown(KeyCode.Tab) || Input.GetKeyDown(KeyCode.Space),
        undo = Input.GetKeyDown(KeyCode.U) || Input.GetKeyDown(KeyCode.Backspace),
        retry = Input.GetKeyDown(KeyCode.R),
        hint = Input.GetKeyDown(KeyCode.H),
        turnLeft = Input.GetKeyDown(KeyCode.Q),
        turnRight = Input.GetKeyDown(KeyCode.E),
        curtainRetry = Input.GetKeyDown(KeyCode.R),
        curtainBrowser = Input.GetKeyDown(KeyCode.B),
        swipe = KeyboardControls.SwipeOf(),
    };

    /// <summary>
    /// The controller: the stick or D-pad slides and rides, A selects the next cube, B undoes (asking first), the
    /// shoulder buttons turn the view, Start opens the side menu; in menus, offers and on the curtain A and B are
    /// Enter and Escape.
    /// </summary>
    public static ControlIntents FromGamepad(GamepadAim _aim, float _dt)
    {
        bool a = Gamepad.GetButtonDown(GamepadButton.A), b = Gamepad.GetButtonDown(GamepadButton.B);
        return new ControlIntents
        {
            confirm = a,
            cancel = b,
            menu = Gamepad.GetButtonDown(GamepadButton.START),
            next = a,
            undo = b,
            turnLeft = Gamepad.GetButtonDown(GamepadButton.LEFT_SHOULDER),
            turnRight = Gamepad.GetButtonDown(GamepadButton.RIGHT_SHOULDER),
            swipe = _aim.Step(Gamepad.stick, Gamepad.GetButton(GamepadButton.DPAD_UP), Gamepad.GetButton(GamepadButton.DPAD_DOWN),
                Gamepad.GetButton(GamepadButton.DPAD_LEFT), Gamepad.GetButton(GamepadButton.DPAD_RIGHT), _dt),
        };
    }

    public static ControlIntents operator |(ControlIntents _a, ControlIntents _b) => new()
    {
        confirm = _a.confirm || _b.confirm,
        cancel = _a.cancel || _b.cancel,
        menu = _a.menu || _b.menu,
        next = _a.next || _b.next,
        undo = _a.undo || _b.undo,
        retry = _a.retry || _b.retry,
        hint = _a.hint || _b.hint,
        turnLeft = _a.turnLeft || _b.turnLeft,
        turnRight = _a.turnRight || _b.turnRight,
        curtainRetry = _a.curtainRetry || _b.curtainRetry,
        curtainBrowser = _a.curtainBrowser || _b.curtainBrowser,
        swipe = _a.swipe != SwipeDirection.None ? _a.swipe : _b.swipe,
    };
}
