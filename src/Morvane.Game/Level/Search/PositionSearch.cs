using System.Diagnostics;
using Morvane.Engine;
using Morvane.Rules.Model;
using Morvane.Rules.Solving;

namespace Morvane.Game.Level.Search;

/// <summary>
/// A search of the positions reachable from a board position, run on a worker thread with a time and memory budget
/// and cancelled by its owner. A reachability search stops at the first solved position it meets; a line search
/// goes by increasing moves (a platform slide costs none) and keeps, for every position, the first command of the
/// shortest line that reached it, so the first solved position met gives the next command of a shortest line.
/// The main thread only reads <see cref="outcome"/>, which allocates nothing.
/// </summary>
public sealed class PositionSearch
{
    private readonly Position start;
    private readonly bool wantLine;
    private readonly SearchBudget budget;
    private readonly CancellationTokenSource cancel = new();
    private volatile int state;

    /// <summary>The first command of a shortest line (line searches that found one).</summary>
    public Move firstMove { get; private set; }
    /// <summary>The moves of that line.</summary>
    public int lineMoves { get; private set; }
    /// <summary>Positions seen, for the figures.</summary>
    public int positions { get; private set; }

    private PositionSearch(Position _start, bool _wantLine, SearchBudget _budget)
    {
        start = _start;
        wantLine = _wantLine;
        budget = _budget;
    }

    public SearchOutcome outcome => (SearchOutcome)state;

    public bool IsDone => state != (int)SearchOutcome.RUNNING;

    /// <summary>Starts the search on the thread pool; the position is the search's own from now on.</summary>
    public static PositionSearch Start(Position _start, bool _wantLine, SearchBudget _budget)
    {
        var s = new PositionSearch(_start, _wantLine, _budget);
        Task.Run(s.RunToEnd);
        return s;
    }

    /// <summary>Runs the search on the calling thread (benchmarks and tests of the search itself).</summary>
    public static PositionSearch RunHere(Position _start, bool _wantLine, SearchBudget _budget)
    {
        var s = new PositionSearch(_start, _wantLine, _budget);
        s.RunToEnd();
        return s;
    }

    public void Cancel()
    {
        if (IsDone) return;
        try { cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    private void RunToEnd()
    {
        SearchOutcome result;
        try { result = Search(); }
        catch (OutOfMemoryException) { result = SearchOutcome.OUT_OF_BUDGET; }
        catch (Exception e)
        {
            // A fault must not leave the owner waiting on RUNNING for ever: nothing is known, and the failure is reported.
            Failures.Report("Position search", e);
            result = SearchOutcome.OUT_OF_BUDGET;
        }
        state = (int)result;
    }

    private SearchOutcome Search()
    {
        var clock = Stopwatch.StartNew();
        var token = cancel.Token;
        var board = start.board;
        if (start.Solved) return SearchOutcome.SOLVABLE;
        var packer = new Packer(board);
        int maxPositions = budget.MaxPositions(packer.length);
        var table = new StateTable(packer.length);
        var key = new byte[packer.length];
        packer.Pack(start, key);
        table.Intern(key, out _);
        // Distance and first command per position, only for line searches.
        var dist = wantLine ? new List<int> { 0 } : null;
        var first = wantLine ? new List<int> { -1 } : null;

        var work = new Position(board);
        var next = new Position(board);
        var layer = new List<int> { 0 };
        var nextLayer = new List<int>();
        int squares = board.squares.Length;
        int d = 0, expanded = 0;
        while (layer.Count > 0)
        {
            for (int li = 0; li < layer.Count; li++)
            {
                int id = layer[li];
                if (dist != null && dist[id] != d) continue;
                if ((++expanded & 255) == 0)
                {
                    if (token.IsCancellationRequested) return SearchOutcome.CANCELLED;
                    if (clock.Elapsed > budget.time) { positions = table.Count; return SearchOutcome.OUT_OF_BUDGET; }
                }
                packer.Unpack(table.Key(id), work);
                for (int s = 0; s < squares; s++)
                {
                    if (work.len[s] == 0) continue;
                    for (int a = 0; a < 6; a++)
                    {
                        next.CopyFrom(work);
                        var m = new Move(s, (Step)a);
                        int cost = next.Apply(m);
                        if (cost < 0) continue;
                        packer.Pack(next, key);
                        int nid = table.Intern(key, out bool added);
                        int nd = d + cost;
                        int firstMove = first == null ? 0 : id == 0 ? m.Pack() : first[id];
                        if (added)
                        {
                            dist?.Add(nd);
                            first?.Add(firstMove);
                        }
                        else if (dist != null && dist[nid] > nd)
                        {
                            dist[nid] = nd;
                            first![nid] = firstMove;
                        }
                        else continue;
                        // Only a counted move takes a cube through its goal, so a solved position made from layer d
                        // lies at d + 1, and any at d or less would have been made while layer d - 1 was expanded:
                        // the first one made is at the fewest moves.
                        if (next.Solved) return Found(firstMove, nd, table.Count);
                        (cost == 0 ? layer : nextLayer).Add(nid);
                    }
                }
                if (table.Count > maxPositions) { positions = table.Count; return SearchOutcome.OUT_OF_BUDGET; }
            }
            (layer, nextLayer) = (nextLayer, layer);
            nextLayer.Clear();
            d++;
        }
        positions = table.Count;
        return SearchOutcome.DEAD;
    }

    private SearchOutcome Found(int _first, int _moves, int _positions)
    {
        firstMove = Move.Unpack(_first);
        lineMoves = _moves;
        positions = _positions;
        return SearchOutcome.SOLVABLE;
    }
}
