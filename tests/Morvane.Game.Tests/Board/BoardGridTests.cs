/*
 * Checks how a level's cubes become the board's grid of squares and towers, which cubes count
 * towards finishing, and how a start copes with a broken position. Each test builds a BoardScene,
 * which starts the level, then reads the result from static state in BoardManager, LevelManager
 * and Player. That state is shared by the whole process, so the scene is held in a using and
 * disposed at the end of the test. Further classes cover the builder that reads level files and
 * the add-box after a booster has placed it.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.Game.Tests.Board.Support;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.Board;

/// <summary>The cube classes, the grid rebuilt from the cubes, and the level start.</summary>
public class BoardGridTests
{
    /// <summary>
    /// Floors at X 0 to 2 and a yellow goal at X 3, all on floor 0, with the yellow on X 0 and a
    /// box on X 1. Arguments run X, floor, Z.
    /// </summary>
    private static TestLevel Strip() => new TestLevel()
        .FloorRow(0, 2, 0, 0)
        .Square(SquareKind.GOAL_YELLOW, 3, 0, 0)
        .Yellow(0, 1, 0)
        .Box(1, 1, 0);

    [Fact]
    public void Starting_the_scene_builds_the_grid_and_starts_play()
    {
        using var b = new BoardScene(Strip());
        Assert.Equal(LevelStateTypes.PLAYING, LevelManager.state);
        Assert.Equal(8, BoardManager.squares.Count);
        Assert.All(BoardManager.squares, r => Assert.Equal(8, r.Count));

        // X 0, Z 0 on the rectangle (-4, -4, 8, 8): column 4, row 8 - 0 - 1 = 3.
        var first = b.Nth<Square>(0);
        // Z is first shifted by the rectangle's origin, 0 + 4 = 4, so the row is 8 - 4 - 1 = 3.
        // Rows therefore fall as Z grows.
        Assert.Equal((3, 4, 0), (first.row, first.column, first.floor));
        Assert.Equal("squareFloor_3_4_0", first.objectName);
        Assert.Same(first, BoardManager.squares[3][4]);

        var yellow = b.Nth<PieceYellow>(0);
        Assert.Matches("^pieceYellow_[1-9][0-9]*$", yellow.objectName);
        Assert.Equal(1, yellow.floor);
        Assert.Same(yellow, yellow.myTopOfTheTower);
        Assert.Same(first, yellow.mySquare);
        // A tower starts at the floor above its square: the yellow on floor 1 over a square on
        // floor 0 has index 1 - 0 - 1 = 0.
        Assert.Equal(0, yellow.GetMyIndexPiece());
        // The box is not counted; only the yellow has a goal to reach.
        Assert.Equal(1, BoardManager.numPiecesToExit);
        Assert.Equal(1, b.Nth<SquareGoal>(0).capacity);

        // The parked add-box is among these cubes, so its name has to be unique too.
        var names = b.Cubes().Select(c => c.objectName).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void The_parked_add_box_is_the_last_cube_eliminated_hidden_and_never_placed()
    {
        using var b = new BoardScene(Strip());
        var add = b.Cubes().Last();
        Assert.Equal("pieceAddBox", add.objectName);
        Assert.True(add.eliminated);
        // Hidden means scaled to zero; the scene object itself stays in the scene.
        Assert.Equal(Vector3.Zero, add.sceneObject.localScale);
        Assert.Equal(new Vector3(-130, -130, -130), add.localPosition);
        // Flattens rows, then towers, then pieces. Towers can hold null gaps, which the comparison
        // passes over.
        Assert.DoesNotContain(BoardManager.pieces.SelectMany(r => r).SelectMany(t => t), p => p == add);
        Assert.Equal(1, BoardManager.numPiecesToExit);
    }

    [Fact]
    public void Cube_classes_fix_their_kind_and_the_predicates_read_it()
    {
        // Squares and pieces come back in the order they are added here, which the indices below
        // rely on. No piece stands on the block at X 2: the purple is at X 3, over the lift.
        using var b = new BoardScene(new TestLevel()
            .Floor(0, 0, 0).Square(SquareKind.FLOOR_GREEN, 1, 0, 0).Square(SquareKind.BLOCK, 2, 0, 0)
            .Square(SquareKind.LIFT, 3, 0, 0).Square(SquareKind.PLATFORM, 0, 0, 1)
            .Square(SquareKind.GOAL_YELLOW, 1, 0, 1).Square(SquareKind.GOAL_PURPLE, 2, 0, 1).Square(SquareKind.GOAL_GREEN, 3, 0, 1)
            .Box(0, 1, 0).Yellow(1, 1, 0).Purple(3, 1, 0).Green(1, 1, 1));
        var s = b.All<Square>();
        Assert.True(s[0].IsGreyFloor() && s[0].IsFloor() && !s[0].IsGreenFloor());
        Assert.True(s[1].IsGreenFloor() && s[1] is SquareFloorGreen { enableGlow: not null });
        Assert.True(s[2].IsGreyBlock() && s[2].IsBlock());
        Assert.True(s[3].IsLift() && s[4].IsPlatform());
        Assert.True(s[5].IsYellowGoal() && s[6].IsPurpleGoal() && s[7].IsGreenGoal() && s[5].IsGoal());
        Assert.All(s, q => Assert.True(q.IsSquare()));
        var p = b.All<Piece>();
        Assert.True(p[0].IsBox() && p[0].color == CubeTileColor.CYAN && !p[0].IsPlayer());
        Assert.True(p[1].IsYellowPlayer() && !p[1].IsPurplePlayer());
        // PiecePurple is also a PieceYellow by type, so a type test alone cannot tell the two
        // colours apart; the predicates can.
        Assert.True(p[2].IsPurplePlayer() && !p[2].IsYellowPlayer() && p[2] is PieceYellow);
        Assert.True(p[3].IsGreenPlayer() && p[3].IsPlayer());
        Assert.All(p, q => Assert.False(q.IsSquare()));
        // A block never enters the grid: its cell reads as empty, so the purple on it is... placed on no square.
    }

    [Fact]
    public void A_block_cell_stays_empty_and_a_tower_keeps_gaps_below_a_high_piece()
    {
        using var b = new BoardScene(new TestLevel().Floor(0, 0, 0).Square(SquareKind.BLOCK, 1, 0, 0).Yellow(0, 3, 0));
        var block = b.Nth<SquareBlock>(0);
        Assert.Null(BoardManager.GetSquare(block.row, block.column));
        var tower = b.Nth<PieceYellow>(0).myTower;
        // The yellow on floor 3 has index 3 - 0 - 1 = 2, so the two places below it are filled
        // with null. Code walking a tower has to expect such entries.
        Assert.Equal(3, tower.Count);
        Assert.Null(tower[0]);
        Assert.Null(tower[1]);
        Assert.Same(b.Nth<PieceYellow>(0), tower[2]);
    }

    [Fact]
    public void Only_the_last_goal_of_a_colour_counts_and_players_without_a_goal_count_for_nothing()
    {
        using var b = new BoardScene(new TestLevel()
            .FloorRow(0, 3, 0, 0)
            .Square(SquareKind.GOAL_YELLOW, 0, 0, 1).Square(SquareKind.GOAL_YELLOW, 1, 0, 1)
            .Yellow(0, 1, 0).Yellow(1, 1, 0).Purple(2, 1, 0).Box(3, 1, 0));
        // Both yellows are assigned to the goal built last, giving it capacity 2 and the earlier
        // one 0. The purple has no goal and the box is no player, so the total is 2 and not 4.
        var goals = b.All<SquareGoal>();
        Assert.Equal(0, goals[0].capacity);
        Assert.Equal(2, goals[1].capacity);
        Assert.Equal(0, goals[1].numPiecesExit);
        Assert.Equal(2, BoardManager.numPiecesToExit);
    }

    [Fact]
    public void A_board_without_goals_has_nothing_to_exit()
    {
        using var b = new BoardScene(new TestLevel().FloorRow(0, 1, 0, 0).Yellow(0, 1, 0).Purple(1, 1, 0));
        Assert.Equal(0, BoardManager.numPiecesToExit);
    }

    [Fact]
    public void Lock_adds_to_the_interlock_and_unlock_clears_it()
    {
        using var b = new BoardScene(Strip());
        BoardManager.Lock();
        BoardManager.Lock();
        Assert.Equal(2, BoardManager.pendingAnimations);
        Assert.False(b.Nth<PieceYellow>(0).CanMove());
        // One Unlock takes the count from 2 straight to 0, so locks do not nest: whoever unlocks
        // releases the locks of others too.
        BoardManager.Unlock();
        Assert.Equal(0, BoardManager.pendingAnimations);
        Assert.True(b.Nth<PieceYellow>(0).CanMove());
    }

    [Fact]
    public void A_saved_position_leaving_a_piece_hanging_clears_the_snapshot_and_reopens_the_level()
    {
        // The yellow is put at X 2, where there is no square.
        const string hanging = "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[1,1,0,0]yellowPlayers[2,1,0,0]purplePlayers[]";
        // The third argument is the saved position for level 12. Its yellow hangs, while the
        // designed one at X 0 is sound, so dropping the snapshot is enough to recover.
        using var b = new BoardScene(new TestLevel().FloorRow(0, 1, 0, 0).Yellow(0, 1, 0).Box(1, 1, 0), 12, hanging);
        // The failing start cleared the snapshot and asked for the scene again (loaded at the end of that frame).
        Assert.Equal(2, b.sceneLoads);
        Assert.Equal("Level_12", SceneLoader.activeSceneName);
        // Lets the frame end so that the requested second load takes place; the checks below look
        // at the reopened scene.
        b.h.RunFor(0.1f);
        // Reopened from its designed position.
        Assert.Equal(LevelStateTypes.PLAYING, LevelManager.state);
        Assert.Equal((0, 1, 0), BoardScene.Cell(b.Nth<PieceYellow>(0)));
        // The restart has stored a snapshot again, now of the designed position, so the hanging
        // one cannot come back on the next start.
        Assert.Equal("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[1,1,0,0]yellowPlayers[0,1,0,0]purplePlayers[]",
            Player.GetAutoCopyMap(12));
    }
}

/// <summary>A designed position that is itself broken.</summary>
public class BrokenLevelTests
{
    [Fact]
    public void A_hanging_piece_in_the_designed_position_is_logged_and_the_level_is_not_reopened_for_ever()
    {
        // Here the designed position itself has a yellow at X 2 with no square below, and no
        // snapshot is there to blame. Reopening would fail the same way each time.
        using var b = new BoardScene(new TestLevel().Floor(0, 0, 0).Yellow(0, 1, 0).Yellow(2, 1, 0), 12);
        // A full second gives a repeated load time to show up in the count below.
        b.h.RunFor(1f);
        Assert.Equal(1, b.sceneLoads);
        // The start stops before play, so the state stays at INTRO.
        Assert.Equal(LevelStateTypes.INTRO, LevelManager.state);
        Assert.Contains(b.h.log.Lines, l => l.level == LogLevel.ERROR && l.line.Contains("without a square in the designed position"));
    }
}

/// <summary>The builder turning a level file into the board's scene objects.</summary>
public class BoardBuilderTests
{
    /// <summary>
    /// Reads from the folder of the test binaries, so a fixture must be copied to the build output
    /// or the read throws.
    /// </summary>
    private static LevelFile Fixture(string _name) =>
        LevelFile.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Board", "Fixtures", _name)));

    [Fact]
    public void A_level_file_becomes_the_board_in_file_order_with_its_level_data()
    {
        var file = Fixture("lift_and_platform.json");
        using var b = new BoardScene(file, "Level_901", 901);
        var board = World.FindObjectByName(BoardBuilder.BOARD)!;
        Assert.Equal(new[] { BoardManager.CELL_GRID, BoardManager.CENTER, BoardManager.SQUARES_GROUP, BoardManager.PIECES_GROUP },
            board.Children.Select(c => c.name));
        Assert.Equal(new Vector3(1.5f, 0, 0.5f), BoardManager.center);
        Assert.Equal((-4, -4, 8, 8), (BoardManager.cellOriginX, BoardManager.cellOriginY, BoardManager.cellWidth, BoardManager.cellHeight));

        // The add-box does not come from the level file, so it is left out before comparing with
        // the file's order.
        var cubes = b.Cubes().Where(c => c.objectName != "pieceAddBox").ToList();
        Assert.Equal(new[] { typeof(SquareFloorGrey), typeof(SquareLift), typeof(SquarePlatform), typeof(SquareFloorGreen),
            typeof(SquareFloorGrey), typeof(SquareGoalYellow), typeof(PieceBox), typeof(PieceYellow), typeof(PieceGreen) },
            cubes.Select(c => c.GetType()));
        // File coordinates name a cell's corner and cubes stand at its middle: x 2, f 0, z 0
        // becomes (2.5, 0, 0.5). Squares come first, then pieces.
        Assert.Equal(file.squares.Select(s => new Vector3(s.x + 0.5f, s.f, s.z + 0.5f)).Concat(file.pieces.Select(p => new Vector3(p.x + 0.5f, p.f, p.z + 0.5f))),
            cubes.Select(c => c.initPosition));

        var lift = b.Nth<SquareLift>(0);
        Assert.Equal((2, 0, -2), (lift.upFloor, lift.middleFloor, lift.downFloor));
        var platform = b.Nth<SquarePlatform>(0);
        // Up means a smaller row. From row 3 this platform can go up as far as row 1 but not down,
        // and from column 6 right to 7 but not left.
        Assert.Equal((1, 3, 3, 6, 6, 7), (platform.upRow, platform.middleRow, platform.downRow, platform.leftColumn, platform.middleColumn, platform.rightColumn));
        Assert.Equal((3, 6, 0), (platform.row, platform.column, platform.floor));
        Assert.Matches("^squarePlatform_[0-9]+$", platform.objectName);
        Assert.True(cubes[4].IsHidden());
        // Towers list their pieces from the bottom up: the box, then the yellow standing on it.
        Assert.Equal(new Piece[] { b.Nth<PieceBox>(0), b.Nth<PieceYellow>(0) }, lift.myTower);
        // The green player has no green goal here, so only the yellow counts.
        Assert.Equal(1, BoardManager.numPiecesToExit);
    }
}

/// <summary>The hidden add-box once a booster has placed it.</summary>
public class AddBoxTests
{
    [Fact]
    public void A_placed_add_box_is_an_ordinary_box_for_the_grid_and_the_snapshots()
    {
        using var b = new BoardScene(new TestLevel().FloorRow(0, 1, 0, 0).Yellow(0, 1, 0), 3);
        var add = (PieceBox)b.Cubes().Last();
        var square = b.SquareAt(1, 0);
        // As the add-cube booster does: place it on the square's tower, initialise it, show it.
        add.localPosition = new Vector3(1.5f, 1, 0.5f);
        add.Init();
        add.sceneObject.localScale = Vector3.One;
        square.myTower.Add(add);
        // The position (1.5, 1, 0.5) is written as cell X 1, floor 1, Z 0, in the same form as a
        // box from the level file.
        BoardManager.SaveMap();
        Assert.Equal("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[1,1,0,0]yellowPlayers[0,1,0,0]purplePlayers[]",
            BoardManager.autoCopyMap);
        // A second Init rebuilds the towers from the cubes, so the box has to be found by its own
        // state and not by the manual Add above. It must not be parked again either.
        BoardManager.Init();
        Assert.False(add.eliminated);
        Assert.Same(add, square.myTopOfTheTower);
        Assert.Equal(LevelStateTypes.PLAYING, LevelManager.state);
    }
}
