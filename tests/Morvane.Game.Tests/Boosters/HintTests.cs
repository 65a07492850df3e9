/*
 * Drives the hint booster through a running level, with the server's side played by canned answers
 * to use_booster.php. A test opens the hint panel, lets Answered run frames until the search has
 * ended, confirms, waits for BoosterManager.shownHint, and may then hand over to PlayHint, which
 * turns the marks into a tap and a swipe. That order matters, because confirming shows a hint only
 * once the search has found one. The search, the boosters, the player and the level are all
 * reached through static members, so a test builds its LevelPlay first and reads those statics
 * afterwards.
 */
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Boosters;
using Morvane.Game.Content;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.Level.Search;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.State;
using Morvane.Game.Tests.LevelScreen.Support;
using Morvane.Testing;

namespace Morvane.Game.Tests.Boosters;

/// <summary>The hint booster on real levels with the real solver: asked with H or from the side menu, paid once
/// per level start by the server's word, pointing at the next command of a shortest line.</summary>
public sealed class HintTests
{
    /// <summary>
    /// Also written out as a literal 30 in some answers and in the expected popup text, and behind
    /// the 170 left from 200 coins, so a new price has to be changed there too.
    /// </summary>
    private const int PRICE = 30;
    /// <summary>
    /// The 30 seconds stay below the 60 that Answered waits, so a search that uses up its time ends
    /// before the test gives up on it.
    /// </summary>
    private static readonly SearchBudget PROOF = new(TimeSpan.FromSeconds(30), 1L << 30);

    private static LevelPlay Real(int _level, int _coins = 200, string? _continueHints = null)
    {
        var play = new LevelPlay(LevelLibrary.Get(_level)!, _level, _coins, _beforeLoad: _h =>
        {
            Player.maxLevel = 40;
            var data = GameManager.GetLevelData(_level);
            // All four boosters cost the same, so a balance of exactly PRICE buys one hint and
            // then leaves the others out of reach: 30 - 30 = 0.
            data.coinsAddCube = data.coinsRemoveCube = data.coinsSolvedMap = data.coinsHint = PRICE;
            if (_continueHints != null) _h.http.Answer("use_booster.php", _continueHints);
        });
        // Both budgets are static and are set once the play exists; the dead-end test needs both
        // searches to reach a verdict, as it reads the panel and StuckSignal.shown.
        HintSearch.budget = PROOF;
        StuckSignal.budget = PROOF;
        // Every booster posts to the same address, so the answer is chosen by the booster field:
        // HINT is granted at PRICE, anything else is refused with KO.
        play.h.http.Answer("use_booster.php", r => r.Field("booster") == "HINT"
            ? FakeHttp.Ok($"{{\"response\":\"OK\",\"booster\":\"hint\",\"subtract_coins\":{PRICE},\"add_cube\":0,\"remove_cube\":0,\"solved_map\":0,\"hint\":1}}")
            : FakeHttp.Ok("{\"response\":\"KO\"}"));
        return play;
    }

    /// <summary>
    /// Filters on the booster field because a resumed level sends CONTINUE_MAP to the same address,
    /// which must not count as a paid hint.
    /// </summary>
    private static int HintRequests(GameHarness _h) => _h.http.RequestsTo("use_booster.php").Count(r => r.Field("booster") == "HINT");

    /// <summary>Frames until the hint's panel has the search's outcome.</summary>
    private static HintState Answered(GameHarness _h)
    {
        // The limit is wall-clock time, not game time: the number of frames that pass during a
        // search depends on the machine.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (HintSearch.Poll() == HintState.LOOKING)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the hint's search never ended");
            _h.Frame();
            Thread.Yield();
        }
        // Polling can report the end before a frame has run with that outcome. This extra frame
        // lets the panel take it in, and is the only one when the search had already finished on
        // entry.
        _h.Frame();
        return HintSearch.Poll();
    }

    /// <summary>Plays the shown hint as a player reads it: the pulsing cube, swiped towards the arrow.</summary>
    private static void PlayHint(LevelPlay _play)
    {
        var hint = BoosterManager.shownHint ?? throw new InvalidOperationException("no hint shown");
        Assert.Equal(1f, BoosterManager.hintPieceMarker!.localScale.X);
        Assert.Same(hint.piece.sceneObject, BoosterManager.hintPieceMarker.parent);
        Assert.Equal(hint.target, BoosterManager.hintArrowMarker!.localPosition);
        // A cube hidden behind others from this side is picked after turning the view, as a player would.
        for (int turn = 0; BoardManager.currPiece != hint.piece; turn++)
        {
            // Allows taps from the starting view and after one, two and three turns; a fourth turn
            // is never tried.
            Assert.True(turn < 4, $"no tap picks {hint.piece.objectName} from any side");
            if (turn > 0)
            {
                _play.h.PressKey(KeyCode.Q);
                _play.h.RunFor(1.5f);
            }
            _play.Tap(hint.piece);
            _play.h.RunFor(0.2f);
        }
        // Worked out only after the tapping loop, since a turn changes currView and with it the
        // grid step each swipe direction stands for.
        SwipeDirection swipe;
        if (hint.kind == HintKind.LIFT_UP) swipe = SwipeDirection.Up;
        else if (hint.kind == HintKind.LIFT_DOWN) swipe = SwipeDirection.Down;
        else
        {
            // The target lies half a unit above the centre of the cube underneath. For a piece on
            // floor 1 it has Y 0.5, and taking off 0.5 gives 0, the height of that supporting
            // cube.
            var to = BoardManager.CellOf(hint.target - new System.Numerics.Vector3(0, 0.5f, 0));
            var step = (to.row - hint.piece.row, to.column - hint.piece.column);
            // Single throws unless exactly one direction matches, so the target has to be one grid
            // step away. From row 2, column 3 to row 2, column 4 the step is (0, 1).
            swipe = new[] { SwipeDirection.UpRight, SwipeDirection.DownRight, SwipeDirection.DownLeft, SwipeDirection.UpLeft }
                .Single(d => BoardManager.GridStep(d, BoardManager.currView) == step);
            // The arrow stands on the top face of the place the cube lands on.
            Assert.Equal(hint.piece.floor - 0.5f, hint.target.Y, 3);
        }
        // Turning and selecting must leave the hint standing, so that its absence after the swipe
        // can be put down to the move.
        Assert.NotNull(BoosterManager.shownHint);
        MouseManager.SendSwipe(swipe);
        CommandPlay.Settle(_play.h);
        Assert.Null(BoosterManager.shownHint);
        Assert.Equal(0f, BoosterManager.hintArrowMarker.localScale.X);
    }

    /// <summary>
    /// Each round asks for a new hint from the position just reached, so the move count equals the
    /// par only if no hint strays from a shortest line.
    /// </summary>
    [Theory]
    [InlineData(22)]
    [InlineData(37)]
    [InlineData(45)]
    [InlineData(61)]
    [InlineData(100)]
    public void Following_the_hint_from_the_start_solves_the_level_in_its_par_and_pays_once(int _level)
    {
        using var play = Real(_level);
        var h = play.h;
        int par = LevelLibrary.Get(_level)!.minMoves;
        // The 400 rounds only stop hints that go in circles; running out of them leaves the level
        // unfinished and fails the COMPLETED check below.
        for (int k = 0; k < 400 && !LevelManager.IsFinished(); k++)
        {
            h.PressKey(KeyCode.H);
            h.Frame();
            Assert.Equal(BoosterType.HINT, BoosterManager.currInterface);
            Assert.Equal(HintState.FOUND, Answered(h));
            h.PressKey(KeyCode.Return);
            h.RunUntil(() => BoosterManager.shownHint != null, 5, "the hint shown");
            PlayHint(play);
        }
        h.RunFor(1f);
        Assert.Equal(LevelFinishStateTypes.COMPLETED, LevelManager.finishState);
        Assert.Equal(par, MovesManager.attemptMoves);
        Assert.Equal(1, HintRequests(h));
        // Free hints must add no event either: one event in the whole run may carry "hint" as a
        // parameter value.
        Assert.Equal(1, h.analytics.events.Count(e => e.parameters.Any(p => p.Value as string == "hint")));
    }

    [Fact]
    public void The_first_hint_asks_with_its_price_and_waits_for_the_server_and_a_later_one_is_free()
    {
        using var play = Real(61, 200);
        var h = play.h;
        var popup = h.Find(BoosterNames.HINT_PANEL).GetChildByName(BoosterNames.POPUP)!;
        var gate = new TaskCompletionSource<Morvane.Engine.Platform.HttpResult>();
        // Replaces the immediate answer set by Real with one that stays pending until
        // gate.SetResult, so the state between request and answer can be examined.
        h.http.AnswerAsync("use_booster.php", _ => gate.Task);

        play.Press(play.Screen("btnSideMenu"));
        h.RunFor(0.4f);
        play.Press(h.Find("btnHint"));
        h.RunFor(0.1f);
        // The price is joined to its unit by a no-break space; an ordinary space would fail the
        // comparison.
        Assert.Equal("Show the next move? (30\u00A0coins)", popup.Find("txt_0/txt_en")!.GetComponent<Text>()!.text);
        Assert.Equal(HintState.FOUND, Answered(h));
        // The side menu slides away first.
        h.RunFor(0.3f);
        Assert.True(BoosterManager.btnConfirmHint!.IsVisible());
        play.Press(BoosterManager.btnConfirmHint!);
        h.RunFor(0.3f);
        // Nothing before the server's word: no price taken, no marks.
        Assert.Null(BoosterManager.shownHint);
        Assert.Equal(200, Player.coins);
        gate.SetResult(FakeHttp.Ok("{\"response\":\"OK\",\"booster\":\"hint\",\"subtract_coins\":30,\"add_cube\":0,\"remove_cube\":0,\"solved_map\":0,\"hint\":1}"));
        // Frames are repeated against a real-time limit because the completed answer may take more
        // than one frame to reach the game.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (BoosterManager.shownHint == null && DateTime.UtcNow < until) { h.Frame(); Thread.Yield(); }
        Assert.NotNull(BoosterManager.shownHint);
        Assert.Equal(170, Player.coins);
        Assert.Equal(1f, h.Find(BoosterNames.USE_HINT_ICON).GetComponent<Image>()!.color.a, 2);

        // Opening the side menu is doing something else: the marks go.
        h.PressKey(KeyCode.M);
        h.RunFor(0.4f);
        Assert.Null(BoosterManager.shownHint);
        Assert.Equal(0f, BoosterManager.hintPieceMarker!.localScale.X);
        h.PressKey(KeyCode.Escape);
        h.RunFor(0.4f);

        // The second hint of this start asks no price and no server.
        h.PressKey(KeyCode.H);
        h.Frame();
        Assert.Equal("Show the next move?", popup.Find("txt_0/txt_en")!.GetComponent<Text>()!.text);
        Assert.Equal(HintState.FOUND, Answered(h));
        h.PressKey(KeyCode.Return);
        h.RunUntil(() => BoosterManager.shownHint != null, 5, "the free hint shown");
        Assert.Equal(1, HintRequests(h));
        Assert.Equal(170, Player.coins);
    }

    /// <summary>
    /// Starts with 30 coins, so paying empties the purse. The hint button must stay usable because
    /// further hints of this start are free, while adding a cube still costs 30.
    /// </summary>
    [Fact]
    public void A_hint_paid_with_the_last_coins_keeps_its_button_while_the_other_boosters_go_out_of_reach()
    {
        using var play = Real(61, PRICE);
        var h = play.h;
        h.PressKey(KeyCode.H);
        h.Frame();
        Assert.Equal(HintState.FOUND, Answered(h));
        h.PressKey(KeyCode.Return);
        h.RunUntil(() => BoosterManager.shownHint != null, 5, "the hint shown");
        Assert.Equal(0, Player.coins);
        // (The side menu is closed, so its buttons' own flags are what it will open with.)
        Assert.False(SideMenuManager.btnAddCube!.GetComponent<Button>()!.interactable);
        Assert.True(SideMenuManager.btnHint!.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void From_a_position_with_no_way_out_the_hint_says_so_and_charges_nothing()
    {
        using var play = Real(35, 200);
        var h = play.h;
        foreach (var m in DeadEnd(35)) CommandPlay.Play(h, m);
        h.PressKey(KeyCode.H);
        h.Frame();
        Assert.Equal(HintState.DEAD, Answered(h));
        var popup = h.Find(BoosterNames.HINT_PANEL).GetChildByName(BoosterNames.POPUP)!;
        Assert.True(popup.GetChildByName("txt_1")!.IsVisible());
        Assert.Equal("No way out from here: undo or start again", popup.Find("txt_1/txt_en")!.GetComponent<Text>()!.text);
        Assert.False(BoosterManager.btnConfirmHint!.IsVisible());
        // Return is the keyboard's confirm, so it is tried as well: hiding the button alone would
        // not prove that nothing can be sent.
        h.PressKey(KeyCode.Return);
        h.RunFor(0.5f);
        Assert.Equal(0, HintRequests(h));
        Assert.Equal(200, Player.coins);
        Assert.True(StuckSignal.shown);
        h.PressKey(KeyCode.Escape);
        h.Frame();
        Assert.Equal(BoosterType.NONE, BoosterManager.currInterface);
    }

    // The model's first command from the start that leaves the level with no way out.
    private static IEnumerable<Morvane.Rules.Model.Move> DeadEnd(int _level)
    {
        var start = new Morvane.Rules.Model.Position(Morvane.Rules.Model.Board.FromLevel(LevelLibrary.Get(_level)!));
        foreach (var (m, cost) in start.LegalMoves())
        {
            // Each command is tried on a copy, so the start stays unchanged while its legal moves
            // are being enumerated.
            var p = start.Clone();
            p.Apply(m);
            // Commands with no cost are passed over, and only a DEAD outcome counts; any other
            // result of the search moves on to the next command.
            if (cost > 0 && PositionSearch.RunHere(p, false, PROOF).outcome == SearchOutcome.DEAD) return new[] { m };
        }
        throw new InvalidOperationException($"level {_level} has no dead end one move from its start");
    }

    /// <summary>
    /// The resume answer's hint field decides the outcome: 1 means already paid, so no HINT request
    /// follows; 0 means the next hint has to send one.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void A_level_resumed_in_the_same_start_keeps_the_hint_it_paid_for(int _paid, int _requests)
    {
        var file = LevelLibrary.Get(22)!;
        var resume = $"{{\"response\":\"OK\",\"booster\":\"continue_map\",\"subtract_coins\":0,\"add_cube\":0,\"remove_cube\":0,\"solved_map\":0,\"hint\":{_paid}}}";
        using var play = new LevelPlay(file, 22, 200, null, _beforeLoad: _h =>
        {
            Player.maxLevel = 40;
            GameManager.GetLevelData(22).coinsHint = PRICE;
        });
        HintSearch.budget = PROOF;
        var h = play.h;
        // Leave the level with a move made, then come back to it: it resumes from its snapshot.
        var line = Morvane.Rules.Solving.Solver.Solve(Morvane.Rules.Model.Board.FromLevel(file)).solution;
        CommandPlay.Play(h, line[0]);
        Assert.NotEqual("", Player.GetAutoCopyMap(22));
        // Set before the scene is entered again, as resuming sends CONTINUE_MAP; the same rule
        // also serves the HINT request that follows when nothing was paid.
        h.http.Answer("use_booster.php", r => r.Field("booster") == "CONTINUE_MAP" ? FakeHttp.Ok(resume)
            : FakeHttp.Ok("{\"response\":\"OK\",\"booster\":\"hint\",\"subtract_coins\":30,\"add_cube\":0,\"remove_cube\":0,\"solved_map\":0,\"hint\":1}"));
        SceneManager.GoToScene("Level_22");
        // An instance and the PLAYING state could also be those of the level being left, so the
        // wait includes the CONTINUE_MAP request that belongs to the resume.
        h.RunUntil(() => BoosterManager.instance != null && LevelManager.state == LevelStateTypes.PLAYING
            && h.http.RequestsTo("use_booster.php").Any(r => r.Field("booster") == "CONTINUE_MAP"), 10, "the level resumed");
        // The wait above ends once the request is sent; these two seconds give its answer time to
        // reach contHints.
        h.RunFor(2f);
        Assert.Equal(_paid, BoosterManager.contHints);
        h.PressKey(KeyCode.H);
        h.Frame();
        Assert.Equal(HintState.FOUND, Answered(h));
        h.PressKey(KeyCode.Return);
        h.RunUntil(() => BoosterManager.shownHint != null, 5, "the hint shown");
        Assert.Equal(_requests, HintRequests(h));
    }
}
