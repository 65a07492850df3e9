/*
 * A plain grey floor that opts into Init at Start, which derives its cell from its position.
 */
namespace Morvane.Game.Board;

public class SquareFloorGrey : Square
{
    public SquareFloorGrey() { subtype = CubeTileSubtype.FLOOR; color = CubeTileColor.GREY; }
    protected override bool InitAtStart => true;
}
