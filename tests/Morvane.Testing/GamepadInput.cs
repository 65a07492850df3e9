using System.Numerics;
using Morvane.Engine;

namespace Morvane.Testing;

/// <summary>A game controller in the harness: buttons pressed and let go, the stick leant and let back.</summary>
public static class GamepadInput
{
    /// <summary>A press: down for one frame, up the next.</summary>
    public static void PressPad(this GameHarness _h, GamepadButton _b)
    {
        _h.Feed(() => Gamepad.Press(_b));
        _h.Frame();
        _h.Feed(() => Gamepad.Release(_b));
        _h.Frame();
    }

    public static void HoldPad(this GameHarness _h, GamepadButton _b) => _h.Feed(() => Gamepad.Press(_b));

    public static void ReleasePad(this GameHarness _h, GamepadButton _b) => _h.Feed(() => Gamepad.Release(_b));

    /// <summary>The stick leant to _value for _frames frames, then back to the middle for one.</summary>
    public static void Lean(this GameHarness _h, Vector2 _value, int _frames = 6)
    {
        for (int i = 0; i < _frames; i++)
        {
            _h.Feed(() => Gamepad.SetStick(_value));
            _h.Frame();
        }
        _h.Feed(() => Gamepad.SetStick(Vector2.Zero));
        _h.Frame();
    }
}
