namespace Morvane.Rules.Lines;

public enum LineOutcome
{
    /// <summary>The line ends with every player home.</summary>
    SOLVED,
    /// <summary>Every command was played but the level is not solved.</summary>
    NOT_SOLVED,
    /// <summary>A command the board refuses (a step through a wall, a cell with no cube, a command after the end).</summary>
    REFUSED,
    /// <summary>More booster uses of a kind than were approved.</summary>
    UNAPPROVED_BOOSTER,
}
