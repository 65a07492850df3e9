/*
 * Checks what the game tells the server around playing a level, and how it applies the answers:
 * starts, boosters, completion, the daily level and leaving. Each test prepares static state such
 * as Player, TimeManager and BoosterManager, scripts a page's answer, calls a PhpManager method
 * and lets Settle run the request to its end. It then compares the form fields sent, the changed
 * state, and the error reports. Level starts, boosters and completions are tried up to three times
 * when they fail, while the daily level request and the logout are sent once.
 */
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Boosters;
using Morvane.Game.Level;
using Morvane.Game.Scenes;
using Morvane.Game.Online;
using Morvane.Game.Screens;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.Online;

public class LevelReportTests : OnlineTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one of them. Level
    /// 8 is why the tests read slot 7 of the per-level arrays, and why "8" appears in the fields
    /// and reports.
    /// </summary>
    public LevelReportTests()
    {
        LoggedIn();
        Player.currLevel = 8;
        Player.maxLevel = 12;
    }

    [Fact]
    public void An_unreachable_server_gets_three_start_reports_three_error_lines_three_reports_and_then_no_more_reports()
    {
        PhpManager.TryLevel();
        // The longer wait covers the repeats as well as the first attempt; with a shorter one the
        // counts of three could be read too early.
        Settle(12);

        Assert.Equal(3, h.http.RequestsTo("try_level.php").Count());
        Assert.Equal(3, Errors.Count(l => l == "try_level.php: TryLevel Error: Cannot connect to destination host"));
        // The digit after the method name gives the kind of failure, 1 being a connection that
        // failed. The error text follows, then the player id, session token, level and version,
        // separated by spaces.
        Assert.Equal(Enumerable.Repeat("TryLevel1: Cannot connect to destination host 42 " + TOKEN + " 8 2.3.8", 3), Reports);

        // The fourth failure of the run, from another request: logged but not reported.
        PhpManager.LeaveLevel();
        Settle();
        Assert.Contains("logout.php: Logout Error: Cannot connect to destination host", Errors);
        // The limit of three reports belongs to the run and not to one request, so a failure of
        // logout.php finds it already used up by try_level.php.
        Assert.Equal(3, h.http.RequestsTo("error.php").Count());
    }

    [Fact]
    public void Fresh_starts_count_and_report_while_a_resumed_start_counts_only()
    {
        h.http.Answer("try_level.php", "{\"response\":\"OK\",\"solved_map\":0}");
        PhpManager.TryLevel();
        PhpManager.TryLevel();
        Settle();
        // Level numbers start at 1 and the array at 0, so level 8 is counted in slot 7.
        Assert.Equal(2, Player.retries[7]);
        Assert.Equal(2, h.http.RequestsTo("try_level.php").Count());
        var r = h.http.RequestsTo("try_level.php").First();
        Assert.Equal("id_player,hash_session,curr_level,version", Order(r));
        Assert.Equal(new[] { "42", TOKEN, "8", "2.3.8" }, r.fields.Select(f => f.Value));
        Assert.True(h.files.Exists(Player.SaveFilePath));

        // A stored snapshot turns the next start into a resumed one: the local counter goes from 2
        // to 3, but the number of requests stays at 2.
        Player.SetAutoCopyMap(8, "center[]floors[]");
        PhpManager.TryLevel();
        Settle();
        Assert.Equal(3, Player.retries[7]);
        Assert.Equal(2, h.http.RequestsTo("try_level.php").Count());
    }

    [Fact]
    public void The_daily_level_counts_its_starts_and_reports_with_its_negative_number_unless_it_resumes()
    {
        OnScene("Level_daily");
        Player.currLevel = -34;
        // The pair holds the id of a daily level and the number of its starts, so a start must
        // change only the second number, here from 1 to 2.
        Player.dailyRetries = new[] { 300, 1 };
        h.http.Answer("try_level.php", "{\"response\":\"OK\",\"solved_map\":\"0\"}");
        PhpManager.TryLevel();
        Settle();
        Assert.Equal(new[] { 300, 2 }, Player.dailyRetries);
        Assert.Equal("-34", h.http.RequestsTo("try_level.php").Single().Field("curr_level"));

        // The daily level has a snapshot of its own, apart from the numbered ones, and it has the
        // same effect: the start is counted, 2 to 3, and not sent.
        Player.autoCopyDailyMap = "center[]floors[]";
        PhpManager.TryLevel();
        Settle();
        Assert.Equal(new[] { 300, 3 }, Player.dailyRetries);
        Assert.Single(h.http.RequestsTo("try_level.php"));
    }

    [Fact]
    public void A_design_scene_reports_nothing()
    {
        // On this scene the calls return without sending anything, and the start is not counted
        // locally either.
        OnScene("Level-design");
        PhpManager.TryLevel();
        PhpManager.LeaveLevel();
        PhpManager.Logout();
        Settle();
        Assert.Empty(h.http.Requests);
        Assert.Equal(0, Player.retries[7]);
    }

    /// <summary>
    /// Only a whole OK answer with a numeric solved_map is accepted. A missing or non-numeric value
    /// is handled like a refusal: it is tried three times, reported each time, and leaves the
    /// preview unpaid. A value of 0 is valid and simply means that no preview was paid for.
    /// </summary>
    [Theory]
    [InlineData("{\"response\":\"OK\",\"solved_map\":2}", 2, 0)]
    [InlineData("{\"response\":\"OK\",\"solved_map\":0}", 0, 0)]
    [InlineData("{\"response\":\"OK\"}", 0, 3)]
    [InlineData("{\"response\":\"OK\",\"solved_map\":\"two\"}", 0, 3)]
    [InlineData("{\"response\":\"LEVEL_LOCKED\"}", 0, 3)]
    public void A_paid_preview_comes_back_with_the_start_answer(string _body, int _solved, int _reports)
    {
        var menu = SideMenuPanel.Build();
        var btn = menu.FindDeep(SideMenuNames.SOLVED_MAP)!;
        var button = btn.GetComponent<Button>()!;
        var price = btn.GetChildByName(SideMenuNames.COINS)!;
        h.Frame(); // the side menu's own start sets the booster area first
        // The button and price start in the unpaid state, so a change to them must come from the
        // answer.
        button.interactable = false;
        price.localScale = System.Numerics.Vector3.One;

        h.http.Answer("try_level.php", _body);
        PhpManager.TryLevel();
        Settle(12);

        Assert.Equal(_solved, BoosterManager.contSolvedMaps);
        Assert.Equal(_solved > 0, button.interactable);
        Assert.Equal(_solved > 0 ? 0f : 1f, price.localScale.X);
        Assert.Equal(_reports, Reports.Length);
        // Failure kind 3 carries no error text, which leaves two spaces before the id. In the rows
        // without reports the array is empty and this check passes, so the count above it is what
        // proves their silence.
        Assert.All(Reports, t => Assert.Equal("TryLevel3:  42 " + TOKEN + " 8 2.3.8", t));
    }

    /// <summary>
    /// The request names ADD_CUBE in each row, yet the effect follows the word in the answer. With
    /// 150 coins and a price of 30, the two cube words leave 120 at once. The preview and the
    /// unknown word leave 150 with the 30 still held in subtractCoins.
    /// </summary>
    [Theory]
    [InlineData("add_cube", 30, 1, 0, 120)]
    [InlineData("remove_cube", 30, 0, 0, 120)]
    [InlineData("solved_map", 30, 0, 1, 150)]
    [InlineData("something_else", 30, 0, 0, 150)]
    public void Each_booster_word_has_its_own_effect(string _word, int _subtract, int _added, int _previews, int _coins)
    {
        Player.coins = 150;
        BoosterManager.currInterface = _word == "remove_cube" ? BoosterType.REMOVE_CUBE : BoosterType.NONE;
        h.http.Answer("use_booster.php", $"{{\"response\":\"OK\",\"booster\":\"{_word}\",\"subtract_coins\":{_subtract},\"add_cube\":0,\"remove_cube\":0,\"solved_map\":0}}");
        PhpManager.UseBooster(BoosterType.ADD_CUBE);
        Settle();

        var r = h.http.RequestsTo("use_booster.php").Single();
        Assert.Equal("id_player,hash_session,curr_level,booster,version", Order(r));
        Assert.Equal("ADD_CUBE", r.Field("booster"));
        Assert.Equal(_coins, Player.coins);
        Assert.Equal(_added, BoosterManager.contAddedCubes);
        Assert.Equal(_previews, BoosterManager.contSolvedMaps);
        // Adding a cube clears what is owed; the preview's price waits for it to close; with no box chosen
        // nothing is taken off a tower, so the removal's price stays owed.
        Assert.Equal(_word is "add_cube" ? 0 : _subtract, BoosterManager.subtractCoins);
        Assert.Equal(0, BoosterManager.contRemovedCubes);
        // The booster word is read from the second parameter of the select_content event. An
        // unknown word must leave this list empty, although its answer was accepted without a
        // report.
        var used = h.analytics.events.Where(e => e.name == "select_content").Select(e => (string)e.parameters[1].Value).ToArray();
        Assert.Equal(_word is "add_cube" or "remove_cube" or "solved_map" ? new[] { _word } : Array.Empty<string>(), used);
        Assert.Empty(Reports);
    }

    /// <summary>
    /// A used cube booster closes its button and a paid preview opens its own. The row 1, 0, 0
    /// shows that they are independent: only the add button closes.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true, true, false)]
    [InlineData(1, 1, 2, false, false, true)]
    [InlineData(1, 0, 0, false, true, false)]
    public void Continuing_a_level_restores_the_counters_it_names(int _add, int _remove, int _solved, bool _addOpen, bool _removeOpen, bool _paid)
    {
        var menu = SideMenuPanel.Build();
        var buttons = new Dictionary<string, Button>();
        foreach (var name in new[] { "btnAddCube", "btnRemoveCube", "btnSolvedMap" })
            buttons[name] = menu.FindDeep(name)!.GetComponent<Button>()!;
        h.Frame(); // the side menu's own start sets the booster area first
        // The buttons start as in a level where nothing has been used, so the row of zeros must
        // leave them alone and the other rows must change them.
        foreach (var (name, b) in buttons) b.interactable = name != "btnSolvedMap";
        // remove_cube is sent as text and the other counters as numbers, so both forms have to be
        // understood in one answer.
        h.http.Answer("use_booster.php", $"{{\"response\":\"OK\",\"booster\":\"continue_map\",\"subtract_coins\":0,\"add_cube\":{_add},\"remove_cube\":\"{_remove}\",\"solved_map\":{_solved}}}");
        PhpManager.UseBooster(BoosterType.CONTINUE_MAP);
        Settle();

        Assert.Equal("CONTINUE_MAP", h.http.RequestsTo("use_booster.php").Single().Field("booster"));
        Assert.Equal(_add, BoosterManager.contAddedCubes);
        Assert.Equal(_remove, BoosterManager.contRemovedCubes);
        Assert.Equal(_solved, BoosterManager.contSolvedMaps);
        Assert.Equal(_addOpen, buttons["btnAddCube"].interactable);
        Assert.Equal(_removeOpen, buttons["btnRemoveCube"].interactable);
        Assert.Equal(_paid, buttons["btnSolvedMap"].interactable);
    }

    /// <summary>
    /// What an answer must contain depends on its word: add_cube needs a numeric price, while
    /// continue_map also needs its three counters. The whole answer is checked before any of it is
    /// applied, so even the row with a good add_cube counter of 1 leaves contAddedCubes at 0.
    /// </summary>
    [Theory]
    [InlineData("{\"response\":\"OK\",\"booster\":\"add_cube\"}")]
    [InlineData("{\"response\":\"OK\",\"subtract_coins\":30}")]
    [InlineData("{\"response\":\"OK\",\"booster\":\"add_cube\",\"subtract_coins\":[30]}")]
    [InlineData("{\"response\":\"OK\",\"booster\":\"continue_map\",\"subtract_coins\":0,\"add_cube\":1}")]
    [InlineData("{\"response\":\"NOT_ENOUGH_COINS\"}")]
    [InlineData("OK")]
    public void A_booster_answer_that_cannot_be_applied_takes_nothing_and_is_reported_and_repeated(string _body)
    {
        Player.coins = 150;
        h.http.Answer("use_booster.php", _body);
        PhpManager.UseBooster(BoosterType.ADD_CUBE);
        Settle(12);

        Assert.Equal(3, h.http.RequestsTo("use_booster.php").Count());
        Assert.Equal(150, Player.coins);
        Assert.Equal(0, BoosterManager.contAddedCubes);
        Assert.Equal(0, BoosterManager.subtractCoins);
        // Kind 4 stands for a body that is not a JSON object, and kind 3 for an object that was
        // refused or lacks a needed value.
        string kind = _body == "OK" ? "4" : "3";
        Assert.Equal(Enumerable.Repeat($"UseBooster{kind}:  42 {TOKEN} 8 ADD_CUBE 2.3.8", 3), Reports);
    }

    [Fact]
    public void The_completion_answer_resets_the_clocks_clears_the_snapshot_pays_and_restarts_the_countdown()
    {
        var curtain = LevelScene.Curtain(false).GetChildByName(CurtainNames.COMPLETE)!;
        Player.coins = 100;
        Player.SetAutoCopyMap(8, "center[]floors[]");
        Player.autoCopyDailyMap = "center[]daily";
        // 59.9 s goes out as "59", because play time is cut to whole seconds and not rounded.
        TimeManager.currTime = 59.9f;
        MovesManager.currMoves = 14;
        TimeManager.secondsToNextDaily = 12f;
        h.http.Answer("complete_level.php", "{\"response\":\"OK\",\"add_coins\":25,\"end_code\":\"\",\"server_time\":\"18:30:00\"}");
        PhpManager.CompleteLevel();

        // The request is read before Settle, so it must have been sent within the call itself,
        // with the time and moves as they stood then. The answer later resets both.
        var r = h.http.RequestsTo("complete_level.php").Single();
        Assert.Equal("id_player,hash_session,curr_level,curr_time,curr_moves,line,version", Order(r));
        Assert.Equal(new[] { "42", TOKEN, "8", "59", "14", "", "2.3.8" }, r.fields.Select(f => f.Value));

        Settle();
        Assert.Equal(0f, TimeManager.currTime, 0.1f);
        Assert.Equal(0, MovesManager.currMoves);
        Assert.Equal("", Player.GetAutoCopyMap(8));
        Assert.Equal("", Player.autoCopyDailyMap);
        // The save file is decoded again to prove that the cleared snapshots reached storage;
        // otherwise a restart could bring the finished level back.
        var saved = SaveFile.Decode(h.files.ReadAllBytes(Player.SaveFilePath)!, out _);
        Assert.Equal("", saved!.autoCopyMap[7]);
        Assert.Equal("", saved.autoCopyDailyMap);
        Assert.Equal(125, Player.coins);
        Assert.Equal("18:30:00", GameManager.serverTime);
        // From 18:30:00 to midnight is 5 h 30 min, or 19800 s. The range runs from 19740 to 19799,
        // so the countdown must have replaced the old 12 s and already be running.
        Assert.InRange(TimeManager.secondsToNextDaily, 5 * 3600 + 29 * 60, 5 * 3600 + 29 * 60 + 59);
        // The curtain slides in after 2 s.
        Assert.True(Tweens.IsTweening(curtain));
        Assert.Empty(Reports);
    }

    /// <summary>
    /// In the first row the coins are readable and only the server time is missing, and still
    /// nothing is paid. Paying part of an answer would be harmful here, as the completion is sent
    /// again up to three times.
    /// </summary>
    [Theory]
    [InlineData("{\"response\":\"OK\",\"add_coins\":25,\"end_code\":\"\"}")]
    [InlineData("{\"response\":\"OK\",\"end_code\":\"\",\"server_time\":\"18:30:00\"}")]
    [InlineData("{\"response\":\"OK\",\"add_coins\":{},\"end_code\":\"\",\"server_time\":\"18:30:00\"}")]
    [InlineData("{\"response\":\"NOT_STARTED\"}")]
    public void A_completion_answer_that_cannot_be_read_pays_nothing_and_keeps_the_snapshot(string _body)
    {
        Player.coins = 100;
        Player.SetAutoCopyMap(8, "center[]floors[]");
        TimeManager.currTime = 40.5f;
        MovesManager.currMoves = 9;
        h.http.Answer("complete_level.php", _body);
        PhpManager.CompleteLevel();
        Settle(12);

        Assert.Equal(3, h.http.RequestsTo("complete_level.php").Count());
        Assert.Equal(100, Player.coins);
        Assert.Equal("center[]floors[]", Player.GetAutoCopyMap(8));
        Assert.Equal(9, MovesManager.currMoves);
        // Time and moves keep their values through the repeats, so the three reports are
        // identical, with 40.5 s written as 40.
        Assert.Equal(Enumerable.Repeat($"CompleteLevel3:  42 {TOKEN} 8 40 9 2.3.8", 3), Reports);
    }

    [Fact]
    public void A_finishing_completion_takes_the_end_code()
    {
        Player.currLevel = 100;
        h.http.Answer("complete_level.php", "{\"response\":\"OK\",\"add_coins\":0,\"end_code\":\"K7Q2ZP\",\"server_time\":\"23:00:00\"}");
        PhpManager.CompleteLevel();
        Settle();
        Assert.Equal("K7Q2ZP", Player.endCode);
    }

    /// <summary>
    /// 3 February is day 31 + 3 = 34 and so plays as -34. 31 December 2024 gives -366 because that
    /// is a leap year. The negative sign keeps daily levels apart from the numbered ones.
    /// </summary>
    [Theory]
    [InlineData(2026, 2, 3, -34)]
    [InlineData(2026, 1, 1, -1)]
    [InlineData(2024, 12, 31, -366)]
    public void The_daily_level_plays_as_minus_the_day_of_the_year(int _y, int _m, int _d, int _level)
    {
        Assert.Equal(_level, PhpManager.DailyLevelNumber(new DateTime(_y, _m, _d, 23, 59, 0)));

        SceneManager.AddCurtain();
        // The answer contains no date, so the level number has to come from this clock.
        h.clock.Now = new DateTime(_y, _m, _d, 10, 0, 0, DateTimeKind.Local);
        h.http.Answer("get_daily_level.php", "{\"response\":\"OK\",\"daily\":{\"id\":555,\"map\":\"center[0,50,0,00,0,50]floors[0,0,0]blocks[]lifts[]yellowGoals[1,0,0]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]\",\"solved_map\":\"center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,0,1]purplePlayers[]\",\"difficulty\":2,\"boosters\":15,\"coins\":40}}");
        PhpManager.GetDailyLevel();
        Settle();
        var r = h.http.RequestsTo("get_daily_level.php").Single();
        Assert.Equal("id_player,hash_session,version", Order(r));
        Assert.Equal(_level, Player.currLevel);
        Assert.Equal(555, GameManager.dailyLevel!.id);
        Assert.Equal(15, GameManager.dailyLevel.coinsSolvedMap);
        Assert.Equal("Level_daily", SceneManager.nextScene);
    }

    /// <summary>
    /// These reports carry no kind digit and no player fields: just the connection error, or the
    /// body exactly as received.
    /// </summary>
    [Theory]
    [InlineData("conn", "GetDailyLevel: Cannot connect to destination host")]
    [InlineData("{\"response\":\"NO_DAILY\"}", "GetDailyLevel: {\"response\":\"NO_DAILY\"}")]
    [InlineData("{\"response\":\"OK\"}", "GetDailyLevel: {\"response\":\"OK\"}")]
    [InlineData("{\"response\":\"OK\",\"daily\":\"soon\"}", "GetDailyLevel: {\"response\":\"OK\",\"daily\":\"soon\"}")]
    [InlineData("<html>", "GetDailyLevel: <html>")]
    [InlineData("{\"response\":\"OK\",\"daily\":{\"id\":\"x\",\"map\":null}}", "GetDailyLevel: {\"response\":\"OK\",\"daily\":{\"id\":\"x\",\"map\":null}}")]
    public void A_daily_level_request_that_fails_is_reported_once_and_opens_nothing(string _body, string _report)
    {
        // "conn" is only a marker for this test: no answer is scripted, and an unscripted page
        // behaves like an unreachable host.
        if (_body != "conn") h.http.Answer("get_daily_level.php", _body);
        PhpManager.GetDailyLevel();
        Settle(12);
        Assert.Single(h.http.RequestsTo("get_daily_level.php"));
        Assert.Equal(new[] { _report }, Reports);
        // The level set in the constructor must survive; a negative number left behind by a failed
        // request would go out with later reports.
        Assert.Equal(8, Player.currLevel);
        Assert.Null(GameManager.dailyLevel);
        Assert.Equal("", SceneManager.nextScene);
    }

    [Fact]
    public void Logging_out_on_pause_sends_the_moment_s_play_time_truncated_and_moves()
    {
        Player.currLevel = 12;
        TimeManager.currTime = 40.5f;
        MovesManager.currMoves = 9;
        h.http.Answer("logout.php", "{\"response\":\"OK\"}");
        // Both calls post to the same page with the same fields and differ in the logout field,
        // "true" for Logout and "false" for LeaveLevel.
        PhpManager.Logout();
        PhpManager.LeaveLevel();
        Settle();

        var sent = h.http.RequestsTo("logout.php").ToArray();
        Assert.Equal(2, sent.Length);
        Assert.Equal("id_player,hash_session,curr_level,curr_time,curr_moves,logout,version", Order(sent[0]));
        Assert.Equal(new[] { "42", TOKEN, "12", "40", "9", "true", "2.3.8" }, sent[0].fields.Select(f => f.Value));
        Assert.Equal("false", sent[1].Field("logout"));
        Assert.Empty(Reports);
    }

    [Theory]
    [InlineData(true, "Logout: HTTP/1.1 500")]
    [InlineData(false, "Logout: Cannot connect to destination host")]
    public void A_failed_logout_is_reported_once_and_not_repeated(bool _http, string _report)
    {
        h.http.Answer("logout.php", _http ? FakeHttp.ProtocolError(500) : FakeHttp.ConnectionError());
        PhpManager.Logout();
        // The wait is as long as the one used for three attempts elsewhere, so a repeat would show
        // up in the count.
        Settle(12);
        Assert.Single(h.http.RequestsTo("logout.php"));
        Assert.Equal(new[] { _report }, Reports);
    }

    /// <summary>
    /// A refusal is an answer that arrived, so unlike a failed connection it uses up none of the
    /// run's three reports.
    /// </summary>
    [Fact]
    public void A_refused_logout_is_only_logged()
    {
        h.http.Answer("logout.php", "{\"response\":\"SESSION_EXPIRED\"}");
        PhpManager.Logout();
        Settle(12);
        Assert.Single(h.http.RequestsTo("logout.php"));
        Assert.Empty(Reports);
    }

    [Fact]
    public void On_the_daily_level_with_a_snapshot_nothing_is_sent_on_leaving()
    {
        OnScene("Level_daily");
        // The snapshot allows the daily level to be resumed, and while it exists both ways of
        // leaving stay silent.
        Player.autoCopyDailyMap = "center[]daily";
        PhpManager.Logout();
        PhpManager.LeaveLevel();
        Settle();
        Assert.Empty(h.http.Requests);
    }

    /// <summary>
    /// The result is kept between 0 and int.MaxValue. A plain unchecked cast would give no
    /// dependable number for NaN or for 3e9, which is above 2147483647, so those cases need
    /// handling before the conversion.
    /// </summary>
    [Theory]
    [InlineData(59.9f, 59)]
    [InlineData(0f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(3e9f, int.MaxValue)]
    public void Play_time_is_sent_in_whole_seconds(float _time, int _sent)
    {
        TimeManager.currTime = _time;
        Assert.Equal(_sent, PhpManager.PlaySeconds());
    }
}
