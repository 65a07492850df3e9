/*
 * Changes the running server's settings through Operator and opens the client after each change,
 * because the login at start-up is where the game learns of them. One test goes through
 * maintenance, a minimum version that is too high and one that fits, and checks which panel shows
 * and whether play can be pressed.
 */
using Morvane.Engine;
using Morvane.EndToEnd.Tests.Support;
using Morvane.Game.Online;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.EndToEnd.Tests;

/// <summary>What the operator sets on the running server reaches the players' screens at their next start.</summary>
public sealed class OperatorTests
{
    [Fact]
    public void Maintenance_and_then_a_minimum_version_each_hold_the_game_behind_their_panel()
    {
        using var g = new LiveGame();
        g.Operator(s => s with { Maintenance = true });
        g.OpenApp();
        Assert.Equal(-3, GameManager.login);
        g.For(3f);
        Assert.True(SecurityManager.IsVisible());
        Assert.True(SecurityManager.maintenance!.IsVisible());
        Assert.False(SecurityManager.version!.IsVisible());
        Assert.False(g.h.CanPress("btnPlay"));
        // Maintenance is no failure: nothing is reported and the login is not repeated.
        Assert.Single(g.proxy.To("login.php"));
        Assert.Equal(0, PhpManager.error);

        g.Operator(s => s with { Maintenance = false, MinVersion = "9.0.0" });
        g.RestartClient();
        g.OpenApp();
        g.For(3f);
        Assert.True(SecurityManager.version!.IsVisible());
        Assert.False(SecurityManager.maintenance!.IsVisible());
        Assert.False(g.h.CanPress("btnPlay"));
        // Ten more seconds show that the version panel stays, while after an accepted login the
        // loading screen lifts by itself.
        g.For(10f);
        Assert.True(SecurityManager.IsVisible());
        Assert.True(g.h.CanPress("btnUpdateVersion"));

        // The client reports itself as 2.3.8, so this also shows that a version equal to the
        // minimum is let in.
        g.Operator(s => s with { MinVersion = "2.3.8" });
        g.RestartClient();
        g.OpenApp();
        Assert.Equal(1, GameManager.login);
        g.Until(() => !SecurityManager.IsVisible(), "the loading screen lifted", 30);
        Assert.True(g.h.CanPress("btnPlay"));
    }
}
