namespace Morvane.Game.Level.Search;

/// <summary>Where a search of the positions reachable from the board stands.</summary>
public enum SearchOutcome
{
    RUNNING = 0,
    /// <summary>A solved position is reachable; a line search also knows its first command.</summary>
    SOLVABLE = 1,
    /// <summary>Every reachable position was seen and none is solved.</summary>
    DEAD = 2,
    /// <summary>The time or memory budget ran out first: nothing is known.</summary>
    OUT_OF_BUDGET = 3,
    CANCELLED = 4,
}
