/*
 * Checks a content item without solving it and gives boards a comparable key. Check collects
 * faults as messages, an empty list meaning a pass: it builds the board, applies the rules of a
 * daily or a numbered board, then those both share on lifts, platforms, goals, cubes and the
 * solved position. Shape is separate: Commands.Validate calls it on boards that passed Check to
 * find twins. Name yields the square names that Check matches against the tutorial tables.
 */
using Morvane.Rules.MapText;
using Morvane.Rules.Levels;
using Morvane.Rules.Model;

namespace Morvane.Levels.Content;

/// <summary>The checks a board file must pass before the solver looks at it.</summary>
public static class Lint
{
    /// <summary>Squares the tutorial names on each scripted level, with the kind each must be.</summary>
    public static readonly Dictionary<int, (string name, SquareType type)[]> TUTORIAL_SQUARES = new()
    {
        [1] = new[] { ("square_24_28_0", SquareType.FLOOR), ("square_20_28_0", SquareType.FLOOR) },
        [2] = new[] { ("square_23_27_0", SquareType.FLOOR), ("square_21_28_-1", SquareType.FLOOR) },
        [3] = new[] { ("square_19_29_1", SquareType.FLOOR), ("square_22_28_0", SquareType.FLOOR) },
        [4] = new[] { ("square_19_27", SquareType.FLOOR), ("square_19_28", SquareType.FLOOR) },
        [11] = new[] { ("squareLift_21_28_-1", SquareType.LIFT) },
        [12] = new[] { ("square_24_26_1", SquareType.FLOOR) },
        [13] = new[] { ("square_22_26_0", SquareType.FLOOR) },
    };

    /// <summary>Lift floors the tutorial waits for on a level: some lift must be able to reach each.</summary>
    public static readonly Dictionary<int, int[]> TUTORIAL_LIFT_FLOORS = new() { [11] = new[] { 0 }, [12] = new[] { -3 }, [13] = new[] { -1, 0 } };

    /// <summary>
    /// Check demands a banner on these levels and refuses one on the others.
    /// </summary>
    public static readonly int[] ROUND_LEVELS = { 1, 11, 21, 31, 41, 51, 61, 71, 81, 91 };

    public static List<string> Check(ContentItem _item)
    {
        var faults = new List<string>();
        Board board;
        // The later checks all read the board, so a failed build is returned at once as the only
        // fault.
        try { board = _item.BuildBoard(); }
        catch (LevelFormatException e) { faults.Add(e.Message); return faults; }

        if (_item.IsDaily)
        {
            foreach (var q in board.squares)
                if (q.row < 0 || q.row >= ContentItem.DAILY_CELLS.height) faults.Add("a square lies outside the daily cell rectangle");
            CheckCentre(_item.dailyMap!, faults);
        }
        else
        {
            var f = _item.level!;
            // The name is compared as a number, so 007 fits level 7; a name that is not a number
            // is a fault too.
            if (!int.TryParse(_item.name, out var n) || n != f.level) faults.Add($"file {_item.name} holds level {f.level}");
            if (f.level < 1 || f.level > 100) faults.Add("level number outside 1..100");
            if (f.cells != CellRect.STANDARD) faults.Add("numbered levels share the standard cell rectangle");
            bool round = ROUND_LEVELS.Contains(f.level);
            if (round && f.banner == null) faults.Add("a round's first level needs a banner");
            if (!round && f.banner != null) faults.Add("only a round's first level has a banner");
            if (f.banner != null && (string.IsNullOrWhiteSpace(f.banner.es) || string.IsNullOrWhiteSpace(f.banner.en))) faults.Add("banner text missing in a language");
            foreach (var t in f.tutorial)
                if (string.IsNullOrWhiteSpace(t.es) || string.IsNullOrWhiteSpace(t.en)) faults.Add($"tutorial text {t.key} missing in a language");
            if (f.tutorial.Count > 10) faults.Add("at most ten tutorial texts");
            if (f.pieces.Any(p => p.hidden)) faults.Add("pieces are never laid out hidden");
            foreach (var s in f.squares)
                if (s.kind == SquareKind.LIFT && s.lift != null && s.lift.middle != s.f) faults.Add($"lift at {s.x},{s.f},{s.z}: its middle floor is the floor it starts on");
            // A clash needs the same base, row, column and floor: a lift and a plain floor square
            // in one place still get different names.
            var names = new HashSet<string>();
            foreach (var q in board.squares)
                if (!names.Add(Name(q))) faults.Add($"two squares named {Name(q)}");
            // A table entry may leave out the floor: square_19_27 matches square_19_27_0. The
            // added underscore keeps it from matching a longer column number such as 275. The
            // square's type must agree as well.
            if (TUTORIAL_SQUARES.TryGetValue(f.level, out var wanted))
                foreach (var (name, type) in wanted)
                    if (!board.squares.Any(q => q.type == type && (Name(q) == name || Name(q).StartsWith(name + "_", StringComparison.Ordinal))))
                        faults.Add($"the tutorial names {name}, which the board lacks");
            // Each listed floor needs one lift whose range takes it in, ends included; on level 13
            // the floors -1 and 0 may be served by different lifts.
            if (TUTORIAL_LIFT_FLOORS.TryGetValue(f.level, out var floors))
                foreach (var fl in floors)
                    if (!board.lifts.Any(l => board.squares[l].liftDown <= fl && fl <= board.squares[l].liftUp))
                        faults.Add($"the tutorial waits for a lift at floor {fl}, which no lift reaches");
            // Commands.BuildLevel fills in both values from its solver run before it calls Check,
            // so a newly built level has them by now.
            if (f.minMoves <= 0) faults.Add("no proven minimum recorded");
            if (f.solved.Length == 0) faults.Add("no solved position recorded");
        }
        foreach (var l in board.lifts)
        {
            var q = board.squares[l];
            // The starting floor must lie within the range, and the range may span at most 6:
            // -3..3 passes, -3..4 is a fault.
            if (!(q.liftDown <= q.floor && q.floor <= q.liftUp) || q.liftUp - q.liftDown > 6) faults.Add($"lift at row {q.row}, column {q.column}: floor range {q.liftDown}..{q.liftUp} not sane");
        }
        foreach (var pl in board.platforms)
        {
            var q = board.squares[pl];
            // The starting cell must lie within the platform's own travel, and that travel within
            // the grid. Rows count downwards, so upRow is the smaller number, and the last valid
            // row is height - 1.
            if (!(q.upRow <= q.row && q.row <= q.downRow && q.leftColumn <= q.column && q.column <= q.rightColumn)
                || q.upRow < 0 || q.downRow >= board.height || q.leftColumn < 0 || q.rightColumn >= board.width)
                faults.Add($"platform at row {q.row}, column {q.column}: range not sane");
        }
        // Goals are counted under the number of their colour's PieceType, so the cube check below
        // can look them up directly by p.type. Two goals of one colour are a fault even if no cube
        // has that colour.
        var goalCount = new int[5];
        foreach (var q in board.squares.Where(q => q.IsGoal)) goalCount[(int)Board.GoalColour(q.type)]++;
        for (int k = 2; k <= 4; k++)
            if (goalCount[k] > 1) faults.Add($"more than one {(PieceType)k} goal");
        // Boxes need no goal. The message comes once per cube, so two cubes of a colour without a
        // goal give two faults.
        foreach (var p in board.pieces)
            if (p.type != PieceType.BOX && goalCount[(int)p.type] == 0) faults.Add($"a {p.type} cube has no goal of its colour");
        if (board.playersToExit.Length == 0) faults.Add("no player cube to bring home");
        // An empty solved position is skipped here; for a numbered level it has already been
        // reported above.
        if (_item.solved.Length > 0)
        {
            try
            {
                var s = MapTexts.Read(_item.solved, MapTextFormat.PARTIAL_MAP);
                // Only the counts are compared with the board. Whether the position is really
                // reached at the minimum is for Commands.Prove to find out.
                if (s.CountValues(BoardCubes.LIFT) != board.lifts.Length) faults.Add("solved position: one floor per lift expected");
                foreach (var (sec, kind) in new[] { (BoardCubes.BOX, PieceType.BOX), (BoardCubes.YELLOW_PLAYER, PieceType.YELLOW), (BoardCubes.PURPLE_PLAYER, PieceType.PURPLE) })
                    if (s.CountPieces(sec) != board.pieces.Count(p => p.type == kind)) faults.Add($"solved position: one entry per {kind} expected");
            }
            catch (LevelFormatException e) { faults.Add("solved position: " + e.Message); }
        }
        return faults;
    }

    /// <summary>A board's squares and towers relative to its top-left cell, turned four ways, the smallest taken;
    /// <paramref name="_colourBlind"/> counts yellow and purple (cubes and goals) as one colour.</summary>
    public static string Shape(Board _b, bool _colourBlind = false)
    {
        // Only purple is folded into yellow; green keeps its own identity, in squares as in cubes.
        SquareType Square(SquareType _t) => _colourBlind && _t == SquareType.GOAL_PURPLE ? SquareType.GOAL_YELLOW : _t;
        PieceType Piece(PieceType _t) => _colourBlind && _t == PieceType.PURPLE ? PieceType.YELLOW : _t;
        // Each cell's text is its square type, floor, an h if hidden, a colon and the cube types
        // in slot order; an empty floor square at floor 0 reads FLOOR0: here. The floor is not
        // made relative, so the same layout one floor higher gets another key.
        var cells = _b.squares.Select(q => (q.row, q.column, what: $"{Square(q.type)}{q.floor}{(q.hidden ? "h" : "")}:" +
            string.Concat(_b.pieces.Where(p => p.square == q.index).OrderBy(p => p.slot).Select(p => (int)Piece(p.type))))).ToList();
        string best = "";
        for (int turn = 0; turn < 4; turn++)
        {
            // The corner is taken afresh on each turn because turning makes coordinates negative.
            // Min throws on an empty list, so the board needs at least one square.
            int minR = cells.Min(c => c.row), minC = cells.Min(c => c.column);
            // Sorting the cells makes the key independent of the order in which the board lists
            // its squares.
            var text = string.Join(";", cells.Select(c => $"{c.row - minR},{c.column - minC},{c.what}").Order(StringComparer.Ordinal));
            if (best == "" || string.CompareOrdinal(text, best) < 0) best = text;
            // A quarter turn takes (row, column) to (column, -row): cells (0,0) and (0,1) become
            // (0,0) and (1,0), then (0,0) and (0,-1), which the corner shifts to (0,1) and (0,0).
            // Mirror images are not tried.
            cells = cells.Select(c => (c.column, -c.row, c.what)).ToList();
        }
        return best;
    }

    /// <summary>The object name a square takes when it starts: base, row, column, floor.</summary>
    public static string Name(SquareInfo _q) => _q.type switch
    {
        SquareType.LIFT => "squareLift",
        SquareType.PLATFORM => "squarePlatform",
        SquareType.GOAL_YELLOW => "squareGoalYellow",
        SquareType.GOAL_PURPLE => "squareGoalPurple",
        SquareType.GOAL_GREEN => "squareGoalGreen",
        SquareType.FLOOR_GREEN => "squareGreen",
        _ => "square",
    } + $"_{_q.row}_{_q.column}_{_q.floor}";

    /// <summary>A centre coordinate between −1 and 0 comes back from the text with its sign lost.</summary>
    private static void CheckCentre(string _map, List<string> _faults)
    {
        if (MapTexts.Read(_map, MapTextFormat.ENTIRE_MAP).center is not { } c) return;
        // IsNegative looks at the sign bit, so -0.5 and negative zero are both reported, while -1
        // and 0.5 pass.
        foreach (var v in new[] { c.X, c.Y, c.Z })
            if (v > -1 && float.IsNegative(v))
                _faults.Add("a centre coordinate between −1 and 0 loses its sign");
    }
}
