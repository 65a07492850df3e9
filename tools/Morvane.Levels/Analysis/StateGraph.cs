using Morvane.Rules.Model;
using Morvane.Rules.Solving;

namespace Morvane.Levels.Analysis;

/// <summary>
/// Every position a board can reach from its start and every command between them, each command labelled with
/// what it costs and which mechanism it uses. Solved positions are ends: nothing leaves them.
/// </summary>
public sealed class StateGraph
{
    /// <summary>Labels of a command: a counted move, and the mechanisms it used.</summary>
    public const byte COUNTED = 1, PUSHED = 2, SLID = 4, RODE = 8, REVEALED = 16;

    public readonly int count;
    /// <summary>Commands of position i are edges first[i] .. first[i + 1].</summary>
    public readonly int[] first;
    public readonly int[] to;
    public readonly byte[] label;
    public readonly bool[] solved;
    private readonly Packer packer;
    private readonly StateTable table;

    private StateGraph(int _count, int[] _first, int[] _to, byte[] _label, bool[] _solved, Packer _packer, StateTable _table)
    {
        count = _count; first = _first; to = _to; label = _label; solved = _solved; packer = _packer; table = _table;
    }

    /// <summary>The position numbered <paramref name="_id"/>.</summary>
    public Position PositionOf(Board _board, int _id)
    {
        var p = new Position(_board);
        packer.Unpack(table.Key(_id), p);
        return p;
    }

    public static byte Uses(Forbid _f) => (byte)(((_f & Forbid.PUSH) != 0 ? PUSHED : 0) | ((_f & Forbid.SLIDE) != 0 ? SLID : 0)
        | ((_f & Forbid.LIFT) != 0 ? RODE : 0) | ((_f & Forbid.REVEAL) != 0 ? REVEALED : 0));

    /// <summary>Lists every reachable position; null when there are more than <paramref name="_maxStates"/>.</summary>
    public static StateGraph? Build(Board _board, int _maxStates = 3_000_000)
    {
        var packer = new Packer(_board);
        var table = new StateTable(packer.length);
        var key = new byte[packer.length];
        var work = new Position(_board);
        var next = new Position(_board);
        packer.Pack(work, key);
        table.Intern(key, out _);
        var first = new Growing<int>();
        var to = new Growing<int>();
        var label = new Growing<byte>();
        var solved = new Growing<bool>();
        int squares = _board.squares.Length;
        bool anyHidden = _board.hiddenSquares.Length > 0;
        for (int id = 0; id < table.Count; id++)
        {
            first.Add(to.count);
            packer.Unpack(table.Key(id), work);
            solved.Add(work.Solved);
            if (work.Solved) continue;
            for (int s = 0; s < squares; s++)
            {
                if (work.len[s] == 0) continue;
                int top = work.Top(s);
                bool purple = work.Kind(top) == PieceType.PURPLE;
                foreach (var a in Steps.ALL)
                {
                    next.CopyFrom(work);
                    var m = new Move(s, a);
                    bool push = purple && a <= Step.RIGHT && WouldPush(work, s, a);
                    int cost = next.Apply(m);
                    if (cost < 0) continue;
                    byte l = cost > 0 ? COUNTED : SLID;
                    if (a > Step.RIGHT) l |= RODE;
                    if (push) l |= PUSHED;
                    if (anyHidden && Revealed(work, next)) l |= REVEALED;
                    packer.Pack(next, key);
                    int nid = table.Intern(key, out _);
                    to.Add(nid);
                    label.Add(l);
                }
            }
            if (table.Count > _maxStates) return null;
        }
        first.Add(to.count);
        return new StateGraph(table.Count, first.ToArray(), to.ToArray(), label.ToArray(), solved.ToArray(), packer, table);
    }

    /// <summary>A purple step into a stack that reaches its level: the move, if the board takes it, is a push.</summary>
    private static bool WouldPush(Position _p, int _s, Step _a)
    {
        int row = _p.Row(_s) + (_a == Step.UP ? -1 : _a == Step.DOWN ? 1 : 0);
        int column = _p.Column(_s) + (_a == Step.LEFT ? -1 : _a == Step.RIGHT ? 1 : 0);
        int dest = _p.SquareAt(row, column);
        return dest >= 0 && _p.Surface(dest) > _p.Surface(_s) - 1;
    }

    private static bool Revealed(Position _before, Position _after)
    {
        foreach (var h in _before.board.hiddenSquares)
            if (_before.hidden[h] && !_after.hidden[h]) return true;
        return false;
    }

    /// <summary>The fewest counted moves from the start to a solved position using no command labelled
    /// <paramref name="_avoid"/>, and one such line as positions; (-1, empty) when there is none.</summary>
    public (int min, List<int> line) Shortest(byte _avoid = 0)
    {
        var dist = new int[count];
        var parent = new int[count];
        Array.Fill(dist, int.MaxValue);
        var front = new Queue<int>();
        var back = new Queue<int>();
        dist[0] = 0; parent[0] = -1;
        front.Enqueue(0);
        int found = -1;
        // Two-level queue: free commands stay in this layer, counted ones go to the next.
        while (front.Count > 0 && found < 0)
        {
            while (front.Count > 0)
            {
                int u = front.Dequeue();
                if (solved[u]) { if (found < 0 || dist[u] < dist[found]) found = u; continue; }
                for (int e = first[u]; e < first[u + 1]; e++)
                {
                    if ((label[e] & _avoid) != 0) continue;
                    int v = to[e], c = label[e] & COUNTED;
                    if (dist[u] + c >= dist[v]) continue;
                    dist[v] = dist[u] + c; parent[v] = u;
                    (c == 0 ? front : back).Enqueue(v);
                }
            }
            (front, back) = (back, front);
        }
        var line = new List<int>();
        if (found < 0) return (-1, line);
        for (int at = found; at >= 0; at = parent[at]) line.Add(at);
        line.Reverse();
        return (dist[found], line);
    }

    /// <summary>Positions from which no solved position can be reached any more.</summary>
    public bool[] Dead()
    {
        var d = DistanceToSolved();
        return d.Select(x => x == int.MaxValue).ToArray();
    }

    /// <summary>The fewest counted moves from each position to a solved one; int.MaxValue from a dead position.</summary>
    public int[] DistanceToSolved()
    {
        var indeg = new int[count + 1];
        for (int e = 0; e < to.Length; e++) indeg[to[e] + 1]++;
        for (int i = 0; i < count; i++) indeg[i + 1] += indeg[i];
        var from = new int[to.Length];
        var fromLabel = new byte[to.Length];
        var fill = (int[])indeg.Clone();
        for (int u = 0; u < count; u++)
            for (int e = first[u]; e < first[u + 1]; e++) { int k = fill[to[e]]++; from[k] = u; fromLabel[k] = label[e]; }
        var dist = new int[count];
        Array.Fill(dist, int.MaxValue);
        // Two-level queue backwards from every solved position: free commands stay in the layer.
        var front = new Queue<int>();
        var back = new Queue<int>();
        for (int i = 0; i < count; i++) if (solved[i]) { dist[i] = 0; front.Enqueue(i); }
        while (front.Count > 0)
        {
            while (front.Count > 0)
            {
                int v = front.Dequeue();
                for (int k = indeg[v]; k < indeg[v + 1]; k++)
                {
                    int u = from[k], c = fromLabel[k] & COUNTED;
                    if (dist[v] + c >= dist[u]) continue;
                    dist[u] = dist[v] + c;
                    (c == 0 ? front : back).Enqueue(u);
                }
            }
            (front, back) = (back, front);
        }
        return dist;
    }

    /// <summary>
    /// Players that pick one of the legal commands at random, each with its own seeded stream: how many of
    /// <paramref name="_players"/> reach a solved position within each of the given numbers of commands.
    /// </summary>
    public int[] RandomSolves(int _players, int _seed, params int[] _budgets) => RandomPlayers(_players, _seed, null, _budgets).solvedBy;

    /// <summary>
    /// The random players of <see cref="RandomSolves"/>, and with <paramref name="_distance"/> (the moves left from
    /// each position) how close they came on average within the longest budget: the fewest moves left that each
    /// reached, over the board's own minimum, capped at 1 (a dead position counts 1, a solve 0).
    /// </summary>
    public (int[] solvedBy, double approach) RandomPlayers(int _players, int _seed, int[]? _distance, params int[] _budgets)
    {
        int longest = _budgets.Max();
        var solvedBy = new int[_budgets.Length];
        var rng = new Random(_seed);
        double start = _distance == null || _distance[0] == int.MaxValue ? 1 : Math.Max(1, _distance[0]);
        double approach = 0;
        for (int p = 0; p < _players; p++)
        {
            int u = 0, steps = 0;
            int closest = _distance?[0] ?? 0;
            while (!solved[u] && steps < longest)
            {
                int deg = first[u + 1] - first[u];
                if (deg == 0) break;
                u = to[first[u] + rng.Next(deg)];
                steps++;
                if (_distance != null && _distance[u] < closest) closest = _distance[u];
            }
            if (_distance != null) approach += solved[u] ? 0 : Math.Min(1, closest / start);
            if (!solved[u]) continue;
            for (int b = 0; b < _budgets.Length; b++) if (steps <= _budgets[b]) solvedBy[b]++;
        }
        return (solvedBy, approach / Math.Max(1, _players));
    }

    /// <summary>An array that grows by doubling, for the millions of commands of a large board.</summary>
    private sealed class Growing<T>
    {
        private T[] items = new T[1024];
        public int count;
        public void Add(T _v)
        {
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[count++] = _v;
        }
        public T[] ToArray() => items.AsSpan(0, count).ToArray();
    }
}
