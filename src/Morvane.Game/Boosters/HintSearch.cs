using System.Numerics;
using Morvane.Game.Board;
using Morvane.Game.Level.Search;
using Morvane.Rules.Model;

namespace Morvane.Game.Boosters;

/// <summary>The hint's search: a shortest line from the board as it stands, off the main thread.</summary>
public static class HintSearch
{
    private static PositionSearch? running;
    private static BoardSnapshot? snapshot;
    /// <summary>The command found, once <see cref="Poll"/> has said FOUND.</summary>
    public static HintCommand? command;
    public static SearchBudget budget = SearchBudget.HINT;

    public static void Begin()
    {
        Cancel();
        snapshot = BoardSnapshot.Take();
        if (snapshot == null) return;
        running = PositionSearch.Start(snapshot.position, true, budget);
    }

    public static HintState Poll()
    {
        var search = running;
        if (search == null) return snapshot == null ? HintState.NONE : HintState.LOOKING;
        switch (search.outcome)
        {
            case SearchOutcome.RUNNING: return HintState.LOOKING;
            case SearchOutcome.DEAD: return HintState.DEAD;
            case SearchOutcome.SOLVABLE:
                command ??= ToCommand(snapshot!, search.firstMove, search.lineMoves);
                return command == null ? HintState.TOO_LONG : HintState.FOUND;
            default: return HintState.TOO_LONG;
        }
    }

    /// <summary>Back to the start of a run: no search, the default budget.</summary>
    public static void ResetStatics()
    {
        Cancel();
        budget = SearchBudget.HINT;
    }

    public static void Cancel()
    {
        running?.Cancel();
        running = null;
        snapshot = null;
        command = null;
    }

    // The board-local centre of a cell at a floor, as the cubes are placed.
    private static Vector3 CellCentre(int _row, int _column, int _floor) =>
        new(BoardManager.CellX(_column), _floor, BoardManager.CellZ(_row));

    private static readonly (int row, int column)[] steps = { (-1, 0), (1, 0), (0, -1), (0, 1) };

    /// <summary>The scene's cube and the arrow's place for a model command.</summary>
    public static HintCommand? ToCommand(BoardSnapshot _s, Move _m, int _lineMoves)
    {
        var p = _s.position;
        int top = p.Top(_m.square);
        if (top < 0) return null;
        var piece = _s.pieces[top];
        int pieceFloor = p.Surface(_m.square);
        if (_m.action is Step.LIFT_UP or Step.LIFT_DOWN)
        {
            var over = CellCentre(p.Row(_m.square), p.Column(_m.square), pieceFloor);
            bool up = _m.action == Step.LIFT_UP;
            return new HintCommand(piece, up ? HintKind.LIFT_UP : HintKind.LIFT_DOWN,
                over + new Vector3(0, up ? 1.25f : 0.8f, 0), _lineMoves);
        }
        var (dr, dc) = steps[(int)_m.action];
        int row = p.Row(_m.square) + dr, column = p.Column(_m.square) + dc;
        int dest = p.SquareAt(row, column);
        if (dest < 0)
        {
            // A platform carries the cube on to the empty cell: the arrow stands where the cube will be.
            var at = CellCentre(row, column, pieceFloor - 1);
            return new HintCommand(piece, HintKind.PLATFORM, at + new Vector3(0, 0.5f, 0), _lineMoves);
        }
        // Every slide keeps the cube's floor (a purple cube shoves what stands there): the arrow stands on the top
        // face of the place it lands on.
        var onto = CellCentre(row, column, pieceFloor - 1);
        return new HintCommand(piece, HintKind.STEP, onto + new Vector3(0, 0.5f, 0), _lineMoves);
    }
}
