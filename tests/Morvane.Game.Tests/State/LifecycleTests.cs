/*
 * Checks what happens to the play clock, the move count and the server session when the
 * application pauses, resumes, quits or changes scene. Tests drive the engine through World and
 * the harness, then read the static TimeManager and MovesManager values or the requests recorded
 * by the fake HTTP service. A positive Player.id means a login has succeeded, and the session
 * tests depend on it.
 */
using Morvane.Engine;
using Morvane.Game.Level;
using Morvane.Game.Shell;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.State;

public class LifecycleTests
{
    /// <summary>
    /// The scene holds nothing but the game services, so no level is being played and the clock
    /// changes only when a test or a lifecycle event changes it.
    /// </summary>
    private static GameHarness Running()
    {
        var h = new GameHarness();
        SceneCatalog.Register("Browser", GameServices.AddTo);
        h.LoadScene("Browser");
        h.Frame();
        return h;
    }

    [Fact]
    public void Pausing_schedules_the_reminders_and_clears_the_play_clock_and_moves()
    {
        using var h = Running();
        Player.maxLevel = 12;
        TimeManager.currTime = 42f;
        MovesManager.currMoves = 9;
        World.SetApplicationPaused(true);
        Assert.NotEmpty(h.notifications.scheduled);
        Assert.Equal(0f, TimeManager.currTime);
        Assert.Equal(0, MovesManager.currMoves);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    public void Resuming_logs_in_again_only_after_a_login_succeeded(int _playerId)
    {
        using var h = Running();
        Player.id = _playerId;
        World.SetApplicationPaused(true);
        // Pausing has already cleared both counters, so they are set again here to show whether
        // resuming clears them too.
        TimeManager.currTime = 5f;
        MovesManager.currMoves = 3;
        World.SetApplicationPaused(false);
        h.RunFor(0.1f);
        Assert.Equal(_playerId > 0, h.http.RequestsTo("login.php").Any());
        // With id 17 a login request goes out and both counters return to zero; with id 0 nothing
        // is sent and the 5 seconds and 3 moves stay.
        Assert.Equal(_playerId > 0 ? 0f : 5f, TimeManager.currTime);
        Assert.Equal(_playerId > 0 ? 0 : 3, MovesManager.currMoves);
    }

    [Fact]
    public void Play_time_counts_only_while_a_level_is_played()
    {
        using var h = new GameHarness();
        SceneCatalog.Register("Level_3", () =>
        {
            GameServices.AddTo();
            LevelScreenParts.Build().AddComponent<LevelManager>();
        });
        h.LoadScene("Level_3");
        h.RunFor(1f);
        // A loaded level does not start the clock by itself; the state must first become PLAYING.
        Assert.Equal(0f, TimeManager.currTime);
        LevelManager.ChangeState(LevelStateTypes.PLAYING);
        h.RunFor(2f);
        Assert.InRange(TimeManager.currTime, 1.95f, 2.05f);
        LevelManager.ChangeState(LevelStateTypes.PAUSE);
        // A long stretch makes any counting during the pause stand far outside the narrow range.
        h.RunFor(60f);
        Assert.InRange(TimeManager.currTime, 1.95f, 2.05f);
    }

    [Fact]
    public void A_new_scene_clears_the_play_time()
    {
        using var h = Running();
        TimeManager.currTime = 30f;
        h.LoadScene("Browser");
        Assert.Equal(0f, TimeManager.currTime);
    }

    /// <summary>
    /// Pausing both reports and clears the counters, so the request has to take its values before
    /// the clearing. The 75.9 seconds are sent as whole seconds, cut to 75.
    /// </summary>
    [Fact]
    public void The_logout_on_pause_carries_the_play_time_and_moves_of_that_moment()
    {
        using var h = Running();
        Player.id = 42;
        TimeManager.currTime = 75.9f;
        MovesManager.currMoves = 14;
        World.SetApplicationPaused(true);
        var r = h.http.RequestsTo("logout.php").First();
        Assert.Equal("75", r.Field("curr_time"));
        Assert.Equal("14", r.Field("curr_moves"));
    }

    [Fact]
    public void Quitting_logs_out()
    {
        using var h = Running();
        Player.id = 42;
        World.ApplicationQuit();
        Assert.NotEmpty(h.http.RequestsTo("logout.php"));
    }

    [Fact]
    public void Completing_a_level_reports_it_to_the_server()
    {
        using var h = Running();
        // The id is set so that the game counts as logged in; the request then carries the number
        // of the completed level, 9.
        Player.id = 42;
        Player.currLevel = 9;
        GameManager.OnCompleteLevel();
        Assert.Equal("9", h.http.RequestsTo("complete_level.php").First().Field("curr_level"));
    }
}
