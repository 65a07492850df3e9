using System.Diagnostics;
using System.Text;
using Morvane.Rules.Model;

namespace Morvane.Game.Level.Search;

/// <summary>
/// The moves that take a board from one position to another, found breadth-first over the rules model's moves.
/// A save from before lines were kept holds a snapshot but not how it was reached; this finds a way there so the
/// resumed attempt can still be replayed from the level's start. Positions are compared square by square (where it
/// stands, its floor, whether it is hidden, the kinds in its tower), so identical cubes need not be told apart.
/// </summary>
public static class PathSearch
{
    public const int MAX_POSITIONS = 200_000;
    public static readonly TimeSpan MAX_TIME = TimeSpan.FromSeconds(2);

    /// <summary>The moves from <paramref name="_from"/> to <paramref name="_to"/>'s position, fewest positions first;
    /// null when the boards do not share their squares, or the position is not met within the bounds.</summary>
    public static List<Move>? Find(BoardSnapshot _from, BoardSnapshot _to, int _maxPositions = MAX_POSITIONS, TimeSpan? _time = null)
    {
        if (_from.squares.Length != _to.squares.Length) return null;
        for (int i = 0; i < _from.squares.Length; i++)
            if (!ReferenceEquals(_from.squares[i], _to.squares[i])) return null;
        var limit = _time ?? MAX_TIME;
        var clock = Stopwatch.StartNew();
        string goal = Key(_to.position);
        var start = _from.position.Clone();
        string first = Key(start);
        // Past a solved position the level is over, so no line goes on from it (a board without goals aside).
        bool ends = !start.Solved;
        // Each position seen: the one it was reached from and the move that reached it.
        var came = new Dictionary<string, (string parent, Move move)> { [first] = ("", default) };
        var queue = new Queue<(string key, Position p)>();
        queue.Enqueue((first, start));
        while (queue.Count > 0)
        {
            var (key, p) = queue.Dequeue();
            if (key == goal) return Path(came, key);
            if (ends && p.Solved) continue;
            if (came.Count > _maxPositions || clock.Elapsed > limit) return null;
            foreach (var (move, _) in p.LegalMoves())
            {
                var next = p.Clone();
                next.Apply(move);
                string k = Key(next);
                if (!came.TryAdd(k, (key, move))) continue;
                queue.Enqueue((k, next));
            }
        }
        return null;
    }

    private static List<Move> Path(Dictionary<string, (string parent, Move move)> _came, string _key)
    {
        var moves = new List<Move>();
        for (var (parent, move) = _came[_key]; parent != ""; (parent, move) = _came[_key = parent]) moves.Add(move);
        moves.Reverse();
        return moves;
    }

    private static string Key(Position _p)
    {
        var sb = new StringBuilder();
        for (int s = 0; s < _p.len.Length; s++)
        {
            sb.Append(_p.cell[s]).Append(',').Append(_p.floor[s]).Append(_p.hidden[s] ? 'h' : '.');
            for (int i = 0; i < _p.len[s]; i++) sb.Append((int)_p.Kind(_p.tower[s * _p.stride + i]));
            sb.Append(';');
        }
        return sb.ToString();
    }
}
