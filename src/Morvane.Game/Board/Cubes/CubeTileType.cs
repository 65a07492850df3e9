/*
 * Separates squares from the pieces standing on them; the Square and Piece constructors set it.
 */
namespace Morvane.Game.Board;

public enum CubeTileType
{
    NONE = 0,
    SQUARE = 1,
    PIECE = 2,
}
