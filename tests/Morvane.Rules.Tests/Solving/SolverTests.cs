/*
 * Checks Solver.Solve on boards written as text, where each string is a row and each word a
 * square. Hand-made boards pin the minimum, the printed move lines and the number of solved end
 * positions, and each solution found there for a minimum is replayed to the goal. Random boards
 * are then solved twice, by the solver and by the plain search in Reference, and both minimums
 * must agree. A board without a solution counts as -1 on either side.
 */
using Morvane.Rules.Model;
using Morvane.Rules.Solving;
using static Morvane.Rules.Tests.Fixtures;

namespace Morvane.Rules.Tests;

public class SolverTests
{
    [Theory]
    [InlineData(1, "0:y *y0")]
    [InlineData(3, "0:y 0 0 *y0")]
    [InlineData(-1, "0:y 1 *y0")]                       // a wall it cannot climb
    [InlineData(3, "0:y -1 *y0", ".   -1:b .")]        // box up into the gap, then across
    [InlineData(3, "L-1:y 0 *y0")]                      // ride up one floor, then two steps
    [InlineData(1, "P0:y . *y0")]                       // the slide is free, only the step into the goal counts
    public void Minimums(int _min, params string[] _rows)
    {
        var r = Solver.Solve(Board(_rows));
        Assert.Equal(_min, r.solvable ? r.minMoves : -1);
        if (r.solvable)
        {
            // A right minimum alone would not show that the moves lead to the goal, so they are
            // replayed on a freshly built board. The replay's own count must match as well, which
            // leaves free moves out of the total.
            var (end, _, counted) = Replay.Play(Board(_rows), r.solution);
            Assert.True(end.Solved);
            Assert.Equal(_min, counted);
        }
    }

    /// <summary>
    /// The first square of a fixture row prints as row 20, column 26, and the printed floor is the
    /// height plus one: the lift at -1 starts on floor 0 and ends on floor 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "0:y 0 0 *y0" }, "row 20 column 26 floor 1 yellow: RIGHT", "row 20 column 27 floor 1 yellow: RIGHT", "row 20 column 28 floor 1 yellow: RIGHT")]
    [InlineData(new[] { "L-1:y 0 *y0" }, "row 20 column 26 floor 0 yellow: LIFT_UP", "row 20 column 26 floor 1 yellow: RIGHT", "row 20 column 27 floor 1 yellow: RIGHT")]
    public void PrintsTheSolutionAsItIsPlayed(string[] _rows, params string[] _lines)
    {
        var board = Board(_rows);
        var lines = Morvane.Levels.Commands.MoveLines(board, Solver.Solve(board).solution);
        // Drops everything up to the first dot and the space behind it, so the comparison starts
        // at "row".
        Assert.Equal(_lines, lines.Select(l => l[(l.IndexOf('.') + 2)..]).ToArray());
    }

    [Fact]
    public void FindsEverySolvedPositionAtTheMinimum()
    {
        // The box may be left on either side square; both are solved at the same minimum.
        var r = Solver.Solve(Board(
            ". 0 .",
            "0:y 0:b *y0",
            ". 0 ."));
        Assert.True(r.solvable);
        Assert.Equal(2, r.finalKeys.Count);
    }

    /// <summary>A plain search with its own position keys, to check the packed keys and the two-level queue.</summary>
    private static int Reference(Board _b)
    {
        // Uses each piece's kind rather than its tower entry, so positions that differ only by
        // swapping two pieces of one kind share a key.
        string Key(Position _p)
        {
            var parts = new List<string>();
            for (int s = 0; s < _p.len.Length; s++)
                parts.Add(string.Concat(Enumerable.Range(0, _p.len[s]).Select(i => (int)_p.Kind(_p.tower[s * _p.stride + i]))) + "/" + _p.floor[s] + "/" + _p.cell[s] + "/" + _p.hidden[s]);
            return string.Join(";", parts);
        }
        var start = new Position(_b);
        var dist = new Dictionary<string, int> { [Key(start)] = 0 };
        var deque = new LinkedList<(Position, int)>();
        deque.AddFirst((start, 0));
        while (deque.Count > 0)
        {
            // -2 means the search gave up on a large board, which the caller must not confuse with
            // -1, unsolvable.
            if (dist.Count > 4_000) return -2;
            var (p, d) = deque.First!.Value;
            deque.RemoveFirst();
            // A position can be queued again when a cheaper way to it turns up; the older, dearer
            // entry is stale and is skipped here.
            if (dist[Key(p)] < d) continue;
            if (p.Solved) return d;
            foreach (var (m, c) in p.LegalMoves())
            {
                var q = p.Clone();
                q.Apply(m);
                var k = Key(q);
                if (dist.TryGetValue(k, out var old) && old <= d + c) continue;
                dist[k] = d + c;
                // Free moves go to the front and counted ones to the back, which keeps the queue
                // ordered by distance. That is why the first solved position taken out is at the
                // minimum.
                if (c == 0) deque.AddFirst((q, d + c)); else deque.AddLast((q, d + c));
            }
        }
        return -1;
    }

    [Fact]
    public void AgreesWithAPlainSearchOnRandomBoards()
    {
        // The fixed seed repeats the same boards on each run, so a failure can be reproduced.
        var rng = new Random(4242);
        string[] squares = { ".", "0", "0", "0", "-1", "1", "L0", "P0", "g0", "h0", "0" };
        string[] towers = { "", "", "", ":b", ":b", ":bb" };
        int checkedBoards = 0, solvable = 0;
        for (int n = 0; n < 400 && checkedBoards < 80; n++)
        {
            var rows = new List<string>();
            var players = new List<string> { ":y", ":p", ":g" }.OrderBy(_ => rng.Next()).Take(rng.Next(1, 3)).ToList();
            var goals = players.Select(pl => "*" + pl[1] + "0").ToList();
            var cells = new string[4, 4];
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                {
                    var sq = squares[rng.Next(squares.Length)];
                    cells[r, c] = sq == "." ? "." : sq + towers[rng.Next(towers.Length)];
                }
            foreach (var g in goals) cells[rng.Next(4), rng.Next(4)] = g;
            foreach (var pl in players)
            {
                int r = rng.Next(4), c = rng.Next(4);
                // A player whose random square is a gap, a goal or an "h" square is left out, so a
                // board may end up with fewer players than goals.
                if (cells[r, c] == "." || cells[r, c].StartsWith('*') || cells[r, c].StartsWith('h')) continue;
                // A player joins the end of a tower already there: "0:b" becomes "0:by", while a
                // bare "0" becomes "0:y".
                cells[r, c] += cells[r, c].Contains(':') ? pl[1..] : pl;
            }
            for (int r = 0; r < 4; r++) rows.Add(string.Join(" ", Enumerable.Range(0, 4).Select(c => cells[r, c])));
            Board b;
            try { b = Board(rows.ToArray()); } catch (Morvane.Rules.Levels.LevelFormatException) { continue; }
            if (b.playersToExit.Length == 0) continue;
            checkedBoards++;
            int slow = Reference(b);
            if (slow == -2) continue;
            var fast = Solver.Solve(b);
            Assert.True(slow == (fast.solvable ? fast.minMoves : -1), $"board {string.Join(" / ", rows)}: solver {fast.minMoves}, reference {slow}");
            if (slow >= 0) solvable++;
        }
        // These floors keep the test from passing when nearly all random boards were rejected or
        // had no solution.
        Assert.True(checkedBoards >= 50);
        Assert.True(solvable >= 10);
    }
}
