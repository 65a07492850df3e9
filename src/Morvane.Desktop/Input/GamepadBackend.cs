/*
 * Passes one controller's buttons and left stick from raylib to the engine's Gamepad each time
 * Feed is called. Buttons go through the BUTTONS table as press and release events, while the
 * stick is sent as a position on every call. The connection state is remembered between calls, so
 * connecting and disconnecting are each handled once, when they happen.
 */
using System.Numerics;
using Morvane.Engine;
using Raylib_cs;
using PadButton = Morvane.Engine.GamepadButton;
using RayButton = Raylib_cs.GamepadButton;

namespace Morvane.Desktop.Input;

/// <summary>Feeds the engine's Gamepad from raylib's first controller once per frame (after the keys).</summary>
internal static class GamepadBackend
{
    private const int PAD = 0;

    /// <summary>
    /// Pairs buttons by place, the lowest of the right-hand four being A. A button missing here is
    /// neither fed nor released on disconnection.
    /// </summary>
    private static readonly (RayButton ray, PadButton pad)[] BUTTONS =
    {
        (RayButton.RightFaceDown, PadButton.A), (RayButton.RightFaceRight, PadButton.B),
        (RayButton.RightFaceLeft, PadButton.X), (RayButton.RightFaceUp, PadButton.Y),
        (RayButton.LeftTrigger1, PadButton.LEFT_SHOULDER), (RayButton.RightTrigger1, PadButton.RIGHT_SHOULDER),
        (RayButton.MiddleLeft, PadButton.BACK), (RayButton.MiddleRight, PadButton.START),
        (RayButton.LeftFaceUp, PadButton.DPAD_UP), (RayButton.LeftFaceDown, PadButton.DPAD_DOWN),
        (RayButton.LeftFaceLeft, PadButton.DPAD_LEFT), (RayButton.LeftFaceRight, PadButton.DPAD_RIGHT),
    };

    private static bool wasAvailable;

    public static void Feed()
    {
        bool available = Raylib.IsGamepadAvailable(PAD);
        if (available != wasAvailable)
        {
            Log.Info(available ? $"game controller connected: {Raylib.GetGamepadName_(PAD)}" : "game controller disconnected");
            wasAvailable = available;
            if (!available)
            {
                // Feed returns early while no controller is there, so a button held at that moment
                // would stay down in the engine without this release.
                foreach (var (_, pad) in BUTTONS) Gamepad.Release(pad);
                Gamepad.SetStick(Vector2.Zero);
            }
        }
        if (!available) return;
        foreach (var (ray, pad) in BUTTONS)
        {
            if (Raylib.IsGamepadButtonPressed(PAD, ray)) Gamepad.Press(pad);
            if (Raylib.IsGamepadButtonReleased(PAD, ray)) Gamepad.Release(pad);
        }
        // raylib's stick y grows downwards; the engine's grows upwards, as the screen's does.
        Gamepad.SetStick(new Vector2(Raylib.GetGamepadAxisMovement(PAD, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(PAD, GamepadAxis.LeftY)));
    }
}
