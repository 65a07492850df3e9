using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Shell;
using Morvane.Game.Content;
using Morvane.Rules.Levels;

namespace Morvane.Game.Board;

/// <summary>
/// Turns a level file into the board's scene objects: the board with its cell grid, orbit centre and the two
/// groups, then the squares and the pieces in file order, which is board order.
/// </summary>
public static class BoardBuilder
{
    public const string BOARD = "Board";

    private static readonly Dictionary<SquareKind, string> squareTemplates = new()
    {
        [SquareKind.FLOOR] = "squareFloor",
        [SquareKind.FLOOR_GREEN] = "squareFloorGreen",
        [SquareKind.BLOCK] = "squareBlock",
        [SquareKind.LIFT] = "squareLift",
        [SquareKind.PLATFORM] = "squarePlatform",
        [SquareKind.GOAL_YELLOW] = "squareGoalYellow",
        [SquareKind.GOAL_PURPLE] = "squareGoalPurple",
        [SquareKind.GOAL_GREEN] = "squareGoalGreen",
    };

    private static readonly Dictionary<PieceKind, string> pieceTemplates = new()
    {
        [PieceKind.BOX] = "pieceBox",
        [PieceKind.YELLOW] = "pieceYellow",
        [PieceKind.PURPLE] = "piecePurple",
        [PieceKind.GREEN] = "pieceGreen",
    };

    /// <summary>A board with no cubes (the daily level's, filled from its map text when it starts).</summary>
    public static SceneObject BuildEmpty(CellRect _cells, Vector3 _center, SceneObject? _parent = null)
    {
        using (World.Build())
        {
            var board = new SceneObject(BOARD, _parent);
            board.AddComponent<BoardManager>();
            new SceneObject(BoardManager.CELL_GRID, board).AddComponent<CellGrid>().rect = _cells;
            new SceneObject(BoardManager.CENTER, board) { localPosition = _center };
            new SceneObject(BoardManager.SQUARES_GROUP, board);
            new SceneObject(BoardManager.PIECES_GROUP, board);
            return board;
        }
    }

    /// <summary>The board of a level file. Cubes wake with the scene (or at once outside a scene build).</summary>
    public static SceneObject Build(LevelFile _file, SceneObject? _parent = null)
    {
        using (World.Build())
        {
            var c = _file.center;
            var board = BuildEmpty(_file.cells, new Vector3(c[0], c[1], c[2]), _parent);
            var squares = Required.Child(board, BoardManager.SQUARES_GROUP);
            var pieces = Required.Child(board, BoardManager.PIECES_GROUP);
            foreach (var s in _file.squares) AddSquare(s, squares, _file.cells);
            foreach (var p in _file.pieces) AddPiece(p, pieces);
            return board;
        }
    }

    private static Vector3 Position(int _x, int _f, int _z) => new(_x + 0.5f, _f, _z + 0.5f);

    private static void AddSquare(SquareEntry _entry, SceneObject _group, CellRect _cells)
    {
        var so = Prefabs.Instantiate(CubeTemplates.SQUARES + squareTemplates[_entry.kind], _group);
        if (so == null) return;
        var pos = Position(_entry.x, _entry.f, _entry.z);
        so.localPosition = pos;
        if (_entry.hidden) so.localScale = Vector3.Zero;
        var tile = so.GetComponent<Square>()!;
        tile.initPosition = pos;
        int column = _entry.x + Math.Abs(_cells.originX);
        int row = _cells.yMax - _entry.z - 1;
        tile.row = row;
        tile.column = column;
        tile.floor = _entry.f;
        if (tile is SquareLift lift) lift.SetRange(_entry.f, _entry.lift);
        if (tile is SquarePlatform platform)
        {
            // Platforms do not derive their place at start: the level data gives it.
            if (_entry.platform is { } p)
            {
                platform.upRow = p.upRow; platform.middleRow = p.middleRow; platform.downRow = p.downRow;
                platform.leftColumn = p.leftColumn; platform.middleColumn = p.middleColumn; platform.rightColumn = p.rightColumn;
            }
            else platform.SetRange(row, column);
        }
    }

    private static void AddPiece(PieceEntry _entry, SceneObject _group)
    {
        var so = Prefabs.Instantiate(CubeTemplates.PIECES + pieceTemplates[_entry.kind], _group);
        if (so == null) return;
        var pos = Position(_entry.x, _entry.f, _entry.z);
        so.localPosition = pos;
        if (_entry.hidden) so.localScale = Vector3.Zero;
        so.GetComponent<Piece>()!.initPosition = pos;
    }
}
