using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Level;
using Morvane.Game.Shell;

namespace Morvane.Game.Board;

/// <summary>A movable cube: it stands in a tower on a square and slides from cell to cell.</summary>
public class Piece : CubeTile
{
    /// <summary>Seconds per grid step.</summary>
    public const float TIME_TO_SQUARE = 0.125f;

    /// <summary>Raised when a piece has arrived on a square by its own move.</summary>
    public static event Action<Piece, Square> OnMoveToSquareComplete = delegate { };

    public static void ResetStatics() => OnMoveToSquareComplete = delegate { };

    public Piece() { type = CubeTileType.PIECE; }

    public bool IsPlayer() => subtype == CubeTileSubtype.PLAYER;
    public bool IsBox() => subtype == CubeTileSubtype.BOX;
    public bool IsYellowPlayer() => subtype == CubeTileSubtype.PLAYER && color == CubeTileColor.YELLOW;
    public bool IsPurplePlayer() => subtype == CubeTileSubtype.PLAYER && color == CubeTileColor.PURPLE;

    /// <summary>Index in its tower, or −1.</summary>
    public int GetMyIndexPiece() => myTower.IndexOf(this);

    public bool IsSelected() => BoardManager.currPiece != null && BoardManager.currPiece.objectName == objectName;

    public bool CanBeSelected()
    {
        if (LevelManager.state != LevelStateTypes.PLAYING) return false;
        if (animating || BoardManager.pendingAnimations > 0) return false;
        if (IsSelected()) return false;
        var tower = myTower;
        if (tower.Count >= 2 && tower.IndexOf(this) == 0) return false;
        return true;
    }

    public bool CanMove() => !animating && BoardManager.pendingAnimations <= 0;

    /// <summary>Switches the selection outline of the piece's display cube.</summary>
    public void SetOutline(bool _on)
    {
        var r = cube?.GetComponent<MeshRenderer>();
        if (r != null) r.outline = _on;
    }

    /// <summary>Slides the piece onto _destSquare when the rules allow it; false when they do not.</summary>
    public bool MoveTo(Square _destSquare)
    {
        if (!CanMove() || !BoardManager.CanMoveTo(this, mySquare, _destSquare)) return false;
        if (this is PiecePurple purple && !purple.CheckAdvance(_destSquare)) return false;

        SoundManager.Play("slide_cube");
        animating = true;
        BoardManager.pendingAnimations++;
        Tweens.Kill(sceneObject);
        sceneObject.localScale = Vector3.One;

        int cells = Math.Abs(_destSquare.row - row) + Math.Abs(_destSquare.column - column);
        // At its floor, not its height now: the move may cut short the dip of the selection.
        var to = new Vector3(_destSquare.localPosition.X, floor, _destSquare.localPosition.Z);
        sceneObject.TweenLocalMove(to, cells * TIME_TO_SQUARE).OnComplete(() => OnCompleteMoveTo(_destSquare));
        return true;
    }

    public const float BUMP_DISTANCE = 0.14f;
    public const float BUMP_OUT = 0.06f;
    public const float BUMP_BACK = 0.12f;

    /// <summary>A refused move: the cube nudges toward where it was sent and springs back, with a soft knock, so
    /// the player sees the move was heard and refused. It takes no input time.</summary>
    public void Bump(int _rowStep, int _columnStep)
    {
        if (!CanMove()) return;
        SoundManager.Play("bump");
        Tweens.Kill(sceneObject);
        var home = new Vector3(BoardManager.CellX(column), floor, BoardManager.CellZ(row));
        // Rows run towards −z, columns towards +x.
        var toward = new Vector3(_columnStep, 0, -_rowStep) * BUMP_DISTANCE;
        sceneObject.localPosition = home;
        sceneObject.TweenLocalMove(home + toward, BUMP_OUT).SetEase(Ease.OutQuad);
        sceneObject.TweenLocalMove(home, BUMP_BACK).SetEase(Ease.OutBack).SetDelay(BUMP_OUT);
    }

    /// <summary>Arrival: change towers, tell the tutorial, exit through a goal or count and save the move.</summary>
    public void OnCompleteMoveTo(Square _destSquare)
    {
        var old = BoardManager.GetTower(row, column);
        old?.Remove(this);
        row = _destSquare.row;
        column = _destSquare.column;

        _destSquare.sceneObject.StepFloating(_destSquare.floor);
        var tower = myTower;
        tower.Add(this);
        foreach (var p in tower) if (p != null) p.sceneObject.StepFloating(p.floor);

        OnMoveToSquareComplete(this, _destSquare);

        if (_destSquare is SquareGoal goal)
        {
            eliminated = true;
            goal.ExitPiece(this);
            return;
        }

        if (IsSelected()) MovesManager.AddMove(true);

        animating = false;
        BoardManager.pendingAnimations--;

        var square = mySquare;
        if (square is SquareLift lift) lift.IluminateCurrentFloor();
        else if (square != null && square.IsGreenFloor())
        {
            if (this is PieceGreen green) green.FindInvisibleSquares();
            else
            {
                SoundManager.Play("error");
                sceneObject.ShakePosition();
            }
        }
    }

    /// <summary>Rides along with its lift to the place above lift floor _floor that its index gives it.</summary>
    public void GoToFloor(int _floor, float _time)
    {
        int target = _floor + GetMyIndexPiece() + 1;
        if (floor == target) return;
        animating = true;
        BoardManager.pendingAnimations++;
        Tweens.Kill(sceneObject);
        sceneObject.TweenLocalMoveY(target, _time).OnComplete(() => OnCompleteGoToFloor(target));
    }

    public void OnCompleteGoToFloor(int _floor)
    {
        floor = _floor;
        animating = false;
        BoardManager.pendingAnimations--;
        if (IsSelected()) MovesManager.AddMove(true);
    }

    /// <summary>Pieces never drop; moves onto lower surfaces are refused by the walkability rule.</summary>
    public void Fall(Vector3 _direction) { }
}
