/*
 * Plays early levels with known solutions and interrupts them by leaving, undoing, pausing or
 * restarting the client. Each test starts its own flow and signs up before opening a level. The
 * board is compared through position strings noted before and after an interruption, and the
 * remaining moves of the solution then show that the level can still be finished from there.
 */
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.EndToEnd.Tests.Flows.Support;

namespace Morvane.EndToEnd.Tests.Flows;

/// <summary>One level played the ways a player plays it: left and resumed, undone, retried, paused, restarted.</summary>
public sealed class LevelFlowTests
{
    [Fact]
    public async Task A_level_left_half_way_resumes_where_it_was_and_can_be_finished()
    {
        await using var f = await Flow.StartAsync();
        f.SignUpToBrowser();
        f.OpenLevel(1);
        var line = Flow.SolutionOf(1);
        string start = Flow.Position();
        // The last two arguments are the index of the first move and the number of moves; without
        // a count the rest of the line is played.
        f.Play(1, line, 0, 3);
        string halfWay = Flow.Position();
        Assert.NotEqual(start, halfWay);

        f.Press("btnSideMenu");
        f.Press("sideMenu/btnBrowser");
        f.OnScene("Browser");
        Assert.True(Flow.ShownByScale(f.Find("save_1")), "the tile marks the saved progress");

        f.OpenLevel(1);
        Assert.Equal(halfWay, Flow.Position());
        // Goes on from index 3, because moves 0 to 2 are already on the restored board. Starting
        // at 0 would replay moves made for another position.
        f.Play(1, line, 3);
        f.UntilCurtain();
        Assert.Equal(LevelFinishStateTypes.COMPLETED, LevelManager.finishState);
        Assert.Equal(2, Player.maxLevel);
    }

    [Fact]
    public async Task Undo_takes_back_one_move_and_retry_starts_the_level_afresh()
    {
        await using var f = await Flow.StartAsync();
        f.SignUpToBrowser();
        f.OpenLevel(1);
        var line = Flow.SolutionOf(1);
        string start = Flow.Position();
        Assert.False(f.CanPress("level/btnUndo"), "nothing to undo before the first move");

        f.Play(1, line, 0, 1);
        // Noted between the two moves, so the undo can be checked against exactly one step back
        // and not against the start.
        string afterOne = Flow.Position();
        f.Play(1, line, 1, 1);
        // The first press only opens the offer; the undo itself is taken with the button inside
        // it.
        f.Press("level/btnUndo");
        f.Press("undoOffer/btnUndo");
        f.Settle();
        Assert.Equal(afterOne, Flow.Position());
        Assert.False(f.CanPress("level/btnUndo"), "one step of undo only");

        // The undone move can be played again, and the line still finishes the level later.
        f.Play(1, line, 1, 2);
        f.Press("level/btnRetry");
        f.Press("retryOffer/btnRetry");
        f.OnScene("Level_1");
        f.Until(() => LevelManager.state == LevelStateTypes.PLAYING, "level 1 again");
        f.h.RunFor(1f);
        // Three moves were on the board before the retry, so matching the starting position shows
        // that they were all dropped.
        Assert.Equal(start, Flow.Position());

        f.Play(1, line);
        f.UntilCurtain();
        Assert.Equal(2, Player.maxLevel);
    }

    [Fact]
    public async Task A_pause_in_the_middle_of_a_level_logs_out_and_the_resume_logs_in_so_the_level_still_pays()
    {
        await using var f = await Flow.StartAsync();
        f.SignUpToBrowser();
        f.OpenLevel(1);
        var line = Flow.SolutionOf(1);
        f.Play(1, line, 0, 2);
        string before = Flow.Position();
        // Noted before the pause, so that the wait after the resume can tell a new login from the
        // session that was left.
        string oldSession = Player.hashSession;

        World.SetApplicationPaused(true);
        f.h.RunFor(2f);
        // Read while the game is still paused: pausing must leave at least one notification
        // scheduled.
        Assert.NotEmpty(f.h.notifications.scheduled);
        World.SetApplicationPaused(false);
        f.Until(() => Player.hashSession != oldSession && Player.hashSession != "", "the login after the resume");
        f.h.RunFor(1f);
        Assert.Equal(before, Flow.Position());
        Assert.Equal(LevelStateTypes.PLAYING, LevelManager.state);

        // Taken after the resume and just before the remaining moves, so the rise checked below
        // comes from finishing the level and not from the new login.
        int coins = Player.coins;
        f.Play(1, line, 2);
        f.UntilCurtain();
        Assert.True(Player.coins > coins, "the completion was accepted with the new session");
        Assert.Equal(2, Player.maxLevel);
        Assert.DoesNotContain(f.h.log.Lines, l => l.level == LogLevel.ERROR);
    }

    [Fact]
    public async Task A_restarted_client_keeps_the_nick_the_progress_the_coins_and_a_level_s_saved_position()
    {
        await using var f = await Flow.StartAsync();
        f.SignUpToBrowser("Marta");
        f.OpenLevel(1);
        // Level 1 is solved first to open level 2 and earn coins, which gives the restart progress
        // and a balance to keep.
        f.Play(1, Flow.SolutionOf(1));
        f.UntilCurtain();
        f.Press("btnNextLevel");
        f.OnScene("Level_2");
        f.Until(() => LevelManager.state == LevelStateTypes.PLAYING, "level 2 under way");
        f.h.RunFor(1f);
        var line2 = Flow.SolutionOf(2);
        f.Play(2, line2, 0, 2);
        // The position and the coins are noted before the restart, as the client's own values are
        // loaded anew after it.
        string halfWay = Flow.Position();
        int coins = Player.coins;

        f.Restart();
        f.OnScene("MainMenu");
        Assert.Equal("Marta", Player.nick);
        Assert.Equal(2, Player.maxLevel);
        Assert.Equal(coins, Player.coins);
        f.Press("btnPlay");
        f.OnScene("Browser");
        Assert.True(Flow.ShownByScale(f.Find("save_2")), "level 2's saved progress is marked");
        f.OpenLevel(2);
        Assert.Equal(halfWay, Flow.Position());
        f.Play(2, line2, 2);
        f.UntilCurtain();
        Assert.Equal(3, Player.maxLevel);
    }
}
