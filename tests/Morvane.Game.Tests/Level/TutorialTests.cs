/*
 * Plays the tutorial on small boards built in code and checks when Tutorial.idCurrText moves on,
 * which texts are visible and which squares carry the mark. WithTexts puts numbered texts on a
 * TestLevel, and LevelPlay loads it as a real scene under a level number, which decides the script
 * that applies. Moves go through Select and then Drag, because a drag moves the selected piece.
 * Later asserts depend on where earlier drags left the pieces, so the steps cannot be reordered.
 * The last theory loads the game's own level files instead and checks that they hold the squares
 * their script names.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.Shell;
using Morvane.Game.State;
using Morvane.Game.Tests.Board.Support;
using Morvane.Game.Tests.LevelScreen.Support;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.LevelScreen;

/// <summary>
/// The tutorial's script on boards that have the squares it names (cells: column = X + 30, row = 13 − Z), played
/// with taps, drags and keys only.
/// </summary>
public sealed class TutorialTests
{
    /// <summary>
    /// Equal x and y parts make a diagonal drag, which moves a piece one square: from Z −8 (row 21)
    /// UP_RIGHT leads to Z −7 (row 20).
    /// </summary>
    private static readonly Vector2 UP_RIGHT = new(120, 120);   // Z + 1, one row up
    private static readonly Vector2 DOWN_LEFT = new(-120, -120); // Z − 1, one row down
    private static readonly Vector2 UP_LEFT = new(-120, 120);   // X − 1
    private static readonly Vector2 DOWN_RIGHT = new(120, -120); // X + 1
    /// <summary>
    /// Straight drags ride a lift by one floor instead of changing square; only the level 13 test
    /// uses them.
    /// </summary>
    private static readonly Vector2 UP = new(0, 120);
    private static readonly Vector2 DOWN = new(0, -120);

    /// <summary>
    /// Changes the level it is given and returns that same object, so calls can be nested. Text i
    /// gets the id "i", which lets a test use one index for idCurrText and Alpha. Without _banner
    /// the file's banner is left as it was.
    /// </summary>
    private static TestLevel WithTexts(TestLevel _level, int _texts, float[] _center, string? _banner = null)
    {
        for (int i = 0; i < _texts; i++)
            _level.file.tutorial.Add(new TutorialText(i.ToString(), "Texto " + i, "Text " + i));
        if (_banner != null) _level.file.banner = new LocalizedText("RONDA " + _banner, "ROUND " + _banner);
        _level.file.center = _center;
        return _level;
    }

    /// <summary>
    /// 1 is fully shown and 0 fully faded out. Texts fade over time, so callers run some frames
    /// before they read it.
    /// </summary>
    private static float Alpha(int _text) => Tutorial.CurrentTextOf(_text)!.GetComponent<FadeGroup>()!.alpha;

    /// <summary>
    /// A mark is a child object of the square named Tutorial.MARK. The cell must hold a square,
    /// otherwise this throws instead of returning false.
    /// </summary>
    private static bool Marked(int _row, int _column) =>
        BoardManager.GetSquare(_row, _column)!.sceneObject.GetChildByName(Tutorial.MARK) != null;

    /// <summary>
    /// The tap goes to a screen point, so another object could take it. Checking currPiece here
    /// makes a missed tap fail at once, not as a puzzling result of the next drag.
    /// </summary>
    private static void Select(LevelPlay _play, Piece _piece)
    {
        _play.Tap(_piece);
        Assert.Same(_piece, BoardManager.currPiece);
    }

    /// <summary>
    /// The yellow cube starts on row 21. Text 0 waits for it to be selected, text 1 for row 24,
    /// text 2 for row 20, and reaching the goal on row 19 hides whatever is left.
    /// </summary>
    [Fact]
    public void Level_1_advances_on_the_yellow_cube_and_its_two_squares_only_and_a_goal_fades_every_text()
    {
        // Column 28 from row 25 to row 20, the goal at row 19; a purple cube beside the yellow one.
        var level = new TestLevel().Cells(CellRect.STANDARD)
            .FloorRow(-2, -1, 0, -8);
        // Z −12 to −7 are rows 25 to 20. Z −8 is skipped because FloorRow has already laid that
        // square.
        for (int z = -12; z <= -7; z++) if (z != -8) level.Floor(-2, 0, z);
        level.Square(SquareKind.GOAL_YELLOW, -2, 0, -6).Yellow(-2, 1, -8).Purple(-1, 1, -8);
        using var play = new LevelPlay(WithTexts(level, 4, new[] { -1.5f, 0f, -9f }).file, 1);
        var h = play.h;
        Assert.Equal(0, Tutorial.idCurrText);
        h.RunFor(0.3f);
        Assert.Equal(1f, Alpha(0));

        // Selecting a piece is what text 0 waits for, but the purple cube is the wrong one, so
        // neither the text nor the mark may change.
        Select(play, play.Piece("piecePurple"));
        Assert.Equal(0, Tutorial.idCurrText);
        Assert.False(Marked(24, 28));
        Select(play, play.Piece("pieceYellow"));
        Assert.Equal(1, Tutorial.idCurrText);
        h.RunFor(0.3f);
        Assert.Equal(0f, Alpha(0));
        Assert.Equal(1f, Alpha(1));
        Assert.True(Marked(24, 28), "the square text 1 names is marked");
        Assert.False(Marked(20, 28));

        // Row 20 first: not yet its turn.
        play.Drag(UP_RIGHT);
        Assert.Equal("square_20_28_0", Tutorial.ScriptName(play.Piece("pieceYellow").mySquare!));
        Assert.Equal(1, Tutorial.idCurrText);
        // From row 20 these three drags pass rows 21, 22 and 23; the fourth, below, reaches row 24
        // and advances the text.
        for (int i = 0; i < 3; i++) play.Drag(DOWN_LEFT);
        Assert.Equal(1, Tutorial.idCurrText);
        play.Drag(DOWN_LEFT);
        Assert.Equal(2, Tutorial.idCurrText);
        h.Frame();
        Assert.False(Marked(24, 28), "the mark leaves the square once it is reached");
        Assert.True(Marked(20, 28));
        // Back over rows 23, 22 and 21. The fourth drag enters row 20 again, which now counts; the
        // visit made too early was not remembered.
        for (int i = 0; i < 3; i++) play.Drag(UP_RIGHT);
        Assert.Equal(2, Tutorial.idCurrText);
        play.Drag(UP_RIGHT);
        Assert.Equal(3, Tutorial.idCurrText);
        h.RunFor(0.3f);
        Assert.Equal(1f, Alpha(3));

        // The short wait reads the index while the texts are still fading: the goal leaves it at
        // 3, the last text. With the next 0.25 s the fade has had 0.3 s in all.
        play.Drag(UP_RIGHT, 0.05f);
        Assert.Equal(3, Tutorial.idCurrText);
        h.RunFor(0.25f);
        for (int i = 0; i < 4; i++) Assert.Equal(0f, Alpha(i));
        Assert.False(Marked(20, 28));
    }

    /// <summary>
    /// Text 0 waits for a box on row 19 of column 29, text 1 for two boxes stacked on a square
    /// other than row 22, column 28.
    /// </summary>
    [Fact]
    public void Level_3_advances_on_the_raised_square_and_on_a_tower_of_two_boxes_anywhere_but_the_centre_square()
    {
        var level = new TestLevel().Cells(CellRect.STANDARD)
            .Floor(-1, 1, -5).Floor(-1, 1, -6)                      // rows 18 and 19 of column 29, floor 1
            .Floor(-2, 1, -8).Floor(-2, 0, -9).Floor(-2, 0, -10)    // rows 21 (floor 1), 22 and 23 of column 28
            .Box(-1, 2, -5).Box(-2, 1, -9).Box(-2, 2, -8).Box(-2, 1, -10);
        using var play = new LevelPlay(WithTexts(level, 3, new[] { -1.5f, 0f, -7.5f }).file, 3);
        // The indexes used below follow the order of the Box calls: 0 is on row 18, 1 on row 22, 2
        // on row 21 and 3 on row 23. The add-box piece is left out because it is not part of the
        // board under test.
        var boxes = BoardManager.AllCubes().OfType<Piece>().Where(p => p.IsBox() && p.objectName != CubeTile.ADD_BOX_NAME).ToList();

        Select(play, boxes[0]);
        play.Drag(DOWN_LEFT);
        Assert.Equal("square_19_29_1", Tutorial.ScriptName(boxes[0].mySquare!));
        Assert.Equal(1, Tutorial.idCurrText);

        // Two boxes on row 22, column 28 (the centre square): no.
        Select(play, boxes[2]);
        // Box 2 steps off the raised square onto box 1, which makes a tower of two on the square
        // that does not count.
        play.Drag(DOWN_LEFT);
        Assert.Equal("square_22_28_0", Tutorial.ScriptName(boxes[2].mySquare!));
        Assert.Equal(2, boxes[2].myTower.Count);
        Assert.Equal(1, Tutorial.idCurrText);
        // On to row 23, where another box waits: yes.
        play.Drag(DOWN_LEFT);
        // Still two, not three: box 2 left box 1 behind on row 22 and now stands on box 3.
        Assert.Equal(2, boxes[2].myTower.Count);
        Assert.Equal(2, Tutorial.idCurrText);
    }

    /// <summary>
    /// Turns the board with the Q and E keys. Three texts are given, so a later turn that wrongly
    /// counted would show as index 2.
    /// </summary>
    [Fact]
    public void Level_5_advances_on_the_first_quarter_turn_only_and_stops_the_knob_pulsing()
    {
        var level = new TestLevel().Cells(CellRect.STANDARD).Floor(0, 0, 0).Floor(1, 0, 0).Yellow(0, 1, 0);
        using var play = new LevelPlay(WithTexts(level, 3, new[] { 1f, 0f, 0.5f }).file, 5);
        var h = play.h;
        var knob = RotateMapManager.instance!.joystick!.GetComponent<Image>()!;
        // Checked before any key is pressed, so that the later False proves the turn ended the
        // pulse and not that it never ran.
        Assert.True(Tweens.IsTweeningTarget(knob));
        // No banner on this level: no "complete" at its start.
        Assert.Null(Tutorial.txtRound);

        h.PressKey(KeyCode.Q);
        h.RunFor(0.5f);
        Assert.NotEqual(0, BoardManager.currView);
        Assert.Equal(1, Tutorial.idCurrText);
        Assert.False(Tweens.IsTweeningTarget(knob));
        // Ending a pulse halfway could leave the knob partly transparent, so its alpha must be
        // back at 1.
        Assert.Equal(1f, knob.color.a);

        // Two turns the other way: the first undoes Q, the second goes past the starting view.
        // Neither may advance the text.
        h.PressKey(KeyCode.E);
        h.RunFor(0.5f);
        h.PressKey(KeyCode.E);
        h.RunFor(0.5f);
        Assert.Equal(1, Tutorial.idCurrText);
    }

    /// <summary>
    /// The order of steps is lift down to −1, box onto row 22 of column 26, lift back at 0. The
    /// lift passes floor 0 early on as well, to show that a step done before its turn is ignored.
    /// </summary>
    [Fact]
    public void Level_13_advances_on_the_lift_floors_in_their_order_and_the_box_between_them()
    {
        // The lift can stand on floors 1, 0 and −1 and starts at 0, with the yellow cube riding on
        // it.
        var level = new TestLevel().Cells(CellRect.STANDARD)
            .Square(SquareKind.LIFT, 0, 0, -9, _lift: new LiftRange(1, 0, -1))
            .Floor(-4, 0, -8).Floor(-4, 0, -9)                      // rows 21 and 22 of column 26
            .Yellow(0, 1, -9).Box(-4, 1, -8);
        using var play = new LevelPlay(WithTexts(level, 4, new[] { -1.5f, 0f, -8.5f }).file, 13);
        var yellow = play.Piece("pieceYellow");
        var box = play.Piece("pieceBox");
        var lift = BoardManager.AllCubes().OfType<SquareLift>().Single();

        Select(play, yellow);
        play.Drag(UP);
        Assert.Equal(1, lift.floor);
        play.Drag(DOWN);
        Assert.Equal(0, lift.floor);
        Assert.Equal(0, Tutorial.idCurrText);
        play.Drag(DOWN);
        Assert.Equal(-1, lift.floor);
        Assert.Equal(1, Tutorial.idCurrText);
        // Floor 0 is the last step's target, but the box has not moved yet, so the index stays at
        // 1.
        play.Drag(UP);
        Assert.Equal(0, lift.floor);
        Assert.Equal(1, Tutorial.idCurrText);

        Select(play, box);
        play.Drag(DOWN_LEFT);
        Assert.Equal("square_22_26_0", Tutorial.ScriptName(box.mySquare!));
        Assert.Equal(2, Tutorial.idCurrText);

        Select(play, yellow);
        // The lift goes back to −1, a floor that already counted for text 0. Only the return to 0
        // completes the script.
        play.Drag(DOWN);
        Assert.Equal(2, Tutorial.idCurrText);
        play.Drag(UP);
        Assert.Equal(0, lift.floor);
        Assert.Equal(3, Tutorial.idCurrText);
    }

    [Theory]
    // Today's daily level played already: level 31's own text stays and its pointer to the daily level never shows.
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Level_31_points_to_the_daily_level_only_while_it_waits_to_be_played(bool _played, int _textAfterAMove)
    {
        var level = new TestLevel().Cells(CellRect.STANDARD).FloorRow(-1, 2, 0, 0).Box(0, 1, 0).Yellow(2, 1, 0);
        // _beforeLoad runs after LevelPlay has set up the player but before the scene loads, so
        // the values are neither reset nor too late for the level's start. The daily level counts
        // as played when Player.lastDaily equals its id, 9853; 9852 leaves it waiting.
        using var play = new LevelPlay(WithTexts(level, 2, new[] { 0.5f, 0f, 0.5f }).file, 31, _beforeLoad: _ =>
        {
            GameManager.dailyLevel = new LevelData { id = 9853 };
            Player.lastDaily = _played ? 9853 : 9852;
        });
        Select(play, play.Piece("pieceYellow"));
        play.Drag(UP_LEFT);
        Assert.Equal(1, MovesManager.currMoves);
        Assert.Equal(_textAfterAMove, Tutorial.idCurrText);
        play.h.RunFor(0.5f);
        Assert.Equal(1f, Alpha(_textAfterAMove));
    }

    /// <summary>
    /// Covers the banner's slide from outside the window to x 0, then shows that the first move
    /// advances the text even when a box makes it, and that later moves do not.
    /// </summary>
    [Fact]
    public void Level_21_slides_its_banner_in_and_advances_on_the_first_move_of_any_piece_only()
    {
        var level = new TestLevel().Cells(CellRect.STANDARD).FloorRow(-1, 2, 0, 0).Box(0, 1, 0).Yellow(2, 1, 0);
        // With _settle at 0 the scene is handed over before the banner has slid in. LevelPlay
        // would leave maxLevel at 21, so the callback raises it to 30.
        using var play = new LevelPlay(WithTexts(level, 2, new[] { 0.5f, 0f, 0.5f }, "3").file, 21, _settle: 0f,
            _beforeLoad: _h => Player.maxLevel = 30);
        var h = play.h;
        var banner = Tutorial.txtRound!;
        Assert.Same(Tutorial.CurrentTextOf(0), banner.parent);
        // A dark card of its own behind the words, so the board beneath does not swallow them.
        Assert.Equal(Morvane.Game.Shell.Ui.Palette.CARD_DARK, banner.GetChildByName("card")!.GetComponent<Image>()!.color);
        // "RONDA 3" and "ROUND 3" both end this way, so the check holds in either language.
        Assert.EndsWith(" 3", banner.GetChildByName("txt")!.GetComponent<Text>()!.text);
        // It waits wholly outside the window, whatever its width.
        float start = banner.rect!.anchoredPosition.X;
        Assert.True(start <= Tutorial.ROUND_OFF_X);
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        banner.rect.GetWorldCorners(corners);
        // Corner 2 is the top right one; if it is at or left of x 0, the whole banner is outside.
        Assert.True(corners[2].X <= 0, $"the waiting banner shows up to x {corners[2].X}");
        h.RunFor(0.6f);
        // Under way at 0.6 s: at least one unit from its start and at least one short of its
        // place.
        Assert.InRange(banner.rect.anchoredPosition.X, start + 1, -1);
        // Slid in by 0.75 s, then shaken for a second and popped.
        h.RunFor(1.6f);
        Assert.Equal(0f, banner.rect.anchoredPosition.X, 3);

        Select(play, play.Piece("pieceBox"));
        play.Drag(UP_LEFT);
        Assert.Equal(1, Tutorial.idCurrText);
        Select(play, play.Piece("pieceYellow"));
        play.Drag(UP_LEFT);
        play.Drag(DOWN_RIGHT);
        Assert.Equal(3, MovesManager.currMoves);
        Assert.Equal(1, Tutorial.idCurrText);
    }

    /// <summary>
    /// Level 7 has two texts but no script, so moves are counted while the index stays at 0.
    /// </summary>
    [Fact]
    public void A_level_outside_the_script_keeps_its_first_text_through_its_moves()
    {
        var level = new TestLevel().Cells(CellRect.STANDARD).FloorRow(-1, 1, 0, 0).Yellow(0, 1, 0);
        using var play = new LevelPlay(WithTexts(level, 2, new[] { 0.5f, 0f, 0.5f }).file, 7);
        Select(play, play.Piece("pieceYellow"));
        play.Drag(UP_LEFT);
        play.Drag(DOWN_RIGHT);
        Assert.Equal(2, MovesManager.currMoves);
        Assert.Equal(0, Tutorial.idCurrText);
        Assert.Equal(1f, Alpha(0));
    }
    /// <summary>
    /// Each row gives a level and full square names, as row, column and floor. Level 4 gives none,
    /// so only its first text, banner and marks are checked.
    /// </summary>
    [Theory]
    [InlineData(1, "square_24_28_0", "square_20_28_0")]
    [InlineData(2, "square_23_27_0", "square_21_28_-1")]
    [InlineData(3, "square_19_29_1", "square_22_28_0")]
    [InlineData(4)]
    [InlineData(11, "squareLift_21_28_-1")]
    [InlineData(12, "square_24_26_1")]
    [InlineData(13, "square_22_26_0")]
    public void The_games_own_levels_have_the_squares_their_script_names_and_show_their_first_text(int _level, params string[] _names)
    {
        var file = LevelLibrary.Get(_level)!;
        using var play = new LevelPlay(file, _level);
        var names = BoardManager.AllCubes().OfType<Square>().Select(Tutorial.ScriptName).ToHashSet();
        foreach (var name in _names) Assert.Contains(name, names);
        Assert.Equal(0, Tutorial.idCurrText);
        Assert.Equal(1f, Alpha(0));
        Assert.Equal(file.tutorial[0].en, Tutorial.CurrentTextOf(0)!.GetComponentInChildren<Text>()!.text);
        Assert.Equal(file.banner != null, Tutorial.txtRound != null);
        // The first text's squares already carry their mark when the level opens.
        // (A name without a floor marks that cell's square whatever its floor.)
        var marked = BoardManager.AllCubes().OfType<Square>()
            .Where(s => s.sceneObject.GetChildByName(Tutorial.MARK) != null).Select(Tutorial.ScriptName).ToList();
        var wanted = Tutorial.MarkedSquareNames();
        // Equal counts catch a wanted square without a mark, which the check below cannot see
        // since it only looks at the marked ones.
        Assert.Equal(wanted.Count, marked.Count);
        // The added "_" keeps a name from matching a longer column number: "square_21_2" must not
        // accept "square_21_28_0".
        Assert.All(marked, m => Assert.Contains(wanted, w => m == w || m.StartsWith(w + "_", StringComparison.Ordinal)));
    }
}
