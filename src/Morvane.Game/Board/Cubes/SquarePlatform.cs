using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Shell;

namespace Morvane.Game.Board;

/// <summary>A square that slides its tower one cell along a row or a column, within one cell of its designed place.</summary>
public class SquarePlatform : Square
{
    public const float TIME_TO_MOVE = 0.2f;

    public int upRow;
    public int middleRow;
    public int downRow;
    public int leftColumn;
    public int middleColumn;
    public int rightColumn;

    public SquarePlatform() { subtype = CubeTileSubtype.PLATFORM; }

    public override void Init()
    {
        base.Init();
        SetRange(row, column);
    }

    /// <summary>One cell either way of (_row, _column).</summary>
    public void SetRange(int _row, int _column)
    {
        upRow = _row - 1;
        middleRow = _row;
        downRow = _row + 1;
        leftColumn = _column - 1;
        middleColumn = _column;
        rightColumn = _column + 1;
    }

    private bool CanSlide()
    {
        if (animating || BoardManager.pendingAnimations > 0) return false;
        var top = myTopOfTheTower;
        return top != null && top.IsYellowPlayer();
    }

    public bool CheckMoveToRow(int _row) => CanSlide() && _row != row && _row >= upRow && _row <= downRow;
    public bool CheckMoveToColumn(int _column) =>
        CanSlide() && _column != column && _column >= leftColumn && _column <= rightColumn;

    public void MoveToRow(int _row)
    {
        if (!CheckMoveToRow(_row)) { ShakeAll(); return; }
        float z = BoardManager.CellZ(_row);
        Slide((_p, _f) => new Vector3(_p.X, _f, z), Math.Abs(row - _row) * TIME_TO_MOVE, _row, column);
    }

    public void MoveToColumn(int _column)
    {
        if (!CheckMoveToColumn(_column)) { ShakeAll(); return; }
        float x = BoardManager.CellX(_column);
        Slide((_p, _f) => new Vector3(x, _f, _p.Z), Math.Abs(column - _column) * TIME_TO_MOVE, row, _column);
    }

    public void MoveUp() => MoveToRow(row - 1);
    public void MoveDown() => MoveToRow(row + 1);
    public void MoveLeft() => MoveToColumn(column - 1);
    public void MoveRight() => MoveToColumn(column + 1);

    /// <summary>Slides to _target(position, floor). The height is the floor, not where the cube is now: a slide
    /// cuts short the dip of a selection, and the cube must not stay sunk.</summary>
    private void Slide(Func<Vector3, float, Vector3> _target, float _time, int _row, int _column)
    {
        animating = true;
        BoardManager.pendingAnimations++;
        Tweens.Kill(sceneObject);
        sceneObject.TweenLocalMove(_target(sceneObject.localPosition, floor), _time).OnComplete(() => OnCompleteMove(_row, _column));
        foreach (var p in myTower)
        {
            if (p == null) continue;
            Tweens.Kill(p.sceneObject);
            p.sceneObject.TweenLocalMove(_target(p.sceneObject.localPosition, p.floor), _time);
        }
    }

    private void ShakeAll()
    {
        sceneObject.ShakePosition();
        foreach (var p in myTower) if (p != null) p.sceneObject.ShakePosition();
    }

    /// <summary>The platform and its tower now belong to cell (_row, _column); the old cell is left empty.</summary>
    public void OnCompleteMove(int _row, int _column)
    {
        var tower = myTower;
        BoardManager.SetSquare(row, column, null);
        BoardManager.SetTower(row, column, new List<Piece?>());
        BoardManager.SetSquare(_row, _column, this);
        BoardManager.SetTower(_row, _column, tower);
        row = _row;
        column = _column;
        foreach (var p in tower)
        {
            if (p == null) continue;
            p.row = _row;
            p.column = _column;
        }
        animating = false;
        BoardManager.pendingAnimations--;
    }
}
