/*
 * Finds a minimum-cost line of moves by expanding positions layer by layer, where layer holds
 * those at cost d and nextLayer those at d + 1. StateTable numbers each packed position, and dist,
 * parent and via are lists indexed by that number. Each turn unpacks one position into work, tries
 * each step on a copy in next, then packs and interns the result. The parent links are finally
 * walked back to give the moves.
 */
using System.Diagnostics;
using Morvane.Rules.Model;

namespace Morvane.Rules.Solving;

/// <summary>
/// Breadth-first search over positions where a step, a push or a lift ride costs one move and a platform slide
/// costs nothing (two-level queue). Stops once every position at the minimum has been seen.
/// </summary>
public static class Solver
{
    public static SolveResult Solve(Board _board, int _maxStates = 4_000_000, Forbid _forbid = Forbid.NONE) =>
        Solve(new Position(_board) { forbid = _forbid }, _maxStates);

    /// <summary>Searches from a position under its own <see cref="Position.forbid"/>.</summary>
    public static SolveResult Solve(Position _start, int _maxStates = 4_000_000)
    {
        var clock = Stopwatch.StartNew();
        var board = _start.board;
        var packer = new Packer(board);
        var table = new StateTable(packer.length);
        var dist = new List<int>();
        var parent = new List<int>();
        var via = new List<int>();
        var key = new byte[packer.length];
        packer.Pack(_start, key);
        table.Intern(key, out _);
        dist.Add(0); parent.Add(-1); via.Add(-1);

        // The packed key does not carry forbid, so both scratch positions must take it from the
        // start.
        var work = new Position(board) { forbid = _start.forbid };
        var next = new Position(board) { forbid = _start.forbid };
        var layer = new List<int> { 0 };
        var nextLayer = new List<int>();
        int best = -1;
        var finals = new List<int>();
        int d = 0;
        bool exhausted = false;
        int squares = board.squares.Length;
        while (layer.Count > 0)
        {
            for (int li = 0; li < layer.Count; li++)
            {
                int id = layer[li];
                // A position queued at cost 4 and then reached by a free slide at cost 3 sits in
                // both layers; its dist is now 3, so the later copy is skipped here.
                if (dist[id] != d) continue;
                packer.Unpack(table.Key(id), work);
                if (work.Solved)
                {
                    if (best < 0) best = d;
                    if (!finals.Contains(id)) finals.Add(id);
                    continue;
                }
                // After the first solution nothing more is expanded, so only positions already
                // queued in this layer can still join finals.
                if (best >= 0) continue;
                for (int s = 0; s < squares; s++)
                {
                    if (work.len[s] == 0) continue;
                    foreach (var a in Steps.ALL)
                    {
                        next.CopyFrom(work);
                        var m = new Move(s, a);
                        int cost = next.Apply(m);
                        if (cost < 0) continue;
                        packer.Pack(next, key);
                        int nid = table.Intern(key, out bool added);
                        int nd = d + cost;
                        if (added)
                        {
                            // Intern numbers new positions 0, 1, 2 and so on, so each Add lands at
                            // index nid.
                            dist.Add(nd); parent.Add(id); via.Add(m.Pack());
                        }
                        else if (dist[nid] > nd)
                        {
                            dist[nid] = nd; parent[nid] = id; via[nid] = m.Pack();
                        }
                        else continue;
                        (cost == 0 ? layer : nextLayer).Add(nid);
                    }
                }
                // Tested after a whole expansion, so the count can pass the limit by one
                // position's successors.
                if (table.Count > _maxStates) { exhausted = true; break; }
            }
            if (exhausted || best >= 0) break;
            (layer, nextLayer) = (nextLayer, layer);
            nextLayer.Clear();
            d++;
        }
        var path = new List<Move>();
        var keys = new List<byte[]>();
        if (best >= 0)
        {
            // Free slides are in the path too, so it can hold more moves than best; a start
            // already solved gives an empty path.
            for (int at = finals[0]; parent[at] >= 0; at = parent[at]) path.Add(Move.Unpack(via[at]));
            path.Reverse();
            foreach (var f in finals) keys.Add(table.Key(f).ToArray());
        }
        return new SolveResult(best >= 0, exhausted, best, table.Count, clock.Elapsed.TotalMilliseconds, path, keys);
    }
}
