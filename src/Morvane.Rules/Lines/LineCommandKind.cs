namespace Morvane.Rules.Lines;

/// <summary>What one command of a line of play does. The first six share their numbers with the model's steps.</summary>
public enum LineCommandKind : byte
{
    UP, DOWN, LEFT, RIGHT, LIFT_UP, LIFT_DOWN,
    /// <summary>The add-cube booster puts its box on the square's tower.</summary>
    ADD_BOX,
    /// <summary>The remove-cube booster takes the box off the top of the square's tower.</summary>
    REMOVE_BOX,
    /// <summary>Not a command: the level was left and resumed from its snapshot here.</summary>
    RESUME,
}
