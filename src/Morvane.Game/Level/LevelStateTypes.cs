/*
 * Names a level's phases as single values, not combinable flags.
 */
namespace Morvane.Game.Level;

public enum LevelStateTypes
{
    /// <summary>
    /// Zero, so an unassigned field starts here.
    /// </summary>
    INTRO = 0,
    PLAYING = 1,
    PAUSE = 2,
    FINISH = 3,
}
