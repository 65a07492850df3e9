using Morvane.Rules.MapText;

namespace Morvane.Game.Board;

/// <summary>A box: moves by the plain rule and never counts toward completion.</summary>
public class PieceBox : Piece
{
    public PieceBox() { subtype = CubeTileSubtype.BOX; color = CubeTileColor.CYAN; }
    protected override bool InitAtStart => true;

    /// <summary>The parked add-box is the last cube to start: its Init starts the level.</summary>
    public override void Init()
    {
        base.Init();
        if (MapCells.IsParkedAddBox(objectName, localPosition.Z)) BoardManager.StartDelayed();
    }
}
