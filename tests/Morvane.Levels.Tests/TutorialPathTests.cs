/*
 * Searches each tutorial level for a shortest solution that also completes its script, and
 * compares the length with the level file's minimum. A search state is a board position together
 * with the number of script steps done, so one position can be visited again with more progress.
 * Every legal move is tried on a clone, turned into a pick event and, when it costs something, a
 * move event, and matched against the next script condition. Free moves go to the front of the
 * queue and counted ones to the back, which keeps states in order of moves spent.
 */
using Morvane.Rules.Tests;
using Morvane.Game.Content;
using Morvane.Levels.Content;
using Morvane.Rules.Model;
using Morvane.Rules.Solving;
using Morvane.Rules.Levels;

namespace Morvane.Levels.Tests;

/// <summary>
/// The tutorial levels must teach along the shortest way: playing the solver's line through the tutorial's script
/// (which text waits for which move or lift floor) reaches the last text before the goal.
/// </summary>
public class TutorialPathTests
{
    /// <summary>What one counted move did, as the tutorial sees it.</summary>
    private sealed record Event(PieceType piece, string? square, int? liftFloor, Position after, Board board, bool move);

    /// <summary>
    /// Lift rides and picks do not match here: a ride carries a lift floor and a pick has move set
    /// to false.
    /// </summary>
    private static bool Onto(Event _e, PieceType _p, string _square) => _e.move && _e.liftFloor == null && _e.piece == _p && _e.square == _square;

    /// <summary>
    /// Gives the tower's height after the move, or 0 where there is no square. _allBoxes stays true
    /// for a missing or empty tower, so a caller must test the height as well.
    /// </summary>
    private static int TowerAt(Event _e, int _row, int _column, out bool _allBoxes)
    {
        int s = _e.after.SquareAt(_row, _column);
        _allBoxes = true;
        if (s < 0) return 0;
        // Towers share one flat array with stride slots per square, bottom first: with a stride of
        // 5, square 2 starts at slot 10.
        for (int i = 0; i < _e.after.len[s]; i++)
            _allBoxes &= _e.after.Kind(_e.after.tower[s * _e.after.stride + i]) == PieceType.BOX;
        return _e.after.len[s];
    }

    /// <summary>
    /// Keyed by level number, with conditions in the order they must be met. A level added to the
    /// theory needs an entry here, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<int, Func<Event, bool>[]> SCRIPT = new()
    {
        [1] = new Func<Event, bool>[] { e => !e.move && e.piece == PieceType.YELLOW, e => Onto(e, PieceType.YELLOW, "square_24_28_0"), e => Onto(e, PieceType.YELLOW, "square_20_28_0") },
        [2] = new Func<Event, bool>[] { e => Onto(e, PieceType.BOX, "square_23_27_0"), e => Onto(e, PieceType.BOX, "square_21_28_-1") },
        [3] = new Func<Event, bool>[]
        {
            e => Onto(e, PieceType.BOX, "square_19_29_1"),
            e =>
            {
                // Accepts a box stepping onto any named square but this one, provided it ends on
                // exactly one other box: a height of 2 with boxes throughout.
                if (!e.move || e.liftFloor != null || e.piece != PieceType.BOX || e.square == "square_22_28_0" || e.square == null) return false;
                var q = e.board.squares.First(s => Lint.Name(s) == e.square);
                return TowerAt(e, q.row, q.column, out bool boxes) == 2 && boxes;
            },
        },
        [4] = new Func<Event, bool>[] { e => e.move && e.liftFloor == null && TowerAt(e, 19, 27, out _) == 2 && TowerAt(e, 19, 28, out _) == 2 },
        [11] = new Func<Event, bool>[] { e => Onto(e, PieceType.YELLOW, "squareLift_21_28_-1"), e => e.move && e.liftFloor == 0 },
        [12] = new Func<Event, bool>[] { e => Onto(e, PieceType.BOX, "square_24_26_1"), e => e.move && e.liftFloor == -3 },
        [13] = new Func<Event, bool>[] { e => e.move && e.liftFloor == -1, e => Onto(e, PieceType.BOX, "square_22_26_0"), e => e.move && e.liftFloor == 0 },
    };

    /// <summary>
    /// Row and column offsets indexed by the numeric value of Step, so their order must follow that
    /// enum: index 0 goes one row back, index 3 one column on.
    /// </summary>
    private static readonly int[] dRow = { -1, 1, 0, 0 };
    private static readonly int[] dCol = { 0, 0, -1, 1 };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void TheShortestWayWalksThroughEveryTutorialStepInOrder(int _level)
    {
        var file = LevelFile.Parse(File.ReadAllText(Path.Combine(Fixtures.Root(), "content/levels", $"{_level:000}.json")));
        var board = Board.FromLevel(file);
        var script = SCRIPT[_level];
        // Search positions paired with the tutorial's progress: the shortest way that also ends the script must be
        // as short as the level's proven minimum.
        var packer = new Packer(board);
        var key = new byte[packer.length];
        // The buffer is reused by each call; the Base64 string is a copy, so stored keys do not
        // change with it. The step suffix keeps equal positions with different progress apart.
        string Key(Position _p, int _step) { packer.Pack(_p, key); return Convert.ToBase64String(key) + "#" + _step; }
        var start = new Position(board);
        var seen = new Dictionary<string, int> { [Key(start, 0)] = 0 };
        var deque = new LinkedList<(Position p, int step, int d, PieceType? selected)>();
        deque.AddFirst((start, 0, 0, null));
        int found = -1;
        while (deque.Count > 0 && found < 0)
        {
            var (p, step, d, selected) = deque.First!.Value;
            deque.RemoveFirst();
            foreach (var (m, cost) in p.LegalMoves())
            {
                var q = p.Clone();
                // Read before Apply, while the piece is still on top of the square it leaves.
                var piece = q.Kind(q.Top(m.square));
                int s2 = step;
                // Picking a piece is an event of its own, before its move.
                if (s2 < script.Length && script[s2](new Event(piece, null, null, q, board, false))) s2++;
                string? square = null;
                int? lift = null;
                int dest = -1;
                // The floor is read after Apply, so the event holds the floor the lift has
                // reached.
                if (m.action is Step.LIFT_UP or Step.LIFT_DOWN) { q.Apply(m); lift = q.floor[m.square]; }
                else
                {
                    // Worked out before Apply, from where the move starts. With no square there,
                    // dest is negative and the event's square stays null.
                    dest = q.SquareAt(q.Row(m.square) + dRow[(int)m.action], q.Column(m.square) + dCol[(int)m.action]);
                    q.Apply(m);
                    if (dest >= 0) square = Lint.Name(board.squares[dest]);
                }
                // One move can complete two steps. In level 1, picking the yellow cube and moving
                // it onto square_24_28_0 takes s2 from 0 to 2. A free move completes at most the
                // pick.
                if (cost > 0 && s2 < script.Length && script[s2](new Event(piece, square, lift, q, board, true))) s2++;
                if (q.Solved)
                {
                    if (s2 == script.Length) { found = d + cost; break; }
                    // Solved with texts still waiting: this way is dropped and not explored
                    // further.
                    continue;
                }
                var k = Key(q, s2);
                // A state is queued again just when reached in fewer moves: one recorded at 3 is
                // skipped at 3 and replaced at 2.
                if (seen.TryGetValue(k, out var old) && old <= d + cost) continue;
                seen[k] = d + cost;
                if (cost == 0) deque.AddFirst((q, s2, d + cost, piece)); else deque.AddLast((q, s2, d + cost, piece));
            }
        }
        // found is still -1 when no solution completes the script, so that case fails here too.
        Assert.True(found == file.minMoves, $"level {_level}: following the tutorial takes {found} moves, the level's minimum is {file.minMoves}");
        // Three steps need at least four texts, as the last one is shown once every step is done.
        Assert.True(file.tutorial.Count > script.Length, "a text for after the last step");
    }
}
