using Morvane.Rules.Model;

namespace Morvane.Rules.Solving;

/// <summary>Plays a line of moves from the designed position, keeping track of which piece is which and where each player left.</summary>
public static class Replay
{
    private static readonly int[] dRow = { -1, 1, 0, 0 };
    private static readonly int[] dCol = { 0, 0, -1, 1 };

    public static (Position end, Dictionary<int, (int square, int floor)> exits, int counted) Play(Board _board, IEnumerable<Move> _moves)
    {
        var p = new Position(_board);
        var exits = new Dictionary<int, (int, int)>();
        int counted = 0;
        foreach (var m in _moves)
        {
            int piece = p.Top(m.square);
            int floor = p.Surface(m.square);
            int target = -1;
            if (m.action <= Step.RIGHT)
                target = p.SquareAt(p.Row(m.square) + dRow[(int)m.action], p.Column(m.square) + dCol[(int)m.action]);
            int cost = p.Apply(m);
            if (cost < 0) throw new InvalidOperationException($"move {m} refused during replay");
            counted += cost;
            if (target >= 0 && _board.squares[target].IsGoal && p.Where(piece).square < 0) exits[piece] = (target, floor);
        }
        return (p, exits, counted);
    }

    /// <summary>The solved position of a line of play as a partial-map text.</summary>
    public static string SolvedMap(Board _board, IEnumerable<Move> _moves)
    {
        var (end, exits, _) = Play(_board, _moves);
        return MapTexts.PartialMap(end, exits);
    }
}
