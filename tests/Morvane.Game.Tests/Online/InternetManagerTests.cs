/*
 * Checks how a probe request decides whether the game counts as online, and what follows from the
 * answer. A good answer sets GameManager.internet to 1 and starts a login if the run has none; a
 * failure sets it to -1 and shows the no-connection panel unless a blocking panel is up. Some
 * tests make one check through the static call, the others add an InternetManager component and
 * let its timer run. Answers must be scripted before the simulated time passes in which a check
 * falls due, and the results are then read from static game state and the recorded requests.
 */
using Morvane.Engine;
using Morvane.Game.Online;
using Morvane.Game.Screens;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.Online;

public class InternetManagerTests : OnlineTest
{
    [Fact]
    public void A_successful_probe_logs_the_page_sets_online_and_starts_the_login()
    {
        // Both pages are scripted before the check, because a good probe goes on to login.php by
        // itself and the test makes no login call of its own.
        h.http.Answer("probe", "Morvane game server");
        h.http.Answer("login.php", LoginBody());
        InternetManager.CheckInternetConnectionByGoogle();
        Settle();

        var probe = h.http.RequestsTo("probe").Single();
        Assert.Equal("GET", probe.method);
        Assert.Equal(UrlManager.probe, probe.url);
        Assert.Contains(h.log.Lines, l => l.line == "probe:\nReceived: Morvane game server");
        Assert.Equal(1, GameManager.internet);
        Assert.Single(h.http.RequestsTo("login.php"));
        Assert.Equal(1, GameManager.login);
    }

    /// <summary>
    /// An HTTP status and an unreachable host differ only in the logged wording, "HTTP Error:"
    /// against "Error:"; the flag, the panel and the absence of a login are the same.
    /// </summary>
    [Theory]
    [InlineData(true, "probe: HTTP Error: HTTP/1.1 500")]
    [InlineData(false, "probe: Error: Cannot connect to destination host")]
    public void A_failed_probe_shows_the_no_connection_panel_without_report_or_login(bool _httpError, string _line)
    {
        var overlay = BuildOverlay();
        // Hiding the overlay first means that its being visible later can only come from the
        // failed probe.
        overlay.localScale = System.Numerics.Vector3.Zero;
        h.http.Answer("probe", _httpError ? FakeHttp.ProtocolError(500) : FakeHttp.ConnectionError());
        InternetManager.CheckInternetConnectionByGoogle();
        Settle();

        Assert.Contains(_line, Errors);
        Assert.Equal(-1, GameManager.internet);
        Assert.True(SecurityManager.IsVisible() && PanelShown(SecurityManager.internet));
        Assert.Empty(h.http.RequestsTo("login.php"));
        Assert.Empty(Reports);
        Assert.Single(h.http.RequestsTo("probe"));
    }

    [Fact]
    public void The_watch_asks_the_probe_page_3_seconds_after_start_then_every_15_shows_the_panel_once_per_loss_and_logs_in_when_the_server_is_back()
    {
        var overlay = BuildOverlay();
        overlay.localScale = System.Numerics.Vector3.Zero;
        // The network is up but the game server is not: that is no connection.
        h.device.isNetworkReachable = true;
        h.http.Answer("probe", FakeHttp.ConnectionError());
        new SceneObject("InternetManager").AddComponent<InternetManager>();
        // A second copy removes itself and starts no second watch.
        new SceneObject("InternetManager").AddComponent<InternetManager>();

        // The run stops at 2.9 s, just short of the first check at 3 s, so the flag must still
        // hold 0; the next 0.2 s step crosses that moment.
        h.RunFor(2.9f);
        Assert.Equal(0, GameManager.internet);
        Assert.Empty(h.http.RequestsTo("probe"));
        h.RunFor(0.2f);
        Assert.Equal(-1, GameManager.internet);
        Assert.Equal("GET", h.http.RequestsTo("probe").Single().method);
        Assert.True(SecurityManager.IsVisible() && PanelShown(SecurityManager.internet));

        // Shown once: hide it by hand, the next checks leave it hidden while still offline.
        overlay.GetChildByName("internet")!.localScale = System.Numerics.Vector3.Zero;
        // From 3.1 s this runs to 34.1 s and so passes the checks at 18 and 33 s, which with the
        // first makes three probes.
        h.RunFor(31f);
        Assert.False(PanelShown(overlay.GetChildByName("internet")));
        Assert.Equal(3, h.http.RequestsTo("probe").Count());

        // The server answers again: the run, never logged in, logs in now, and the login lifts the overlay.
        overlay.GetChildByName("internet")!.localScale = System.Numerics.Vector3.One;
        // Any value but 1 would do less clearly here: -1 marks the run as not logged in, which is
        // what lets the returning server trigger a login.
        GameManager.login = -1;
        h.http.Answer("probe", "Morvane game server");
        h.http.Answer("login.php", LoginBody());
        // The run reaches 49.1 s and so includes the check at 48 s, the first to meet the good
        // answer.
        h.RunFor(15f);
        Assert.Equal(1, GameManager.internet);
        Assert.Equal(1, GameManager.login);
        Assert.Single(h.http.RequestsTo("login.php"));
        h.RunFor(5.5f);
        Assert.False(SecurityManager.IsVisible());

        // Later checks that find the server find it logged in: no second login.
        h.RunFor(31f);
        Assert.Single(h.http.RequestsTo("login.php"));
    }

    [Fact]
    public void A_logged_in_run_gets_its_panel_lifted_when_the_server_answers_again_and_logs_in_no_more()
    {
        var overlay = BuildOverlay();
        overlay.localScale = System.Numerics.Vector3.Zero;
        LoggedIn(77, TOKEN);
        // With the flag at 1 the returning connection has no login to start, so the panel has to
        // be lifted by the check itself.
        GameManager.login = 1;
        h.http.Answer("probe", FakeHttp.ProtocolError(502));
        new SceneObject("InternetManager").AddComponent<InternetManager>();
        h.RunFor(3.2f);
        Assert.True(SecurityManager.IsNoInternetVisible());

        h.http.Answer("probe", "Morvane game server");
        h.RunFor(15f);
        Assert.Equal(1, GameManager.internet);
        h.RunFor(5.5f);
        Assert.False(SecurityManager.IsVisible());
        Assert.Empty(h.http.RequestsTo("login.php"));
    }

    [Theory]
    [InlineData("ban")]
    [InlineData("maintenance")]
    [InlineData("version")]
    public void A_connection_that_drops_and_returns_never_lifts_a_blocking_panel(string _panel)
    {
        var overlay = BuildOverlay();
        h.Frame();
        LoggedIn(77, TOKEN);
        GameManager.login = 1;
        switch (_panel)
        {
            case "ban": SecurityManager.ShowBan(); break;
            case "maintenance": SecurityManager.ShowMaintenance(); break;
            default: SecurityManager.ShowVersion(); break;
        }
        // The blocking panel gets its time to appear before the InternetManager is added, so it is
        // already up when the first failed check comes.
        h.RunFor(2f);
        Assert.True(SecurityManager.IsBlockingVisible());
        h.http.Answer("probe", FakeHttp.ConnectionError());
        new SceneObject("InternetManager").AddComponent<InternetManager>();
        h.RunFor(3.2f);
        Assert.Equal(-1, GameManager.internet);
        Assert.False(PanelShown(overlay.GetChildByName("internet")));

        h.http.Answer("probe", "Morvane game server");
        // The check at 18 s succeeds, and the run goes on to 24.2 s, long enough for a lift of 5 s
        // to have finished if one had been started.
        h.RunFor(15f + 6f);
        Assert.Equal(1, GameManager.internet);
        Assert.True(SecurityManager.IsVisible());
        Assert.True(PanelShown(overlay.GetChildByName(_panel)));
        Assert.Empty(h.http.RequestsTo("login.php"));
    }

    [Fact]
    public void Checks_come_at_3_18_and_33_seconds()
    {
        new SceneObject("InternetManager").AddComponent<InternetManager>();
        var times = new List<double>();
        // Zero serves as a marker: a check writes 1 or -1 whatever its outcome, so a value other
        // than 0 gives the time of a check, and the loop then resets it.
        GameManager.internet = 0;
        // Sized as 40 seconds of 60 frames, which is past the check at 33 s and short of the one
        // due at 48 s.
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            h.Frame();
            if (GameManager.internet != 0) { times.Add(Time.time); GameManager.internet = 0; }
        }
        Assert.Equal(3, times.Count);
        // The upper margins grow by 0.1 s per check, leaving room for small delays that add up
        // from one round to the next.
        Assert.InRange(times[0], 3.0, 3.1);
        Assert.InRange(times[1], 18.0, 18.2);
        Assert.InRange(times[2], 33.0, 33.3);
    }
}
