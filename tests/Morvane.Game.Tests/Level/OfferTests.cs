/*
 * Opens the undo and retry offers with button presses and keys, answers them, and compares the
 * board, the stored snapshots and the requests sent. Most tests start from OneMoveIn, because an
 * offer opens only after a move has been made. The level state, the snapshot texts and the offers'
 * visibility are static, so they are read while the test's LevelPlay is alive.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Level;
using Morvane.Game.Screens;
using Morvane.Game.State;
using Morvane.Game.Tests.LevelScreen.Support;

namespace Morvane.Game.Tests.LevelScreen;

/// <summary>The undo and retry offers, opened and answered with presses on the level screen.</summary>
public sealed class OfferTests
{
    private static readonly Vector2 DOWN_RIGHT = new(100, -100);

    /// <summary>
    /// Makes the first of the two moves, so the cube stands one cell from the goal and the level is
    /// still playing. The caller owns the returned play and must dispose it.
    /// </summary>
    private static LevelPlay OneMoveIn(int _level = 7)
    {
        var file = LevelPlayTests.TwoStepLevel();
        // TwoStepLevel returns a new object on each call, so the added floor does not reach other
        // tests.
        file.squares.Add(new Morvane.Rules.Levels.SquareEntry { kind = Morvane.Rules.Levels.SquareKind.FLOOR, x = 1, f = 0, z = 1 });
        var play = new LevelPlay(file, _level);
        play.Tap(play.Piece("pieceYellow"));
        play.Drag(DOWN_RIGHT);
        return play;
    }

    [Fact]
    public void Before_any_move_neither_offer_opens()
    {
        using var play = new LevelPlay(LevelPlayTests.TwoStepLevel());
        play.Press(play.Screen("btnUndo"));
        play.Press(play.Screen("btnRetry"));
        Assert.False(UndoManager.IsVisible());
        Assert.False(RetryManager.IsVisible());
    }

    [Fact]
    public void A_level_resumed_from_its_snapshot_offers_retry_but_not_undo_until_the_first_move()
    {
        // The snapshot puts the yellow cube at x 1, one step on from its start at x 0.
        var snapshot = "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,0,0]purplePlayers[]";
        using var play = new LevelPlay(LevelPlayTests.TwoStepLevel(), 7, 40, snapshot);
        Assert.True(LevelManager.btnRetry!.interactable);
        Assert.False(LevelManager.btnUndo!.interactable);
        // Resuming sends one use_booster.php request and no try_level.php, which a fresh start
        // sends.
        Assert.Single(play.h.http.RequestsTo("use_booster.php"));
        Assert.Empty(play.h.http.RequestsTo("try_level.php"));
    }

    [Fact]
    public void Undo_takes_the_board_back_one_step_once_and_leaves_the_level_playing()
    {
        using var play = OneMoveIn();
        var yellow = play.Piece("pieceYellow");
        int movedTo = yellow.column;
        play.Press(play.Screen("btnUndo"));
        Assert.True(UndoManager.IsVisible());
        Assert.Equal(LevelStateTypes.PLAYING, LevelManager.state);

        play.Press(play.Under("undoOffer", "btnUndo"));
        play.h.RunFor(0.3f);
        Assert.False(UndoManager.IsVisible());
        // The swipe had raised the column by one, so undoing it must give one less than the column
        // noted before.
        Assert.Equal(movedTo - 1, play.Piece("pieceYellow").column);
        // The undo copy is used up, which limits undo to one step, while the board's current
        // snapshot and the one in the profile must agree.
        Assert.Equal("", BoardManager.undoCopyMap);
        Assert.Equal(BoardManager.autoCopyMap, Player.GetAutoCopyMap(7));
        Assert.False(LevelManager.btnUndo!.interactable);
        Assert.Equal(LevelStateTypes.PLAYING, LevelManager.state);

        // One step only: the button stays off until the next counted move.
        play.Press(play.Screen("btnUndo"));
        Assert.False(UndoManager.IsVisible());
        play.Tap(play.Piece("pieceYellow"));
        play.Drag(DOWN_RIGHT);
        Assert.True(LevelManager.btnUndo!.interactable);
    }

    [Fact]
    public void Closing_an_offer_changes_nothing_and_its_side_menu_shortcut_pauses_the_level()
    {
        using var play = OneMoveIn();
        var before = BoardManager.autoCopyMap;
        play.Press(play.Screen("btnRetry"));
        Assert.True(RetryManager.IsVisible());
        play.Press(play.Under("retryOffer", "btnClose"));
        Assert.False(RetryManager.IsVisible());
        Assert.Equal(before, BoardManager.autoCopyMap);
        Assert.Equal(LevelStateTypes.PLAYING, LevelManager.state);

        play.Press(play.Screen("btnUndo"));
        play.Press(play.Under("undoOffer", "one/btnSideMenu"));
        Assert.False(UndoManager.IsVisible());
        Assert.True(SideMenuManager.IsVisible());
        Assert.Equal(LevelStateTypes.PAUSE, LevelManager.state);
        // Leaving through the shortcut does not use up the undo copy, so the step can still be
        // taken back.
        Assert.NotEqual("", BoardManager.undoCopyMap);
    }

    [Fact]
    public void Retry_clears_the_snapshot_reports_leaving_and_restarts_from_the_initial_position()
    {
        using var play = OneMoveIn();
        // A daily snapshot is planted so that the check below proves retry clears it along with
        // the numbered level's.
        Player.autoCopyDailyMap = "center[]";
        play.Press(play.Screen("btnRetry"));
        play.Press(play.Under("retryOffer", "btnRetry"));
        Assert.False(RetryManager.IsVisible());
        Assert.Equal("", Player.autoCopyDailyMap);
        Assert.Equal("", Player.GetAutoCopyMap(7));
        var leave = Assert.Single(play.h.http.RequestsTo("logout.php"));
        Assert.Equal("false", leave.Field("logout"));

        // The count is taken before waiting, so the next line waits for a new load. Waiting for
        // PLAYING alone could be met by the state of the level being left.
        int loads = SceneLoader.loadCount;
        play.h.RunUntil(() => SceneLoader.loadCount > loads, 5, "the level reloaded");
        play.h.RunUntil(() => LevelManager.state == LevelStateTypes.PLAYING, 5, "the board set up again");
        // The cube is back at the cell whose centre is x 0.5, z 0.5, its starting cell.
        Assert.Equal(BoardManager.CellOf(new Vector3(0.5f, 1, 0.5f)).column, play.Piece("pieceYellow").column);
        // One request comes from the first opening and one from the restart.
        Assert.Equal(2, play.h.http.RequestsTo("try_level.php").Count());
        Assert.Equal(0, MovesManager.attemptMoves);
    }

    [Fact]
    public void While_an_offer_shows_the_level_screens_buttons_do_nothing()
    {
        using var play = OneMoveIn();
        play.Press(play.Screen("btnUndo"));
        // R is tried as the key for retry while the undo offer is open, and must not open a second
        // offer.
        play.h.PressKey(Morvane.Engine.KeyCode.R);
        Assert.False(RetryManager.IsVisible());
        // The keys answer the offer like its buttons: Escape closes it.
        play.h.PressKey(Morvane.Engine.KeyCode.Escape);
        Assert.False(UndoManager.IsVisible());
        play.h.PressKey(Morvane.Engine.KeyCode.U);
        Assert.True(UndoManager.IsVisible());
        play.h.PressKey(Morvane.Engine.KeyCode.Return);
        Assert.False(UndoManager.IsVisible());
        // Return confirmed the offer: an empty undo copy shows that the undo was carried out,
        // where Escape had only closed it.
        Assert.Equal("", BoardManager.undoCopyMap);
    }

    [Fact]
    public void Escape_opens_the_side_menu_and_closes_it_again()
    {
        using var play = new LevelPlay(LevelPlayTests.TwoStepLevel());
        play.h.PressKey(Morvane.Engine.KeyCode.Escape);
        Assert.True(SideMenuManager.IsVisible());
        Assert.Equal(LevelStateTypes.PAUSE, LevelManager.state);
        play.h.RunFor(0.5f);
        play.h.PressKey(Morvane.Engine.KeyCode.Escape);
        Assert.Equal(LevelStateTypes.PLAYING, LevelManager.state);
        // The state returns to PLAYING at once, but the menu's visibility is checked only after
        // half a second, which gives it time to close.
        play.h.RunFor(0.5f);
        Assert.False(SideMenuManager.IsVisible());
    }
}
