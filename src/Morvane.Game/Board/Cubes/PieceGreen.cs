using Morvane.Game.Shell;

namespace Morvane.Game.Board;

/// <summary>The green player: walks onto hidden squares from a green floor and reveals its neighbours there.</summary>
public class PieceGreen : Piece
{
    public PieceGreen() { subtype = CubeTileSubtype.PLAYER; color = CubeTileColor.GREEN; }
    protected override bool InitAtStart => true;

    /// <summary>Grows the squares below, above, right and left of it to full size.</summary>
    public void FindInvisibleSquares()
    {
        Reveal(row + 1, column);
        Reveal(row - 1, column);
        Reveal(row, column + 1);
        Reveal(row, column - 1);
    }

    private static void Reveal(int _row, int _column)
    {
        var s = BoardManager.GetSquare(_row, _column);
        if (s != null) s.sceneObject.BoingScaleDefault();
    }
}
