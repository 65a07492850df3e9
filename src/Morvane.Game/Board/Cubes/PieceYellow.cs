namespace Morvane.Game.Board;

/// <summary>The yellow player: the only piece lifts and platforms obey.</summary>
public class PieceYellow : Piece
{
    public PieceYellow() { subtype = CubeTileSubtype.PLAYER; color = CubeTileColor.YELLOW; }
    protected override bool InitAtStart => true;
}
