using Morvane.Engine;
using Morvane.Game.Shell;

namespace Morvane.Game.Board;

/// <summary>The purple player: pushes the stack in front of it along a row or column to the next resting place.</summary>
public class PiecePurple : PieceYellow
{
    /// <summary>How far beyond the destination a push may look for a landing square.</summary>
    public const int MAX_PUSH = 49;

    public PiecePurple() { subtype = CubeTileSubtype.PLAYER; color = CubeTileColor.PURPLE; }

    /// <summary>Whether the purple may move onto _destSquare; performs the push first when one is needed.</summary>
    public bool CheckAdvance(Square _destSquare)
    {
        int p = floor;
        int s = _destSquare.SurfaceFloor();
        if (s == p - 1) return true;
        if (s < p - 1) return false;

        int dr = Math.Sign(_destSquare.row - row), dc = Math.Sign(_destSquare.column - column);
        var chain = new List<Square> { _destSquare };
        bool landed = false;
        for (int k = 1; k <= MAX_PUSH; k++)
        {
            int r = _destSquare.row + dr * k, c = _destSquare.column + dc * k;
            if (!BoardManager.IsInGrid(r, c)) return false;
            var q = BoardManager.GetSquare(r, c);
            if (q == null || !CheckSubAdvance(q)) return false;
            chain.Add(q);
            if (q.SurfaceFloor() == p - 1) { landed = true; break; }
        }
        if (!landed) return false;

        for (int j = chain.Count - 2; j >= 0; j--) PushPieces(chain[j], chain[j + 1]);
        return true;
    }

    /// <summary>Whether a square beyond the destination can take part in a push.</summary>
    public bool CheckSubAdvance(Square? _square)
    {
        int p = floor;
        if (_square == null || _square.floor >= p || _square.IsGoal()) return false;
        if (_square.IsHidden()) return false;
        if (_square.floor == p - 1) return true;
        var top = _square.myTopOfTheTower;
        if (top == null) return false;
        return top.floor >= p - 1;
    }

    /// <summary>Moves the pieces of _square at or above the pusher's level onto _nextSquare, keeping their order.</summary>
    public void PushPieces(Square _square, Square _nextSquare)
    {
        var from = _square.myTower;
        var to = _nextSquare.myTower;
        int n = to.Count;
        for (int i = from.Count - 1; i >= 0; i--)
        {
            var piece = from[i];
            if (piece == null || piece.floor < floor) continue;
            Tweens.Kill(piece.sceneObject);
            var target = new System.Numerics.Vector3(_nextSquare.localPosition.X, piece.floor, _nextSquare.localPosition.Z);
            piece.sceneObject.TweenLocalMove(target, TIME_TO_SQUARE).OnComplete(() => OnCompleteMoveTo(piece));
            from.RemoveAt(i);
            piece.row = _nextSquare.row;
            piece.column = _nextSquare.column;
            to.Insert(n, piece);
        }
    }

    /// <summary>A pushed piece has arrived.</summary>
    public void OnCompleteMoveTo(Piece _piece)
    {
        _piece.sceneObject.StepFloating(_piece.floor);
        var square = _piece.mySquare;
        if (square == null) return;
        if (!Tweens.IsTweening(square.sceneObject)) square.sceneObject.StepFloating(square.floor);
        if (_piece.myTopOfTheTower != _piece) return;
        if (square is SquareLift lift) lift.IluminateCurrentFloor();
        else if (square.IsGreenFloor())
        {
            if (_piece is PieceGreen green) green.FindInvisibleSquares();
            else _piece.sceneObject.ShakePosition();
        }
    }
}
