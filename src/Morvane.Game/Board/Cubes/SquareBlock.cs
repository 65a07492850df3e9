namespace Morvane.Game.Board;

/// <summary>A block never enters the grid: its cell reads as empty and nothing moves onto it.</summary>
public class SquareBlock : Square
{
    public SquareBlock() { subtype = CubeTileSubtype.BLOCK; color = CubeTileColor.GREY; }
    protected override bool InitAtStart => true;
}
