/*
 * Combines with the subtype to tell cubes apart; a goal admits only pieces of its own colour.
 */
namespace Morvane.Game.Board;

public enum CubeTileColor
{
    NONE = 0,
    YELLOW = 1,
    PURPLE = 2,
    CYAN = 3,
    GREEN = 4,
    GREY = 5,
}
