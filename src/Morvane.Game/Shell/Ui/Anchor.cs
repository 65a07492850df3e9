namespace Morvane.Game.Shell.Ui;

/// <summary>Where a widget hangs in its parent; its pivot is the same point of itself.</summary>
public enum Anchor
{
    CENTER, TOP, BOTTOM, LEFT, RIGHT, TOP_LEFT, TOP_RIGHT, BOTTOM_LEFT, BOTTOM_RIGHT,
}
