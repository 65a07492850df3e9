namespace Morvane.Rules.MapText;

/// <summary>The sections of the map texts, by their position in the text.</summary>
public enum BoardCubes
{
    CENTER = 0,
    FLOOR = 1,
    BLOCK = 2,
    LIFT = 3,
    YELLOW_GOAL = 4,
    PURPLE_GOAL = 5,
    BOX = 6,
    YELLOW_PLAYER = 7,
    PURPLE_PLAYER = 8,
    /// <summary>After the nine, in partial maps only: the cell each platform stands on now.</summary>
    PLATFORM = 9,
}
