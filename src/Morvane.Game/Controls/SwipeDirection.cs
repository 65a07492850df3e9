namespace Morvane.Game.Controls;

/// <summary>The eight screen directions of a swipe, and none (a press or a release).</summary>
public enum SwipeDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
    UpRight = 4,
    UpLeft = 5,
    DownRight = 6,
    DownLeft = 7,
    None = 8,
}
