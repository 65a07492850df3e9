using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Rules.Model;
using RulesBoard = Morvane.Rules.Model.Board;

namespace Morvane.Game.Level.Search;

/// <summary>
/// The board as it stands now, as the rules model sees it: a board whose laid-out position is the current one
/// (squares at their current floors and cells, hidden squares as they are now, the pieces in their towers; cubes
/// that have left, and a box a booster took off, are not on it; a box a booster dropped is), and the scene's cube
/// for every square and piece of the model. Taken on the main thread; the search works on its own copy.
/// </summary>
public sealed class BoardSnapshot
{
    public readonly RulesBoard board;
    public readonly Position position;
    /// <summary>The scene's square of each model square, by index.</summary>
    public readonly Square[] squares;
    /// <summary>The scene's piece of each model piece, by index.</summary>
    public readonly Piece[] pieces;

    private BoardSnapshot(RulesBoard _board, Square[] _squares, Piece[] _pieces)
    {
        board = _board;
        position = new Position(_board);
        squares = _squares;
        pieces = _pieces;
    }

    /// <summary>The current board; null when it has no squares or a cube stands where the model cannot place it.</summary>
    public static BoardSnapshot? Take()
    {
        var cubes = BoardManager.AllCubes();
        var squareList = new List<Square>();
        var infos = new List<SquareInfo>();
        foreach (var cube in cubes)
        {
            if (cube is not Square sq || sq.IsBlock() || sq.isDestroyed) continue;
            var type = TypeOf(sq);
            if (type == null) continue;
            int down = sq.floor - 1, up = sq.floor + 1;
            if (sq is SquareLift lift) { down = lift.downFloor; up = lift.upFloor; }
            int ur = sq.row - 1, dr = sq.row + 1, lc = sq.column - 1, rc = sq.column + 1;
            if (sq is SquarePlatform p) { ur = p.upRow; dr = p.downRow; lc = p.leftColumn; rc = p.rightColumn; }
            // A square a green cube has just revealed may still be at scale zero, its growth not yet begun.
            bool hidden = sq.IsHidden() && !Tweens.IsTweening(sq.sceneObject);
            infos.Add(new SquareInfo(infos.Count, type.Value, sq.row, sq.column, sq.floor, hidden, down, up,
                ur, dr, lc, rc, 0, 0));
            squareList.Add(sq);
        }
        if (infos.Count == 0) return null;

        var cells = BoardManager.cellRect;
        var pieceList = new List<Piece>();
        var pieceInfos = new List<PieceInfo>();
        for (int s = 0; s < squareList.Count; s++)
        {
            var sq = squareList[s];
            if (sq.row < 0 || sq.row >= cells.height || sq.column < 0 || sq.column >= cells.width) return null;
            var tower = BoardManager.GetTower(sq.row, sq.column);
            if (tower == null) continue;
            for (int slot = 0; slot < tower.Count; slot++)
            {
                var piece = tower[slot];
                if (piece == null || piece.eliminated) return null;
                var kind = KindOf(piece);
                if (kind == null) return null;
                pieceInfos.Add(new PieceInfo(pieceInfos.Count, kind.Value, s, slot));
                pieceList.Add(piece);
            }
        }
        var board = new RulesBoard(cells, infos, pieceInfos, Array.Empty<(int, int, int)>());
        return new BoardSnapshot(board, squareList.ToArray(), pieceList.ToArray());
    }

    private static SquareType? TypeOf(Square _s)
    {
        if (_s.IsLift()) return SquareType.LIFT;
        if (_s.IsPlatform()) return SquareType.PLATFORM;
        if (_s.IsGreenFloor()) return SquareType.FLOOR_GREEN;
        if (_s.IsFloor()) return SquareType.FLOOR;
        if (!_s.IsGoal()) return null;
        return _s.color switch
        {
            CubeTileColor.YELLOW => SquareType.GOAL_YELLOW,
            CubeTileColor.PURPLE => SquareType.GOAL_PURPLE,
            CubeTileColor.GREEN => SquareType.GOAL_GREEN,
            _ => null,
        };
    }

    private static PieceType? KindOf(Piece _p)
    {
        if (_p.IsBox()) return PieceType.BOX;
        if (!_p.IsPlayer()) return null;
        return _p.color switch
        {
            CubeTileColor.YELLOW => PieceType.YELLOW,
            CubeTileColor.PURPLE => PieceType.PURPLE,
            CubeTileColor.GREEN => PieceType.GREEN,
            _ => null,
        };
    }
}
