using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Content;
using Morvane.Game.Level;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Rules.Levels;

namespace Morvane.Game.Board;

// The grid: geometry, board order and the rebuild from the cubes as they stand.
public sealed partial class BoardManager
{
    /// <summary>The goal of each colour that counts (the last one in board order).</summary>
    private static readonly Dictionary<CubeTileColor, SquareGoal> rememberedGoals = new();

    public static int yMax => Math.Max(cellOriginY, cellOriginY + cellHeight);
    public static CellRect cellRect => new(cellOriginX, cellOriginY, cellWidth, cellHeight);

    public static void SetCellRect(CellRect _rect)
    {
        cellOriginX = _rect.originX;
        cellOriginY = _rect.originY;
        cellWidth = _rect.width;
        cellHeight = _rect.height;
    }

    /// <summary>Row, column and floor of a board-local position.</summary>
    public static (int row, int column, int floor) CellOf(Vector3 _position)
    {
        int column = (int)MathF.Floor(_position.X) + Math.Abs(cellOriginX);
        int row = yMax - (int)MathF.Floor(_position.Z) - 1;
        return (row, column, (int)_position.Y);
    }

    public static float CellX(int _column) => _column - Math.Abs(cellOriginX) + 0.5f;
    public static float CellZ(int _row) => yMax - _row - 0.5f;

    public static bool IsInGrid(int _row, int _column) =>
        _row >= 0 && _row < squares.Count && _column >= 0 && _column < squares[_row].Count;

    public static Square? GetSquare(int _row, int _column) => IsInGrid(_row, _column) ? squares[_row][_column] : null;

    public static void SetSquare(int _row, int _column, Square? _square)
    {
        if (IsInGrid(_row, _column)) squares[_row][_column] = _square;
    }

    public static List<Piece?>? GetTower(int _row, int _column) =>
        _row >= 0 && _row < pieces.Count && _column >= 0 && _column < pieces[_row].Count ? pieces[_row][_column] : null;

    public static void SetTower(int _row, int _column, List<Piece?> _tower)
    {
        if (_row >= 0 && _row < pieces.Count && _column >= 0 && _column < pieces[_row].Count) pieces[_row][_column] = _tower;
    }

    /// <summary>Every cube in board order: group by group in the board's child order, each in child order.</summary>
    public static List<CubeTile> AllCubes()
    {
        var list = new List<CubeTile>();
        var board = instance?.sceneObject;
        if (board == null) return list;
        for (int g = 0; g < board.childCount; g++)
        {
            var group = board.GetChild(g);
            for (int i = 0; i < group.childCount; i++)
            {
                var so = group.GetChild(i);
                if (so.isDestroyed) continue;
                var tile = so.GetComponent<CubeTile>();
                if (tile != null) list.Add(tile);
            }
        }
        return list;
    }

    public static bool IsParkedAddBox(CubeTile _tile) =>
        Morvane.Rules.MapText.MapCells.IsParkedAddBox(_tile.objectName, _tile.localPosition.Z);

    /// <summary>Rebuilds the grids and the goal counters from the cubes as they stand, and starts play.</summary>
    public static void Init() => TryInit();

    /// <summary>Init that says whether it got through; after a hanging piece nothing more may be saved.</summary>
    private static bool TryInit()
    {
        squares = new List<List<Square?>>(cellHeight);
        pieces = new List<List<List<Piece?>>>(cellHeight);
        for (int r = 0; r < cellHeight; r++)
        {
            var sr = new List<Square?>(cellWidth);
            var pr = new List<List<Piece?>>(cellWidth);
            for (int c = 0; c < cellWidth; c++) { sr.Add(null); pr.Add(new List<Piece?>()); }
            squares.Add(sr);
            pieces.Add(pr);
        }
        numPiecesToExit = 0;
        rememberedGoals.Clear();

        var cubes = AllCubes();
        foreach (var tile in cubes)
        {
            if (tile is not Square square || square.IsBlock()) continue;
            if (!IsInGrid(square.row, square.column))
            {
                Log.Error($"Board: square {square.objectName} lies outside the cell rectangle; left out of the grid");
                continue;
            }
            squares[square.row][square.column] = square;
            if (square is SquareGoal goal && goal.color is CubeTileColor.YELLOW or CubeTileColor.PURPLE or CubeTileColor.GREEN)
            {
                goal.capacity = 0;
                goal.numPiecesExit = 0;
                rememberedGoals[goal.color] = goal;
            }
        }

        foreach (var tile in cubes)
        {
            if (tile is not Piece piece) continue;
            if (IsParkedAddBox(piece))
            {
                piece.eliminated = true;
                piece.sceneObject.localScale = Vector3.Zero;
            }
            rememberedGoals.TryGetValue(piece.color, out var goal);
            if (!piece.IsPlayer()) goal = null;
            if (piece.eliminated)
            {
                if (goal != null) { goal.capacity++; goal.numPiecesExit++; }
                continue;
            }
            var under = GetSquare(piece.row, piece.column);
            int index = under == null ? -1 : piece.floor - under.floor - 1;
            if (under == null || index < 0)
            {
                OnHangingPiece(piece);
                return false;
            }
            var tower = pieces[piece.row][piece.column];
            while (tower.Count < index + 1) tower.Add(null);
            tower[index] = piece;
            if (goal != null) { goal.capacity++; numPiecesToExit++; }
        }

        currView = 0;
        pendingAnimations = 0;
        loading = false;
        LevelManager.state = LevelStateTypes.PLAYING;
        OutlineSquares();
        return true;
    }

    /// <summary>A live piece with no square under it: the saved position is unusable, so the level starts over
    /// from its designed position. A designed position that is itself broken is only logged, so the level is not
    /// reopened for ever.</summary>
    private static void OnHangingPiece(Piece _piece)
    {
        Player.SetAutoCopyMap(Player.currLevel, "");
        if (!snapshotApplied)
        {
            Log.Error($"Board: piece {_piece.objectName} stands over cell {_piece.row},{_piece.column} without a square in the designed position");
            return;
        }
        Log.Error($"Board: piece {_piece.objectName} hangs over cell {_piece.row},{_piece.column} without a square; the saved position is cleared and the level reopened");
        SceneManager.GoToScene(SceneManager.IsOnDailyLevel() ? GameScenes.DAILY_LEVEL : GameScenes.Level(Player.currLevel));
    }
}
