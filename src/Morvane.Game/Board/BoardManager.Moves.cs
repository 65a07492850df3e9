using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.Shell;
using Morvane.Rules.Lines;

namespace Morvane.Game.Board;

// Selection and the swipes that move the selected piece.
public sealed partial class BoardManager
{
    /// <summary>Grid steps in turning order: Up, Right, Down, Left (row, column).</summary>
    private static readonly (int row, int column)[] steps = { (-1, 0), (0, 1), (1, 0), (0, -1) };

    /// <summary>The grid step of a diagonal swipe in view _view, or null for any other direction.</summary>
    public static (int row, int column)? GridStep(SwipeDirection _direction, int _view)
    {
        int i = _direction switch
        {
            SwipeDirection.UpRight => 0,
            SwipeDirection.DownRight => 1,
            SwipeDirection.DownLeft => 2,
            SwipeDirection.UpLeft => 3,
            _ => -1,
        };
        if (i < 0) return null;
        return steps[(i + (_view % 4 + 4) % 4) % 4];
    }

    /// <summary>Selects _piece (a tap on it); _normal, the tapped face, is not needed.</summary>
    public static void SelectPiece(Piece _piece, Vector3 _normal)
    {
        if (!_piece.CanBeSelected()) return;
        UnselectPiece(currPiece);
        SoundManager.Play("select_cube");
        currPiece = _piece;
        if (pieceSelection != null)
        {
            pieceSelection.SetParent(_piece.sceneObject, false);
            pieceSelection.localPosition = Vector3.Zero;
            pieceSelection.localRotation = Quaternion.Identity;
            pieceSelection.SetVisible();
        }
        _piece.SetOutline(true);
        _piece.sceneObject.BoingScale();
        var square = _piece.mySquare;
        square?.sceneObject.StepFloating(square.floor);
        foreach (var p in _piece.myTower) if (p != null) p.sceneObject.StepFloating(p.floor);
        OnSelectPiece(_piece);
    }

    public static void UnselectPiece(Piece? _piece)
    {
        if (_piece == null) return;
        if (pieceSelection != null)
        {
            pieceSelection.SetInvisible();
            var group = PiecesGroup();
            if (group != null) pieceSelection.SetParent(group, false);
        }
        _piece.SetOutline(false);
        currPiece = null;
    }

    /// <summary>A swipe: diagonals move the selected piece one cell, Up and Down ride its lift.</summary>
    public static void OnSwipe(SwipeData _data)
    {
        if (LevelManager.state != LevelStateTypes.PLAYING || RotateMapManager.dragging) return;
        var piece = currPiece;
        if (piece == null || pendingAnimations > 0) return;

        // Every command the board takes starts an animation; those are the ones the line of play keeps.
        int before = pendingAnimations;
        int row = piece.row, column = piece.column;
        var kind = Command(piece, _data);
        if (kind is { } k && pendingAnimations > before) PlayLine.Add(new LineCommand(row, column, k));
    }

    /// <summary>Carries out a swipe on the selected piece; the command it stands for, or null for none.</summary>
    private static LineCommandKind? Command(Piece _piece, SwipeData _data)
    {
        if (_data.direction is SwipeDirection.Up or SwipeDirection.Down)
        {
            bool up = _data.direction == SwipeDirection.Up;
            if (_piece.mySquare is SquareLift lift) lift.GoToFloor(lift.floor + (up ? 1 : -1));
            return up ? LineCommandKind.LIFT_UP : LineCommandKind.LIFT_DOWN;
        }
        var step = GridStep(_data.direction, currView);
        if (step == null) return null;

        var (dr, dc) = step.Value;
        var kind = dr < 0 ? LineCommandKind.UP : dr > 0 ? LineCommandKind.DOWN : dc < 0 ? LineCommandKind.LEFT : LineCommandKind.RIGHT;
        int r = _piece.row + dr, c = _piece.column + dc;
        if (!IsInGrid(r, c)) { _piece.Bump(dr, dc); return null; }
        var dest = squares[r][c];
        if (dest != null)
        {
            // A wall, a higher square, a push with nowhere to go.
            if (!_piece.MoveTo(dest)) _piece.Bump(dr, dc);
            return kind;
        }

        var own = _piece.mySquare;
        if (own == null) return null;
        if (own.IsGreenFloor()) _piece.sceneObject.ShakePosition();
        else if (own is SquarePlatform platform)
        {
            if (dr < 0) platform.MoveUp();
            else if (dr > 0) platform.MoveDown();
            else if (dc < 0) platform.MoveLeft();
            else platform.MoveRight();
        }
        else _piece.Bump(dr, dc);
        return kind;
    }

    /// <summary>Whether _piece on _srcSquare may slide onto _destSquare: walkable, another cell, same row or column.</summary>
    public static bool CanMoveTo(Piece _piece, Square? _srcSquare, Square? _destSquare)
    {
        if (_destSquare == null || !_destSquare.CheckWalkable(_piece, _srcSquare)) return false;
        if (_destSquare.row == _piece.row && _destSquare.column == _piece.column) return false;
        return _destSquare.row == _piece.row || _destSquare.column == _piece.column;
    }

    /// <summary>Ends every square's animation and puts each lift back on its middle floor (before a reload).</summary>
    public static void TakeLiftsToTheMiddleFloor()
    {
        foreach (var tile in AllCubes())
        {
            if (tile is not Square square) continue;
            Tweens.Complete(square.sceneObject);
            if (square is SquareLift lift)
            {
                lift.localPosition = new Vector3(lift.initPosition.X, lift.middleFloor, lift.initPosition.Z);
                lift.floor = lift.middleFloor;
                lift.IluminateCurrentFloor();
            }
        }
    }
}
