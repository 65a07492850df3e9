namespace Morvane.Rules.Model;

/// <summary>A command of the player: select the top piece of a square's tower and swipe.</summary>
public enum Step : byte { UP, DOWN, LEFT, RIGHT, LIFT_UP, LIFT_DOWN }
