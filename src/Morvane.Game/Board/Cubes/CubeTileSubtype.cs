/*
 * Gives a cube's role, set in constructors and tested by the CubeTile predicates, often together
 * with colour.
 */
namespace Morvane.Game.Board;

public enum CubeTileSubtype
{
    NONE = 0,
    FLOOR = 1,
    BLOCK = 2,
    GOAL = 3,
    DUMMY = 4,
    LIFT = 5,
    PLATFORM = 6,
    BOX = 7,
    PLAYER = 8,
}
