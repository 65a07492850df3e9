using Morvane.Engine;
using Morvane.Game.Shell;

namespace Morvane.Game.Board;

/// <summary>A static cube that pieces stand on.</summary>
public class Square : CubeTile
{
    public const string GLOW_MATERIAL = "Materials/Squares/SquareGreenGlowMaterial";

    public Square()
    {
        type = CubeTileType.SQUARE;
        subtype = CubeTileSubtype.FLOOR;
    }

    /// <summary>Also renames the square after its cell: base_row_column_floor.</summary>
    public override void Init()
    {
        base.Init();
        sceneObject.name = BaseName(sceneObject.name) + "_" + row + "_" + column + "_" + floor;
    }

    /// <summary>Surface height: the floor of the top piece of the tower, or the square's own floor.</summary>
    public int SurfaceFloor()
    {
        var top = myTopOfTheTower;
        return top != null ? top.floor : floor;
    }

    /// <summary>Whether _piece, standing on _srcSquare, may step onto this square.</summary>
    public bool CheckWalkable(Piece _piece, Square? _srcSquare)
    {
        if (animating) return false;
        if (IsHidden())
        {
            bool fromGreen = _srcSquare != null && _srcSquare.IsGreenFloor();
            if (!(_piece.IsGreenPlayer() && fromGreen))
            {
                if (fromGreen) _piece.sceneObject.ShakePosition();
                return false;
            }
        }
        if (IsGoal() && color != _piece.color) return false;
        if (floor >= _piece.floor) return false;
        if (_piece.IsPurplePlayer()) return true;
        return _piece.floor == floor + myTower.Count + 1;
    }

    /// <summary>Lights the square with the green glow material.</summary>
    public void Iluminate()
    {
        var r = cube?.GetComponent<MeshRenderer>();
        if (r != null) r.material = CubeMaterials.Copy(GLOW_MATERIAL);
    }

    /// <summary>Drops the square when it has a physics body; our squares have none, so it stays.</summary>
    public void Fall()
    {
        var body = sceneObject.GetComponent<FallingBody>();
        if (body == null) return;
        body.useGravity = true;
        if (mySquare == this) mySquare = null;
    }

    public virtual void EnableOnArrivePiece() { }
    public virtual void DisableOnLeavePiece() { }
}
