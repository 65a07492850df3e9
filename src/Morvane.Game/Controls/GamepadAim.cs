using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game.Controls;

/// <summary>
/// Turns the controller's left stick or D-pad into one swipe per push, as the arrow keys give them: the four
/// diagonals slide the selected cube (up-right, up-left, down-right, down-left on screen), straight up and down
/// ride a lift. A diagonal counts at once; straight up or down only once held for HOLD_SECONDS, so the first of two
/// D-pad buttons pressed together for a diagonal never rides a lift on its own. The next push counts once the
/// stick has come back to the middle (or the D-pad is let go).
/// </summary>
public sealed class GamepadAim
{
    /// <summary>How far the stick must lean to count, and how far back it must come to count again.</summary>
    public const float LEAN = 0.6f, REST = 0.3f;
    public const float HOLD_SECONDS = 0.08f;

    private SwipeDirection leaning = SwipeDirection.None;
    private float heldFor;
    private bool spent;

    /// <summary>One frame of aim: the swipe this push gives now, or None.</summary>
    public SwipeDirection Step(Vector2 _stick, bool _up, bool _down, bool _left, bool _right, float _dt)
    {
        var pad = new Vector2((_right ? 1 : 0) - (_left ? 1 : 0), (_up ? 1 : 0) - (_down ? 1 : 0));
        float lean = _stick.Length();
        Vector2 aim = pad != Vector2.Zero ? pad : lean >= LEAN ? _stick : Vector2.Zero;
        bool resting = pad == Vector2.Zero && lean < REST;
        if (resting)
        {
            leaning = SwipeDirection.None;
            spent = false;
            return SwipeDirection.None;
        }
        var dir = aim == Vector2.Zero ? SwipeDirection.None : Sector(aim);
        if (dir != leaning)
        {
            leaning = dir;
            heldFor = 0;
        }
        else heldFor += _dt;
        if (spent || dir == SwipeDirection.None) return SwipeDirection.None;
        bool diagonal = dir is SwipeDirection.UpRight or SwipeDirection.UpLeft or SwipeDirection.DownRight or SwipeDirection.DownLeft;
        if (!diagonal && heldFor < HOLD_SECONDS) return SwipeDirection.None;
        spent = true;
        return dir;
    }

    /// <summary>The eighth of the circle the aim points into: diagonals, straight up and down; left and right give nothing.</summary>
    public static SwipeDirection Sector(Vector2 _aim)
    {
        float deg = MathF.Atan2(_aim.Y, _aim.X) * MathUtil.RAD2DEG;
        if (deg < 0) deg += 360;
        int eighth = (int)MathF.Floor((deg + 22.5f) / 45f) % 8;
        return eighth switch
        {
            1 => SwipeDirection.UpRight,
            2 => SwipeDirection.Up,
            3 => SwipeDirection.UpLeft,
            5 => SwipeDirection.DownLeft,
            6 => SwipeDirection.Down,
            7 => SwipeDirection.DownRight,
            _ => SwipeDirection.None,
        };
    }
}
