/*
 * Checks the daily-level countdown: how a server time becomes seconds left, how those are
 * formatted, and which labels show them. Each test starts a game harness, writes
 * GameManager.serverTime, then calls TimeManager.showDailyCountDown, in that order because the
 * call reads the time. The result sits in the static TimeManager.secondsToNextDaily, which later
 * frames lower and the labels follow. The main menu scene supplies its own labels, while the daily
 * level tests hang two bare text objects on BackgroundManager.
 */
using Morvane.Engine;
using Morvane.Game.Level;
using Morvane.Game.Scenes;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.State;

public class CountDownTests
{
    /// <summary>
    /// Scenes must be registered before LoadScene can find the menu by name, and one frame is run
    /// so that the menu is up before a test touches its labels.
    /// </summary>
    private static GameHarness Menu()
    {
        var h = new GameHarness();
        GameScenes.RegisterAll();
        h.LoadScene("MainMenu");
        h.Frame();
        return h;
    }

    /// <summary>
    /// Only "txt_es" picks the Spanish label; any other key gives the English one.
    /// </summary>
    private static string Label(string _lang) => (_lang == "txt_es" ? MainMenuManager.txtTimer_es : MainMenuManager.txtTimer_en)!.text;

    /// <summary>
    /// The count ends one second short of midnight: 86399 minus the seconds of the day so far. For
    /// 18:30:00 that is 86399 - 66600 = 19799, shown as 05:29:59.
    /// </summary>
    [Theory]
    [InlineData("18:30:00", 19799f, "05:29:59")]
    [InlineData("0:0:0", 86399f, "23:59:59")]
    [InlineData("23:59:58", 1f, "00:00:01")]
    [InlineData("12:00:00", 43199f, "11:59:59")]
    public void The_countdown_runs_to_the_servers_midnight(string _serverTime, float _seconds, string _shown)
    {
        using var h = Menu();
        GameManager.serverTime = _serverTime;
        TimeManager.showDailyCountDown();
        Assert.Equal(_seconds, TimeManager.secondsToNextDaily);
        Assert.Equal("Next in <b>" + _shown + "</b>", Label("txt_en"));
        Assert.Equal("Próximo en <b>" + _shown + "</b>", Label("txt_es"));
        var disabled = MainMenuManager.btnDaily!.GetChildByName("disabled")!;
        Assert.False(disabled.GetChildByName("lock")!.IsVisible());
        Assert.True(disabled.GetChildByName("timer")!.IsVisible());
    }

    /// <summary>
    /// Zero doubles as "not computed yet". At 23:59:59 the result is 86399 - 86399 = 0, so the next
    /// call computes again, while the 3599 got from 23:00:00 is kept when 10:00:00 arrives.
    /// </summary>
    [Fact]
    public void A_last_second_countdown_counts_as_not_computed_and_is_computed_again()
    {
        using var h = Menu();
        GameManager.serverTime = "23:59:59";
        TimeManager.showDailyCountDown();
        Assert.Equal(0f, TimeManager.secondsToNextDaily);
        GameManager.serverTime = "23:00:00";
        TimeManager.showDailyCountDown();
        Assert.Equal(3599f, TimeManager.secondsToNextDaily);
        // Once computed it is not computed again from a newer server time.
        GameManager.serverTime = "10:00:00";
        TimeManager.showDailyCountDown();
        Assert.Equal(3599f, TimeManager.secondsToNextDaily);
    }

    [Fact]
    public void The_menu_label_follows_the_countdown_every_frame()
    {
        using var h = Menu();
        GameManager.serverTime = "18:30:00";
        TimeManager.showDailyCountDown();
        // 19799 - 2.5 leaves 19796.5, and the fraction is dropped, which gives 05:29:56.
        h.RunFor(2.5f);
        Assert.Equal("Next in <b>05:29:56</b>", Label("txt_en"));
    }

    [Fact]
    public void The_countdown_running_out_on_the_menu_expires_the_daily_id_once()
    {
        using var h = Menu();
        GameManager.dailyLevel = new LevelData { id = 812 };
        // One second is left from here: after 0.5 s the id still stands, and after 1.1 s the count
        // has run out and the id is replaced without a request for a new daily level.
        GameManager.serverTime = "23:59:58";
        TimeManager.showDailyCountDown();
        h.RunFor(0.5f);
        Assert.Equal(812, GameManager.dailyLevel.id);
        h.RunFor(0.6f);
        Assert.Equal(TimeManager.EXPIRED_DAILY_ID, GameManager.dailyLevel.id);
        Assert.Empty(h.http.RequestsTo("get_daily_level.php"));
    }

    /// <summary>
    /// Refused forms: empty, two parts instead of three, hour 24, letters and a negative hour. Each
    /// leaves the zero that means not computed, and logs why.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("18:30")]
    [InlineData("24:00:00")]
    [InlineData("a:b:c")]
    [InlineData("-1:00:00")]
    public void A_server_time_that_is_not_a_time_leaves_the_countdown_uncomputed(string _serverTime)
    {
        using var h = new GameHarness();
        GameManager.serverTime = _serverTime;
        TimeManager.showDailyCountDown();
        Assert.Equal(0f, TimeManager.secondsToNextDaily);
        Assert.True(h.log.Contains("TimeManager: server time not readable"));
    }

    /// <summary>
    /// Fractions are cut, not rounded, so 59.99 shows 59 seconds, and a negative time shows as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(59.99f, "00:00:59")]
    [InlineData(3600f, "01:00:00")]
    [InlineData(-3f, "00:00:00")]
    public void Times_show_as_two_digit_hours_minutes_and_whole_seconds(float _seconds, string _shown) =>
        Assert.Equal(_shown, TimeManager.FormatTime(_seconds));

    /// <summary>
    /// A negative level number stands for the daily level, a positive one for a numbered level; the
    /// same scene serves both, so only currLevel decides whether the curtain labels are written.
    /// </summary>
    private static GameHarness DailyLevel(int _currLevel, out Text _es, out Text _en)
    {
        var h = new GameHarness();
        SceneCatalog.Register("Level_daily", GameServices.AddTo);
        h.LoadScene("Level_daily");
        h.Frame();
        Player.currLevel = _currLevel;
        _es = new SceneObject("txt_es").AddComponent<Text>();
        _en = new SceneObject("txt_en").AddComponent<Text>();
        BackgroundManager.txtTimer_es = _es;
        BackgroundManager.txtTimer_en = _en;
        return h;
    }

    [Fact]
    public void The_daily_level_curtain_shows_the_countdown_on_demand_and_then_every_frame()
    {
        using var h = DailyLevel(-34, out var es, out var en);
        GameManager.serverTime = "18:30:00";
        TimeManager.showDailyCountDown();
        Assert.Equal("Next in <b>05:29:59</b>", en.text);
        Assert.Equal("Próximo en <b>05:29:59</b>", es.text);
        // The on-demand call and the per-frame update use different wording. A single frame takes
        // the count just under 19799, so the cut seconds already read 58.
        h.Frame();
        Assert.Equal("Next challenge in\n<b>05:29:58</b>", en.text);
        Assert.Equal("Próximo reto en\n<b>05:29:58</b>", es.text);
    }

    [Fact]
    public void A_numbered_level_shows_no_countdown_but_keeps_counting()
    {
        using var h = DailyLevel(12, out var es, out var en);
        // Marker text shows whether anything wrote to the labels; an empty label could not tell
        // that apart from being cleared.
        es.text = en.text = "authored";
        GameManager.serverTime = "18:30:00";
        TimeManager.showDailyCountDown();
        h.RunFor(1f);
        Assert.Equal("authored", en.text);
        Assert.Equal("authored", es.text);
        // 19799 less one second is 19798; the margin allows for how the frames add up.
        Assert.InRange(TimeManager.secondsToNextDaily, 19797.9f, 19798.1f);
    }
}
