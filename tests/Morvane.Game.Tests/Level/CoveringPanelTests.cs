using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Boosters;
using Morvane.Game.Level;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Rules.Levels;
using Morvane.Game.Tests.Board.Support;
using Morvane.Game.Tests.Boosters;
using Morvane.Game.Tests.Shell;
using static Morvane.Game.Tests.Shell.CoveredHandler;

namespace Morvane.Game.Tests.LevelScreen;

/// <summary>
/// What the level's handlers do while a panel is over the level: a press, a tap or a key is ignored while the
/// panel shows and acts once it has gone; the few the game always let through act at once. Every frame, each
/// panel is on the stack exactly while it shows.
/// </summary>
public sealed class CoveringPanelTests
{
    private const string SOLVED = "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[0,1,1,0,0,1,0,0,1,1,1,0]yellowPlayers[-1,1,0,0]purplePlayers[]";

    // Each panel as the game opens and closes it.
    private static Dictionary<string, Cover> Covers(BoosterPlay _b)
    {
        var covers = ScreenCovers(_b.h);
        covers["undoOffer"] = new(UndoManager.Open, UndoManager.Close);
        covers["retryOffer"] = new(RetryManager.Open, RetryManager.Close);
        covers["solvedMap"] = new(() => OpenPreview(_b), () => ClosePreview(_b));
        return covers;
    }

    // Each handler, reached the way the game reaches it: a level button's press (also what its key sends), a
    // tap on the board, Escape, a button of a panel under the covering one.
    private static Dictionary<string, Act> Acts(BoosterPlay _b) => new()
    {
        ["btnRetry"] = new(() => LevelManager.OnClickButton(LevelManager.btnRetry!.sceneObject), RetryManager.IsVisible),
        ["btnUndo"] = new(() => LevelManager.OnClickButton(LevelManager.btnUndo!.sceneObject), UndoManager.IsVisible),
        // The yellow cube is picked; a tap on the top box picks that instead.
        ["board tap"] = new(() => _b.play.Tap(_b.Boxes().OrderByDescending(_p => _p.floor).First()),
            () => BoardManager.currPiece?.IsBox() == true),
        // With nothing over the level, Escape opens the side menu.
        ["Escape"] = new(() => _b.h.PressKey(KeyCode.Escape), SideMenuManager.IsVisible),
        ["undo offer's close"] = new(() => UndoManager.OnClickButton(UndoManager.btnClose!.sceneObject),
            () => !UndoManager.IsVisible(), UndoManager.Open),
        ["side menu's close"] = new(() =>
        {
            SideMenuManager.OnClickButton(SideMenuManager.btnClose!);
            _b.h.RunFor(0.3f);
        }, () => !SideMenuManager.IsVisible(), () => { SideMenuManager.Open(); _b.h.RunFor(0.3f); }),
    };

    public static TheoryData<string, string, bool> Cases => new()
    {
        { "sideMenu", "btnRetry", false },
        { "settings", "btnRetry", false },
        { "undoOffer", "btnRetry", false },
        { "retryOffer", "btnUndo", false },
        { "security", "btnRetry", false },
        // The level's buttons leave the preview out: its booster panel holds presses while it shows, and they
        // answer as the board comes back.
        { "solvedMap", "btnRetry", true },
        { "retryOffer", "board tap", false },
        { "undoOffer", "board tap", false },
        { "solvedMap", "board tap", false },
        { "security", "board tap", false },
        { "security", "Escape", false },
        { "security", "undo offer's close", false },
        { "sideMenu", "undo offer's close", false },
        { "settings", "side menu's close", false },
        // The overlay takes every press while it is up, so the side menu never looked at it.
        { "security", "side menu's close", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_handler_under_a_panel_waits_for_it_unless_it_always_went_through(string _panel, string _act, bool _actsAtOnce)
    {
        using var b = OneMoveIn();
        CoveredHandler.Check(_panel, Covers(b)[_panel], _act, Acts(b)[_act], _actsAtOnce, () => b.h.Frame());
    }

    [Fact]
    public void Escape_closes_the_panel_on_top_and_ends_a_running_preview()
    {
        using var b = OneMoveIn();
        var watch = PanelStackWatch.Install();
        SideMenuManager.Open();
        b.h.RunFor(0.3f);
        SettingsManager.Open();
        b.h.PressKey(KeyCode.Escape);
        Assert.False(SettingsManager.IsVisible());
        Assert.True(SideMenuManager.IsVisible());
        b.h.PressKey(KeyCode.Escape);
        b.h.RunFor(0.3f);
        Assert.False(SideMenuManager.IsVisible());

        OpenPreview(b);
        b.h.PressKey(KeyCode.Escape);
        b.h.RunUntil(() => !SolvedMapManager.IsVisible(), 3, "the preview closed");
        Assert.True(SolvedMapManager.IsBoardShown());
        watch.AssertNone();
    }

    // The level plays on under an offer or the preview, so a connection lost and back meanwhile gives it back;
    // the chosen cube's marker and the goal's glow stay off until the panel itself closes.
    [Theory]
    [InlineData("undoOffer")]
    [InlineData("retryOffer")]
    [InlineData("solvedMap")]
    public void A_connection_back_under_a_panel_leaves_the_board_s_markers_to_the_panel(string _panel)
    {
        using var b = OneMoveIn(BoosterPlay.Board().Square(SquareKind.GOAL_YELLOW, 2, 0, 0));
        var cover = Covers(b)[_panel];
        var security = ScreenCovers(b.h)["security"];
        var watch = PanelStackWatch.Install();
        Assert.True(Marked());
        cover.open();
        b.h.Frame();
        Assert.False(Marked());

        security.open();
        security.close();
        b.h.Frame();
        Assert.False(Marked());
        Assert.Equal(LevelStateTypes.PLAYING, LevelManager.state);

        cover.close();
        b.h.Frame();
        Assert.True(Marked());
        Assert.Equal(LevelStateTypes.PLAYING, LevelManager.state);
        watch.AssertNone();
    }

    // The preview lets go of the chosen cube, so after it only the glow comes back.
    private static bool Marked() => (BoardManager.currPiece != null && BoardManager.pieceSelection!.IsVisible())
        || BoardManager.AllCubes().OfType<SquareGoal>().Any(g => g.glow!.IsVisible());

    [Fact]
    public void Leaving_the_level_with_panels_open_leaves_none_open_on_the_next_screen()
    {
        using var b = OneMoveIn();
        var watch = PanelStackWatch.Install();
        SecurityManager.ShowNoInternet();
        SideMenuManager.Open();
        SettingsManager.Open();
        Assert.True(Morvane.Game.Shell.ModalStack.IsCovered());
        Morvane.Game.State.SceneManager.ChangeScene(Morvane.Game.Scenes.GameScenes.BROWSER);
        b.h.RunFor(1.2f);
        Assert.Equal(Morvane.Game.Scenes.GameScenes.BROWSER, Morvane.Game.State.SceneManager.GetCurrentSceneName());
        Assert.False(Morvane.Game.Shell.ModalStack.IsCovered());
        watch.AssertNone();
    }

    // The offers and the preview are built hidden: shown from the build until they started, the level's first
    // frame had them up with nothing on the stack, and Enter or Escape in it went to an offer the player never saw.
    [Fact]
    public void From_the_level_s_first_frame_each_panel_is_on_the_stack_exactly_while_it_shows()
    {
        using var h = new Morvane.Testing.GameHarness();
        Morvane.Game.State.Player.Init();
        Morvane.Game.State.Player.currLevel = 7;
        SceneCatalog.Clear();
        Morvane.Game.Scenes.GameScenes.RegisterAll();
        var file = LevelPlayTests.TwoStepLevel();
        file.level = 7;
        SceneCatalog.Register("FirstFrameLevel", () => Morvane.Game.Scenes.LevelScene.BuildNumbered(file));
        Morvane.Game.State.SceneManager.currScene = Morvane.Game.State.GameScene.LEVEL;
        var watch = PanelStackWatch.Install();

        h.LoadScene("FirstFrameLevel");
        Assert.False(UndoManager.IsVisible() || RetryManager.IsVisible() || SolvedMapManager.IsVisible());
        h.PressKey(KeyCode.Return);
        watch.AssertNone();
    }

    // A move made, so undo and retry are offered.
    private static BoosterPlay OneMoveIn(TestLevel? _board = null)
    {
        var b = new BoosterPlay(200, 30, _board, _solved: SOLVED);
        b.play.Tap(b.play.Piece("pieceYellow"));
        b.play.Drag(new Vector2(120, 120));
        Assert.Equal(1, MovesManager.currMoves);
        return b;
    }

    private static void OpenPreview(BoosterPlay _b)
    {
        _b.OpenFromSideMenu("btnSolvedMap");
        _b.Press("btnConfirmSolvedMap");
        _b.h.RunUntil(() => BoosterManager.btnCheckSolvedMap!.GetComponent<Button>()!.IsInteractable(), 3, "the solved position shown");
    }

    private static void ClosePreview(BoosterPlay _b)
    {
        _b.Press("btnCheckSolvedMap");
        _b.h.RunUntil(() => !SolvedMapManager.IsVisible(), 3, "the preview closed");
    }
}
