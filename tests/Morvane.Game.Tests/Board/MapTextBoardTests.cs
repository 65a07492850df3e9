/*
 * Checks the text form of a board in both directions: the entire map, which builds cubes, and the
 * partial map, which places cubes that already stand. A test starts a BoardScene, either through
 * Daily, where the cubes come from the level's text, or from a TestLevel laid out in code, then
 * compares the static BoardManager and the scene's cubes with expected text and cells. Both texts
 * have nine sections in a fixed order, and entries belong to cubes by their place in a section.
 * Malformed texts must be refused before anything changes, and seeded random ones must come back
 * letter for letter.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.State;
using Morvane.Game.Tests.Board.Support;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.Board;

/// <summary>The two map texts applied to real cubes and read back from them.</summary>
public class MapTextBoardTests
{
    /// <summary>
    /// The centre is three pairs of whole part and hundredths, so 2,50,0,00,3,50 is (2.5, 0, 3.5).
    /// A square takes three numbers, X, floor and Z; a piece takes a fourth, which is 1 once it has
    /// left the board. Cubes stand in the middle of their cell: the lift 2,0,0 sits at (2.5, 0,
    /// 0.5).
    /// </summary>
    private const string DAILY_EXAMPLE =
        "center[2,50,0,00,3,50]floors[0,0,0,1,0,0]blocks[]lifts[2,0,0]yellowGoals[1,0,1]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]";

    private const string EMPTY_PARTIAL = "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[]";

    /// <summary>The daily level's scene: no cubes of its own, the board comes from the day's map.</summary>
    private static BoardScene Daily(string _map)
    {
        // The scene is made without starting it, because the static dailyLevel must hold this map
        // before Start reads it. Started at once, the level would see whatever an earlier test
        // left there.
        var b = new BoardScene(null, "Level_daily", -34, _start: false);
        GameManager.dailyLevel = new LevelData { id = 3, map = _map };
        b.Start("Level_daily");
        return b;
    }

    /// <summary>
    /// Squares are made section by section, floors, then lifts, then goals, so the indices used
    /// here follow the order of the text: 0 and 1 are floors, 2 the lift, 3 the yellow goal.
    /// </summary>
    [Fact]
    public void The_daily_example_builds_its_cubes_and_writes_back_to_the_character()
    {
        using var b = Daily(DAILY_EXAMPLE);
        Assert.True(BoardManager.loaded);
        Assert.Equal(new Vector3(2.5f, 0, 3.5f), BoardManager.center);
        var squares = b.All<Square>();
        Assert.Equal(new[] { new Vector3(0.5f, 0, 0.5f), new Vector3(1.5f, 0, 0.5f), new Vector3(2.5f, 0, 0.5f), new Vector3(1.5f, 0, 1.5f) },
            squares.Select(s => s.localPosition));
        Assert.IsType<SquareFloorGrey>(squares[0]);
        Assert.IsType<SquareLift>(squares[2]);
        Assert.IsType<SquareGoalYellow>(squares[3]);
        var yellow = b.Nth<PieceYellow>(0);
        Assert.Equal(new Vector3(0.5f, 1, 0.5f), yellow.localPosition);
        Assert.Same(squares[0], yellow.mySquare);
        Assert.Equal(1, BoardManager.numPiecesToExit);

        Assert.Equal(DAILY_EXAMPLE, BoardManager.GetParseEntireMap());
        // The daily level keeps its snapshots in memory only; its undo starts empty.
        Assert.Equal("", BoardManager.undoCopyMap);
        // A partial map holds what play can change: a lift gives one number, its current floor,
        // and a piece its cell and flag. The sections for the centre, floors, blocks and goals
        // stay empty.
        Assert.Equal("center[]floors[]blocks[]lifts[0]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]",
            BoardManager.autoCopyMap);

        // When the new cubes start they take their grid names and the lift its range.
        b.h.Frame();
        // The name carries row, column and floor. In the standard rectangle columns count up from
        // X −30 and rows count down from Z 13, so X 2, Z 0 becomes row 13, column 32.
        Assert.Equal("squareLift_13_32_0", squares[2].objectName);
        // Made at floor 0, the lift reaches one floor above its starting floor and one below.
        Assert.Equal((1, 0, -1), (((SquareLift)squares[2]).upFloor, ((SquareLift)squares[2]).middleFloor, ((SquareLift)squares[2]).downFloor));
    }

    /// <summary>
    /// The entire map writes a piece where it started, so the text still equals the example after
    /// the yellow has slid from X 0 to X 1. The partial map writes the cell the piece stands on
    /// now.
    /// </summary>
    [Fact]
    public void Writing_after_a_move_gives_starting_places_with_current_floors_and_the_partial_map_their_cells()
    {
        using var b = Daily(DAILY_EXAMPLE);
        var yellow = b.Nth<PieceYellow>(0);
        b.Select(yellow);
        b.Swipe(Controls.SwipeDirection.DownRight);
        Assert.Equal((1, 1, 0), BoardScene.Cell(yellow));
        Assert.Equal(DAILY_EXAMPLE, BoardManager.GetParseEntireMap());
        Assert.Equal("center[]floors[]blocks[]lifts[0]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,0,0]purplePlayers[]",
            BoardManager.GetParsePartialMap());
    }

    /// <summary>
    /// The hundredths take the sign written before the whole part: -1,25 is −1.25 and -0,50 is
    /// −0.5. That sign has to come from the text, because -0 read as an integer is plain 0. The
    /// hundredths have two digits, so 1,05 is 1.05.
    /// </summary>
    [Theory]
    [InlineData("center[-1,25,1,05,-0,50]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[]", -1.25f, 1.05f, -0.5f)]
    [InlineData("centre[0,00,0,00,0,00]flors[]b[]l[]y[]p[]x[]yy[]pp[]", 0f, 0f, 0f)]
    public void The_centre_reads_whole_parts_and_hundredths_keeping_a_written_minus_zero(string _map, float _x, float _y, float _z)
    {
        using var b = Daily(_map);
        Assert.Equal(new Vector3(_x, _y, _z), BoardManager.center);
        // The first row must come back letter for letter. For the other, the writer puts its own
        // section names, whatever names the input used.
        Assert.Equal(_map.StartsWith("center[-1") ? _map : "center[0,00,0,00,0,00]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[]",
            BoardManager.GetParseEntireMap());
    }

    [Fact]
    public void Nine_empty_sections_load_nothing_and_keep_the_centre()
    {
        using var b = new BoardScene(null, "Level_daily", -34, _start: false);
        GameManager.dailyLevel = new LevelData { map = "" };
        b.Start("Level_daily");
        // Set by hand after the start, so this is the value the load must leave alone: an empty
        // centre section means no change, not a centre of zero.
        BoardManager.center = new Vector3(1, 2, 3);
        int cubes = b.Cubes().Count;
        Assert.True(BoardManager.LoadEntireMap("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[]"));
        Assert.Equal(cubes, b.Cubes().Count);
        Assert.Equal(new Vector3(1, 2, 3), BoardManager.center);
        Assert.False(BoardManager.LoadEntireMap(""));
    }

    /// <summary>
    /// In a partial map a fourth number of 1 marks a piece as gone. An entire map gives the start
    /// of a level, so the flag has no effect there: the box is full size, not eliminated, and the
    /// top of its own tower.
    /// </summary>
    [Fact]
    public void A_left_the_board_flag_in_an_entire_map_still_gives_a_piece_on_the_board()
    {
        using var b = Daily("center[0,00,0,00,0,00]floors[0,0,0]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[0,1,0,1]yellowPlayers[]purplePlayers[]");
        var box = b.Nth<PieceBox>(0);
        Assert.False(box.eliminated);
        Assert.Equal(Vector3.One, box.sceneObject.localScale);
        Assert.Same(box, box.myTopOfTheTower);
    }

    /// <summary>
    /// The text has no section for platforms, green goals or green pieces, so those cubes drop out,
    /// and the green floor at X 1 turns into a plain one. The box at 2,1,0 is still written
    /// although the platform under it is not. Reading this text back therefore gives a different
    /// board from the one laid out.
    /// </summary>
    [Fact]
    public void Writing_a_laid_out_board_loses_green_cubes_and_platforms_and_writes_green_floors_as_floors()
    {
        using var b = new BoardScene(new TestLevel()
            .Floor(0, 0, 0).Square(SquareKind.FLOOR_GREEN, 1, 0, 0).Square(SquareKind.PLATFORM, 2, 0, 0)
            .Square(SquareKind.GOAL_GREEN, 3, 0, 0).Square(SquareKind.BLOCK, 0, 1, 1).Square(SquareKind.GOAL_PURPLE, 1, -1, 1)
            .Green(1, 1, 0).Purple(0, 1, 0).Box(2, 1, 0));
        Assert.Equal("center[0,00,0,00,0,00]floors[0,0,0,1,0,0]blocks[0,1,1]lifts[]yellowGoals[]purpleGoals[1,-1,1]boxes[2,1,0,0]yellowPlayers[]purplePlayers[0,1,0,0]",
            BoardManager.GetParseEntireMap());
    }

    /// <summary>
    /// Each row pairs a broken text with a part of the message it must log. Squares come in threes,
    /// pieces in fours, and the centre needs six numbers. X runs from −30 to 29, so 99 is off the
    /// board; the floor before it is well formed, yet it must not be built either.
    /// </summary>
    public static TheoryData<string, string> MalformedEntireMaps => new()
    {
        { "center[0,00,0,00,0,00]floors0,0,0]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[]", "no \"[\"" },
        { "center[0,00,0,00,0,00]floors[0,x,0]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[]", "not a number" },
        { "center[0,00,0,00,0,00]floors[0,0,0,1]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[]", "multiple of 3" },
        { "center[0,00,0,00,0,00]floors[0,0,0]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[0,1,0]yellowPlayers[]purplePlayers[]", "multiple of 4" },
        { "center[0,00,0,00,0]floors[0,0,0]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[]", "the centre needs" },
        { "center[0,00,0,00,0,00]floors[0,0,0,99,0,0]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[]", "off the board" },
        { "center[0,00,0,00,0,00]floors[0,0,0]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[0,1,0,0", "unclosed" },
    };

    [Theory]
    [MemberData(nameof(MalformedEntireMaps))]
    public void A_malformed_entire_map_is_rejected_whole_before_any_cube_is_made(string _map, string _reason)
    {
        using var b = Daily(_map);
        Assert.False(BoardManager.loaded);
        // The scene holds a cube named pieceAddBox even when the map supplies none, so it is left
        // out of the search.
        Assert.DoesNotContain(b.Cubes(), c => c.objectName != "pieceAddBox");
        Assert.Equal(Vector3.Zero, BoardManager.center);
        Assert.Contains(b.h.log.Lines, l => l.level == LogLevel.ERROR && l.line.Contains(_reason));
        // The empty board still starts.
        Assert.Equal(Level.LevelStateTypes.PLAYING, Level.LevelManager.state);
    }

    // ---- partial map ----

    /// <summary>One lift, one box and two yellows; the second yellow stands next to the yellow goal.</summary>
    private static TestLevel SnapshotBoard() => new TestLevel()
        .FloorRow(0, 2, 0, 0)
        .Square(SquareKind.GOAL_YELLOW, 1, 0, 1)
        .Square(SquareKind.LIFT, 3, -1, 0)
        .Box(2, 1, 0)
        .Yellow(0, 1, 0)
        .Yellow(1, 1, 0);

    /// <summary>
    /// The second yellow's entry 1,1,1,1 means X 1, floor 1, Z 1 and gone: it keeps the cell above
    /// the goal that took it. The lift's single −1 is its floor.
    /// </summary>
    private const string SNAPSHOT_EXAMPLE =
        "center[]floors[]blocks[]lifts[-1]yellowGoals[]purpleGoals[]boxes[2,1,0,0]yellowPlayers[0,1,0,0,1,1,1,1]purplePlayers[]";

    [Fact]
    public void The_snapshot_example_is_written_after_the_second_yellow_enters_its_goal()
    {
        using var b = new BoardScene(SnapshotBoard(), 9);
        Assert.Equal("center[]floors[]blocks[]lifts[-1]yellowGoals[]purpleGoals[]boxes[2,1,0,0]yellowPlayers[0,1,0,0,1,1,0,0]purplePlayers[]",
            BoardManager.autoCopyMap);
        b.Select(b.Nth<PieceYellow>(1));
        // In view 0 UpRight is Z + 1, which takes the yellow from 1,1,0 onto the goal at 1,0,1.
        // The 0.2 s cover the slide of 0.125 s, so the new snapshot is already written when it is
        // compared.
        b.Swipe(Controls.SwipeDirection.UpRight, 0.2f);
        Assert.Equal(SNAPSHOT_EXAMPLE, BoardManager.autoCopyMap);
        Assert.Equal(SNAPSHOT_EXAMPLE, Player.GetAutoCopyMap(9));
    }

    [Fact]
    public void Resuming_the_snapshot_example_hides_the_swallowed_yellow_and_counts_it_into_its_goal()
    {
        using var b = new BoardScene(SnapshotBoard(), 9, SNAPSHOT_EXAMPLE);
        Assert.True(BoardManager.loaded);
        // Entries go to pieces by order, so the flag in the second entry belongs to the second
        // yellow.
        var gone = b.Nth<PieceYellow>(1);
        Assert.True(gone.eliminated);
        Assert.Equal(Vector3.Zero, gone.sceneObject.localScale);
        // A swallowed piece is counted in numPiecesExit and not kept in the goal's tower. Two
        // yellows less the one gone leave 1 still to exit.
        var goal = b.Nth<SquareGoal>(0);
        Assert.Equal((2, 1), (goal.capacity, goal.numPiecesExit));
        Assert.Equal(1, BoardManager.numPiecesToExit);
        Assert.Empty(goal.myTower);
        // Resumed: undo holds the stored text, the current one is written anew, the same.
        Assert.Equal(SNAPSHOT_EXAMPLE, BoardManager.undoCopyMap);
        Assert.Equal(SNAPSHOT_EXAMPLE, BoardManager.autoCopyMap);
    }

    [Fact]
    public void Writing_and_reading_a_snapshot_with_nothing_moved_changes_nothing()
    {
        using var b = new BoardScene(SnapshotBoard(), 9);
        // ToList takes the values now. A query left unread would run after the load and compare
        // the changed cubes with themselves.
        var before = b.Cubes().Select(c => (c.objectName, c.localPosition, c.row, c.column, c.floor, c.eliminated)).ToList();
        string text = BoardManager.GetParsePartialMap();
        Assert.True(BoardManager.LoadPartialMap(text));
        // Init runs again on a board that has already started, and it too must leave names, cells
        // and flags as they were.
        BoardManager.Init();
        Assert.Equal(before, b.Cubes().Select(c => (c.objectName, c.localPosition, c.row, c.column, c.floor, c.eliminated)));
        Assert.Equal(text, BoardManager.GetParsePartialMap());
    }

    [Fact]
    public void A_board_without_lifts_or_purples_writes_their_sections_empty()
    {
        using var b = new BoardScene(new TestLevel().Floor(0, 0, 0).Yellow(0, 1, 0));
        Assert.Equal("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]",
            BoardManager.GetParsePartialMap());
        Assert.False(BoardManager.LoadPartialMap(""));
        // Nine empty sections are accepted although the board has a yellow: an empty section does
        // not count as a mismatch, while a text with no sections is refused.
        Assert.True(BoardManager.LoadPartialMap(EMPTY_PARTIAL));
    }

    /// <summary>
    /// These run against a board with one lift, one box, two yellows and no purple, and the counts
    /// in the reasons come from it: three yellow entries meet "the board has 2". A lift takes one
    /// number and a piece four, and X 40 lies past the last column at 29.
    /// </summary>
    public static TheoryData<string, string> MalformedSnapshots => new()
    {
        { "center[]floors[]blocks[]lifts[0]yellowGoals[]purpleGoals[]boxes2,1,0,0]yellowPlayers[]purplePlayers[]", "no \"[\"" },
        { "center[]floors[]blocks[]lifts[zero]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[]", "not a number" },
        { "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[2,1,0]yellowPlayers[]purplePlayers[]", "multiple of 4" },
        { "center[]floors[]blocks[]lifts[0,0]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[]", "the board has 1" },
        { "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[0,1,0,0,1,1,0,0,2,1,0,0]purplePlayers[]", "the board has 2" },
        { "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[0,1,0,0]", "the board has 0" },
        { "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[40,1,0,0]yellowPlayers[]purplePlayers[]", "off the board" },
    };

    [Theory]
    [MemberData(nameof(MalformedSnapshots))]
    public void A_snapshot_that_is_malformed_or_does_not_fit_the_board_is_rejected_whole(string _text, string _reason)
    {
        using var b = new BoardScene(SnapshotBoard(), 9);
        var before = b.Cubes().Select(c => (c.objectName, c.localPosition, c.sceneObject.localScale, c.floor, c.eliminated)).ToList();
        string written = BoardManager.GetParsePartialMap();
        // The text has to be checked to its end before a cube is touched. In the first row
        // lifts[0] is well formed and comes before the broken boxes section, yet the lift must
        // stay at −1.
        Assert.False(BoardManager.LoadPartialMap(_text));
        Assert.Equal(before, b.Cubes().Select(c => (c.objectName, c.localPosition, c.sceneObject.localScale, c.floor, c.eliminated)));
        Assert.Equal(written, BoardManager.GetParsePartialMap());
        Assert.Contains(b.h.log.Lines, l => l.level == LogLevel.ERROR && l.line.Contains(_reason));
    }

    [Fact]
    public void A_stored_snapshot_that_does_not_fit_starts_the_level_fresh()
    {
        // Three box entries for one box: one more would be the cube a booster added, two more fit no board of this.
        using var b = new BoardScene(SnapshotBoard(), 9, "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[1,1,0,0,2,1,0,0,0,1,0,0]yellowPlayers[]purplePlayers[]");
        Assert.False(BoardManager.loaded);
        // The position of the fresh board replaces the refused text in both copies in memory and
        // in the store, so nothing of it is left to resume or undo to.
        string fresh = "center[]floors[]blocks[]lifts[-1]yellowGoals[]purpleGoals[]boxes[2,1,0,0]yellowPlayers[0,1,0,0,1,1,0,0]purplePlayers[]";
        Assert.Equal(fresh, BoardManager.autoCopyMap);
        Assert.Equal(fresh, BoardManager.undoCopyMap);
        Assert.Equal(fresh, Player.GetAutoCopyMap(9));
    }

    // ---- round trips over random boards ----

    [Fact]
    public void Random_boards_written_as_entire_maps_read_back_unchanged()
    {
        // A fixed seed repeats the same boards on each run, and a text that fails to load is shown
        // as the message.
        var rng = new Random(20261223);
        for (int round = 0; round < 25; round++)
        {
            string text = RandomEntireMap(rng);
            // Declared inside the loop, the scene is disposed at the end of its round, before the
            // next one takes over the static board.
            using var b = Daily(text);
            Assert.True(BoardManager.loaded, text);
            Assert.Equal(text, BoardManager.GetParseEntireMap());
        }
    }

    /// <summary>
    /// Builds a text in exactly the form the writer uses, since the caller compares strings: the
    /// same names, two-digit hundredths and no sign on zero. There is at least one square, because
    /// the first cell drawn cannot be a duplicate.
    /// </summary>
    private static string RandomEntireMap(Random _rng)
    {
        // Distinct cells inside the standard rectangle (X −30..29, Z −26..13).
        var cells = new HashSet<(int, int)>();
        var sections = new List<int>[9];
        for (int i = 0; i < 9; i++) sections[i] = new List<int>();
        int n = _rng.Next(1, 30);
        var standing = new List<(int x, int f, int z)>();
        for (int i = 0; i < n; i++)
        {
            var cell = (_rng.Next(-30, 30), _rng.Next(-26, 14));
            // A cell drawn twice is skipped, so no two squares share an X and Z and the board may
            // have fewer than n.
            if (!cells.Add(cell)) continue;
            // The upper bound is exclusive, so this gives 1 to 5, the index of a square's section
            // in names below. Kind 2 is blocks, and nothing is stood on those.
            int kind = _rng.Next(1, 6);
            int f = _rng.Next(-3, 4);
            sections[kind].AddRange(new[] { cell.Item1, f, cell.Item2 });
            if (kind != 2) standing.Add((cell.Item1, f, cell.Item2));
        }
        foreach (var s in standing)
        {
            // Zero to three pieces are stacked without a gap: on a square at floor −1 a height of
            // 2 fills floors 0 and 1. Their flag stays 0, because an entire map does not bring a
            // piece in as gone.
            int height = _rng.Next(0, 4);
            for (int k = 1; k <= height; k++)
                sections[_rng.Next(6, 9)].AddRange(new[] { s.x, s.f + k, s.z, 0 });
        }
        int Hundredths() => _rng.Next(-2500, 2500);
        // The sign is written apart from the number, because −50 / 100 is 0 in integers and would
        // lose it: −50 gives "-0,50", −150 gives "-1,50" and 5 gives "0,05".
        string Coord(int _h) => (_h < 0 ? "-" : "") + Math.Abs(_h) / 100 + "," + (Math.Abs(_h) % 100).ToString("00");
        var names = new[] { "center", "floors", "blocks", "lifts", "yellowGoals", "purpleGoals", "boxes", "yellowPlayers", "purplePlayers" };
        var sb = new System.Text.StringBuilder();
        // The third coordinate stays within −99 to 99 hundredths, so its whole part is 0 and a
        // written minus zero comes up often.
        sb.Append("center[").Append(Coord(Hundredths())).Append(',').Append(Coord(Hundredths())).Append(',').Append(Coord(_rng.Next(-99, 100))).Append(']');
        for (int p = 1; p < 9; p++) sb.Append(names[p]).Append('[').Append(string.Join(",", sections[p])).Append(']');
        return sb.ToString();
    }

    [Fact]
    public void Random_positions_written_as_snapshots_read_back_unchanged()
    {
        // The standard rectangle is needed because Entries draws X and Z from all of it. The
        // boxes, yellows and purples laid out here must match the counts passed to Entries, 3, 2
        // and 2; the green appears in no section.
        var level = new TestLevel().Cells(CellRect.STANDARD);
        for (int x = -3; x <= 3; x++) level.Floor(x, 0, 0);
        level.Square(SquareKind.LIFT, -3, 0, 2).Square(SquareKind.LIFT, 3, 0, 2).Square(SquareKind.GOAL_YELLOW, 0, 0, 3).Square(SquareKind.GOAL_PURPLE, 1, 0, 3);
        for (int i = 0; i < 3; i++) level.Box(i - 3, 1, 0);
        level.Yellow(0, 1, 0).Yellow(1, 1, 0).Purple(2, 1, 0).Purple(3, 1, 0).Green(-3, 2, 0);
        using var b = new BoardScene(level, 20);
        var rng = new Random(7);
        for (int round = 0; round < 40; round++)
        {
            string text = "center[]floors[]blocks[]lifts[" + rng.Next(-5, 6) + "," + rng.Next(-5, 6) + "]yellowGoals[]purpleGoals[]" +
                          "boxes[" + Entries(rng, 3) + "]yellowPlayers[" + Entries(rng, 2) + "]purplePlayers[" + Entries(rng, 2) + "]";
            // Each load works on what the round before left, so a piece that was gone must come
            // back when its new flag is 0.
            Assert.True(BoardManager.LoadPartialMap(text), text);
            Assert.Equal(text, BoardManager.GetParsePartialMap());
        }
    }

    /// <summary>
    /// Cells are drawn independently, so pieces may share one or have no square beneath them. The
    /// load must take them as written, without judging whether play could reach the position.
    /// </summary>
    private static string Entries(Random _rng, int _count) => string.Join(",", Enumerable.Range(0, _count).Select(_ =>
        $"{_rng.Next(-30, 30)},{_rng.Next(-4, 6)},{_rng.Next(-26, 14)},{_rng.Next(0, 2)}"));
}
