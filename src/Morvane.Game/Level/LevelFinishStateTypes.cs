/*
 * Tells why play ended; NONE means that it has not.
 */
namespace Morvane.Game.Level;

public enum LevelFinishStateTypes
{
    NONE = 0,
    COMPLETED = 1,
    TIMEOUT = 2,
    MOVESOUT = 3,
}
