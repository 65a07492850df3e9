namespace Morvane.Rules.Lines;

/// <summary>One command of a line of play: the grid cell (row, column) of the square whose top cube it acts on, and what it does.</summary>
public readonly record struct LineCommand(int row, int column, LineCommandKind kind)
{
    public static readonly LineCommand RESUME = new(0, 0, LineCommandKind.RESUME);

    /// <summary>A counted move or a platform slide, as opposed to a booster use or a resume.</summary>
    public bool IsStep => kind <= LineCommandKind.LIFT_DOWN;
}
