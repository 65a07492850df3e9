/*
 * Checks the login request and how its answer becomes game state. LoginBody supplies a complete
 * answer which a test may edit, PhpManager.Login sends the request, and Settle lets the answer,
 * any repeats and any reports take place. The first accepted answer fills the profile, links,
 * level prices and server clock, while later ones renew only the session token. An answer is
 * checked as a whole before it is applied, so a rejected one leaves the profile as it was.
 * Failures are told apart by the value of GameManager.login and by the digit in the report.
 */
using System.Text.Json.Nodes;
using Morvane.Engine.Platform;
using Morvane.Game.Engagement;
using Morvane.Game.Online;
using Morvane.Game.Screens;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.Online;

public class LoginTests : OnlineTest
{
    [Fact]
    public void Login_sends_its_fields_in_order_and_the_launch_channel_only_when_there_is_one()
    {
        h.preferences.values["referrer"] = "utm_source=friend";
        h.http.Answer("login.php", LoginBody());
        PhpManager.Login();
        Settle();

        var first = h.http.RequestsTo("login.php").Single();
        Assert.Equal("POST", first.method);
        Assert.Equal(UrlManager.DEFAULT_SERVER + "login.php", first.url);
        Assert.Equal("uid,curr_uid,id_player,hash_session,lang,os,device_model,version,referrer", Order(first));
        Assert.Equal("test-device-0001", first.Field("curr_uid"));
        Assert.Equal("0", first.Field("id_player"));
        Assert.Equal("", first.Field("hash_session"));
        Assert.Equal("Test Machine", first.Field("device_model"));
        Assert.Equal("2.3.8", first.Field("version"));
        Assert.Equal("utm_source=friend", first.Field("referrer"));

        // The notification field is appended only while a launch channel is set, which is why the
        // first request had none.
        NotificationsManager.lastIntent = "channel_1week";
        PhpManager.Login();
        Settle();
        var second = h.http.RequestsTo("login.php").Last();
        Assert.EndsWith(",referrer,notification", Order(second));
        Assert.Equal("channel_1week", second.Field("notification"));
        // The first answer stored id 77, and the second login sends it in place of the 0 of an
        // unknown player.
        Assert.Equal("77", second.Field("id_player"));
    }

    [Fact]
    public void First_success_fills_the_profile_links_catalogue_and_clock_then_lifts_the_loading_screen()
    {
        var overlay = BuildOverlay();
        var loading = overlay.GetChildByName("loading")!;
        h.http.Answer("login.php", LoginBody());
        PhpManager.Login();
        Settle();

        Assert.Equal(77, Player.id);
        Assert.Equal("Ana", Player.nick);
        Assert.Equal("0123456789abcdef0123456789abcdef", Player.hashSession);
        Assert.Equal(150, Player.coins);
        Assert.Equal(12, Player.currLevel);
        // The answer's highest level also becomes the current one, so a new login opens at level
        // 12.
        Assert.Equal(12, Player.maxLevel);
        Assert.Equal(1, GameManager.login);
        Assert.Equal("18:30:00", GameManager.serverTime);
        Assert.Equal(321, GameManager.dailyLevel!.id);
        Assert.Equal(10, GameManager.GetLevelData(3).coinsAddCube);
        // A level without a price in the answer reads as 0, so callers get level data even for
        // levels that were not listed.
        Assert.Equal(0, GameManager.GetLevelData(4).coinsAddCube);
        Assert.Equal("https://links.test/php/", UrlManager.php);
        Assert.Equal("https://links.test/facebook/", UrlManager.facebook);
        Assert.Empty(Reports);

        // The overlay fades out after 4 s over 1 s and is then hidden.
        h.RunFor(5.2f);
        Assert.False(SecurityManager.IsVisible());
        Assert.False(PanelShown(loading));
    }

    [Fact]
    public void A_later_success_renews_only_the_session_token()
    {
        h.http.Answer("login.php", LoginBody());
        PhpManager.Login();
        Settle();
        // -2 is set as a trace: the check at the end finds it unchanged, so a later success does
        // not write the flag. Player.id is still 77, and that is what makes this login a later
        // one.
        GameManager.login = -2;

        h.http.Answer("login.php", LoginBody(o =>
        {
            // Each edited value differs from the first answer, so any field that was copied again
            // would show.
            o["player"]!["coins"] = 9999;
            o["player"]!["max_level"] = 90;
            o["player"]!["nick"] = "Other";
            o["server"]!["time"] = "01:00:00";
        }, _token: "ffffeeeeddddccccbbbbaaaa99998888"));
        PhpManager.Login();
        Settle();

        Assert.Equal("ffffeeeeddddccccbbbbaaaa99998888", Player.hashSession);
        Assert.Equal(150, Player.coins);
        Assert.Equal(12, Player.maxLevel);
        Assert.Equal("Ana", Player.nick);
        Assert.Equal("18:30:00", GameManager.serverTime);
        Assert.Equal(-2, GameManager.login);
    }

    /// <summary>
    /// The flag is -3 as for other refusals, but this one is expected: it shows a panel and neither
    /// uses up the report limit nor asks again.
    /// </summary>
    [Fact]
    public void Maintenance_shows_its_panel_without_report_or_repeat()
    {
        var overlay = BuildOverlay();
        h.http.Answer("login.php", "{\"response\":\"MAINTENANCE\"}");
        PhpManager.Login();
        Settle();

        Assert.Single(h.http.RequestsTo("login.php"));
        Assert.Empty(Reports);
        Assert.Equal(-3, GameManager.login);
        Assert.True(PanelShown(overlay.GetChildByName("maintenance")));
        Assert.True(SecurityManager.IsVisible());
    }

    /// <summary>
    /// Each row gives a name, the answer, the expected flag and the expected report. Kind 1 is a
    /// transfer that failed (-1), kind 2 an HTTP error status (-2), kind 3 a JSON object that is
    /// not accepted (-3), and kind 4 a body that is not a JSON object, which leaves the flag at 0.
    /// So "OK" as bare text is kind 4, while an object without a response key is kind 3.
    /// </summary>
    public static TheoryData<string, HttpResult, int, string> Failures => new()
    {
        { "unreachable", FakeHttp.ConnectionError(), -1, "Login1: Cannot connect to destination host" },
        { "data error", new HttpResult(HttpOutcome.DATA_PROCESSING_ERROR, "Answer too large", ""), -1, "Login1: Answer too large" },
        { "HTTP status", FakeHttp.ProtocolError(503), -2, "Login2: HTTP/1.1 503" },
        { "refused", FakeHttp.Ok("{\"response\":\"SESSION_INVALID\"}"), -3, "Login3: {\"response\":\"SESSION_INVALID\"}" },
        { "OK without braces", FakeHttp.Ok("OK"), 0, "Login4: OK" },
        { "empty body", FakeHttp.Ok(""), 0, "Login4: " },
        { "truncated JSON", FakeHttp.Ok("{\"response\":\"OK\",\"player\":{\"id\":"), 0, "Login4: {\"response\":\"OK\",\"player\":{\"id\":" },
        { "array", FakeHttp.Ok("[\"OK\"]"), 0, "Login4: [\"OK\"]" },
        { "no response key", FakeHttp.Ok("{\"player\":{}}"), -3, "Login3: {\"player\":{}}" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_failure_kind_sets_the_flag_reports_and_repeats_up_to_three_attempts(string _case, HttpResult _answer, int _login, string _report)
    {
        h.http.Answer("login.php", _answer);
        h.http.Answer("error.php", "{\"response\":\"OK\"}");
        PhpManager.Login();
        Settle(12);

        // The row's name is passed as the message, so a failing run tells which answer caused it.
        Assert.True(h.http.RequestsTo("login.php").Count() == 3, _case);
        Assert.Equal(_login, GameManager.login);
        Assert.Equal(Enumerable.Repeat(_report, 3), Reports);
        Assert.Equal(0, Player.id);
    }

    [Fact]
    public void Unreachable_login_logs_three_error_lines_and_the_next_failure_of_the_run_is_not_reported()
    {
        PhpManager.Login();
        Settle(12);

        Assert.Equal(3, h.http.RequestsTo("login.php").Count());
        Assert.Equal(3, Errors.Count(l => l == "login.php: Login Error: Cannot connect to destination host"));
        Assert.Equal(3, h.http.RequestsTo("error.php").Count());
        // Three reports give three error lines, one each, so a report that fails is logged but
        // neither repeated nor reported in turn. Without that rule an unreachable server would
        // feed its own error reports.
        Assert.Equal(3, Errors.Count(l => l == "error.php: SendError Error: Cannot connect to destination host"));

        // A new request's failure later in the run: logged, retried, but the report budget is spent.
        PhpManager.SetNick("Maria", false);
        Settle(12);
        Assert.Equal(3, h.http.RequestsTo("set_nick.php").Count());
        Assert.Equal(3, Errors.Count(l => l == "set_nick.php: SetNick Error: Cannot connect to destination host"));
        Assert.Equal(3, h.http.RequestsTo("error.php").Count());
        // The counter stops at 3, although six requests have failed by now besides the reports
        // themselves.
        Assert.Equal(3, PhpManager.error);
    }

    /// <summary>
    /// Each row spoils one thing in an otherwise good answer. The two max_level rows sit just
    /// outside the valid range of 1 to 100.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>> Incomplete => new()
    {
        { "no player", o => o.Remove("player") },
        { "no server", o => o.Remove("server") },
        { "no coins", o => ((JsonObject)o["player"]!).Remove("coins") },
        { "no token", o => ((JsonObject)o["player"]!).Remove("hash_session") },
        { "coins not a number", o => o["player"]!["coins"] = "lots" },
        { "id an object", o => o["player"]!["id"] = new JsonObject() },
        { "max level past the last", o => o["player"]!["max_level"] = 101 },
        { "max level 0", o => o["player"]!["max_level"] = 0 },
        { "urls an object", o => o["urls"] = new JsonObject() },
        { "no levels", o => o.Remove("levels") },
        { "no daily id", o => ((JsonObject)o["server"]!).Remove("daily_id") },
        { "no minimum version", o => ((JsonObject)o["server"]!).Remove("min_version") },
        { "player a list", o => o["player"] = new JsonArray() },
    };

    [Theory]
    [MemberData(nameof(Incomplete))]
    public void An_OK_lacking_what_the_game_reads_is_a_refusal_applied_not_at_all(string _case, Action<JsonObject> _edit)
    {
        // The body is kept in a variable because the report has to repeat it exactly.
        var body = LoginBody(_edit);
        h.http.Answer("login.php", body);
        PhpManager.Login();
        Settle(12);

        Assert.True(h.http.RequestsTo("login.php").Count() == 3, _case);
        Assert.Equal(-3, GameManager.login);
        Assert.Equal(Enumerable.Repeat("Login3: " + body, 3), Reports);
        // These checks matter most for rows such as "no levels", where the player part is good:
        // applying sections one after another would have filled the profile before the fault was
        // found.
        Assert.Equal(0, Player.id);
        Assert.Equal(0, Player.coins);
        Assert.Equal("", Player.hashSession);
        Assert.Equal(UrlManager.DEFAULT_SERVER.AbsoluteUri, UrlManager.php);
        Assert.Equal("", GameManager.serverTime);
    }

    [Fact]
    public void Numbers_sent_as_text_serve_like_numbers_and_a_null_nick_reads_as_none()
    {
        h.http.Answer("login.php", LoginBody(o =>
        {
            o["player"]!["id"] = "77";
            // Spaces around a number are accepted too, so " 40 " reads as 40.
            o["player"]!["coins"] = " 40 ";
            o["player"]!["max_level"] = "31";
            o["player"]!["nick"] = null;
            o["server"]!["daily_id"] = "400";
        }));
        PhpManager.Login();
        Settle();

        Assert.Equal(1, GameManager.login);
        Assert.Equal(77, Player.id);
        Assert.Equal(40, Player.coins);
        Assert.Equal(31, Player.maxLevel);
        Assert.Equal("", Player.nick);
        Assert.Equal(400, GameManager.dailyLevel!.id);
    }

    /// <summary>
    /// Compared as text, "2.10.0" would sort before "2.3.8"; as numbers, 10 is greater than 3 and
    /// the game is too old. A shorter version works as well: "3" is decided by its first part, and
    /// "2.3" does not make 2.3.8 too old.
    /// </summary>
    [Theory]
    [InlineData("2.3.8", false)]
    [InlineData("2.10.0", true)]
    [InlineData("2.3", false)]
    [InlineData("1.9.9", false)]
    [InlineData("2.3.9", true)]
    [InlineData("3", true)]
    [InlineData("2.4.0", true)]
    [InlineData("2.3.10", true)]
    public void The_minimum_version_is_compared_part_by_part_as_numbers(string _minimum, bool _tooOld)
    {
        Assert.Equal(_tooOld, PhpManager.IsVersionOlder("2.3.8", _minimum));

        var overlay = BuildOverlay();
        h.http.Answer("login.php", LoginBody(o => o["server"]!["min_version"] = _minimum));
        PhpManager.Login();
        Settle();
        // A version that is too old does not stop the login; the panel is shown on top of a
        // successful one.
        Assert.Equal(1, GameManager.login);
        Assert.Equal(_tooOld, PanelShown(overlay.GetChildByName("version")));
    }

    [Fact]
    public void A_banned_player_sees_the_ban_panel_and_is_nevertheless_logged_in()
    {
        var overlay = BuildOverlay();
        h.http.Answer("login.php", LoginBody(o => o["player"]!["ban"] = 2));
        PhpManager.Login();
        Settle();
        // Six seconds is longer than the 4 s delay and 1 s fade that normally remove the overlay,
        // so a ban must have kept it in place.
        h.RunFor(6f);

        Assert.Equal(1, GameManager.login);
        Assert.Equal(2, Player.ban);
        Assert.True(PanelShown(overlay.GetChildByName("ban")));
        Assert.True(SecurityManager.IsVisible());
    }

    /// <summary>
    /// A code from 1 to 100 clears the snapshot of that level, -1 only the daily one, and -666 the
    /// numbered ones but not the daily. Codes outside these, such as 101, 0 and -2, clear nothing
    /// and do not spoil the login.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 5 }, false)]
    [InlineData(-1, new int[0], true)]
    [InlineData(-666, new[] { 1, 5, 50, 100 }, false)]
    [InlineData(101, new int[0], false)]
    [InlineData(0, new int[0], false)]
    [InlineData(-2, new int[0], false)]
    public void Reboot_codes_clear_the_snapshots_they_name(int _code, int[] _cleared, bool _dailyCleared)
    {
        // The sample includes both ends of the level range, 1 and 100, where an index that is off
        // by one would show.
        int[] levels = { 1, 5, 50, 100 };
        foreach (int l in levels) Player.SetAutoCopyMap(l, "center[]snap" + l);
        Player.autoCopyDailyMap = "center[]daily";
        h.http.Answer("login.php", LoginBody(o => o["player"]!["reboot_level"] = _code));
        PhpManager.Login();
        Settle();

        foreach (int l in levels)
            Assert.Equal(_cleared.Contains(l) ? "" : "center[]snap" + l, Player.GetAutoCopyMap(l));
        Assert.Equal(_dailyCleared ? "" : "center[]daily", Player.autoCopyDailyMap);
    }

    [Fact]
    public void A_new_last_daily_resets_the_daily_start_counter_and_the_same_one_keeps_it()
    {
        Player.dailyRetries = new[] { 300, 4 };
        h.http.Answer("login.php", LoginBody(o => o["player"]!["last_daily"] = 300));
        PhpManager.Login();
        Settle();
        Assert.Equal(new[] { 300, 4 }, Player.dailyRetries);

        // With the id back at 0 the next login counts as a first one. Otherwise only the token
        // would be renewed and the new last_daily would be ignored.
        Player.id = 0;
        h.http.Answer("login.php", LoginBody(o => o["player"]!["last_daily"] = 301));
        PhpManager.Login();
        Settle();
        Assert.Equal(301, Player.lastDaily);
        // The stored id changes from 300 to 301 and the starts drop to 0, so the four starts of
        // the old daily level are not counted for the new one.
        Assert.Equal(new[] { 301, 0 }, Player.dailyRetries);
    }
}
