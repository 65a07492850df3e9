namespace Morvane.Game.Boosters;

/// <summary>The paid aids; the names are also what the server is told.</summary>
public enum BoosterType
{
    NONE = 0,
    ADD_CUBE = 1,
    REMOVE_CUBE = 2,
    SOLVED_MAP = 3,
    UNDO_MAP = 4,
    RETRY_MAP = 5,
    CONTINUE_MAP = 6,
    /// <summary>The next command of a shortest line from the current position.</summary>
    HINT = 7,
}
