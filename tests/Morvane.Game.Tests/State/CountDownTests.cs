using Morvane.Engine;
using Morvane.Game.Shell;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.State;

public class CountDownTests
{
    // The parts of the menu the countdown writes to: btnDaily / enabled, disabled / lock, timer / txt_es, txt_en.
    private static void MenuScene()
    {
        SceneCatalog.Register("MainMenu", () =>
        {
            GameServices.AddTo();
            var daily = new SceneObject(TimeManager.DAILY_BUTTON);
            new SceneObject("enabled", daily).SetInvisible();
            var disabled = new SceneObject("disabled", daily);
            new SceneObject("lock", disabled);
            var timer = new SceneObject("timer", disabled);
            timer.SetInvisible();
            new SceneObject("txt_es", timer).AddComponent<Text>();
            new SceneObject("txt_en", timer).AddComponent<Text>();
        });
    }

    private static string Label(string _lang) =>
        Finder.FindObjectByName(TimeManager.DAILY_BUTTON)!.Find("disabled/timer/" + _lang)!.GetComponent<Text>()!.text;

    [Theory]
    [InlineData("18:30:00", 19799f, "05:29:59")]
    [InlineData("0:0:0", 86399f, "23:59:59")]
    [InlineData("23:59:58", 1f, "00:00:01")]
    [InlineData("12:00:00", 43199f, "11:59:59")]
    public void The_countdown_runs_to_the_servers_midnight(string _serverTime, float _seconds, string _shown)
    {
        using var h = new GameHarness();
        MenuScene();
        h.LoadScene("MainMenu");
        h.Frame();
        GameManager.serverTime = _serverTime;
        TimeManager.showDailyCountDown();
        Assert.Equal(_seconds, TimeManager.secondsToNextDaily);
        Assert.Equal("Next in <b>" + _shown + "</b>", Label("txt_en"));
        Assert.Equal("Próximo en <b>" + _shown + "</b>", Label("txt_es"));
        var disabled = Finder.FindObjectByName(TimeManager.DAILY_BUTTON)!.GetChildByName("disabled")!;
        Assert.False(disabled.GetChildByName("lock")!.IsVisible());
        Assert.True(disabled.GetChildByName("timer")!.IsVisible());
    }

    [Fact]
    public void A_last_second_countdown_counts_as_not_computed_and_is_computed_again()
    {
        using var h = new GameHarness();
        MenuScene();
        h.LoadScene("MainMenu");
        h.Frame();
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
        using var h = new GameHarness();
        MenuScene();
        h.LoadScene("MainMenu");
        h.Frame();
        GameManager.serverTime = "18:30:00";
        TimeManager.showDailyCountDown();
        h.RunFor(2.5f);
        Assert.Equal("Next in <b>05:29:56</b>", Label("txt_en"));
    }

    [Fact]
    public void The_countdown_running_out_on_the_menu_expires_the_daily_id_once()
    {
        using var h = new GameHarness();
        MenuScene();
        h.LoadScene("MainMenu");
        h.Frame();
        GameManager.dailyLevel = new LevelData { id = 812 };
        GameManager.serverTime = "23:59:58";
        TimeManager.showDailyCountDown();
        h.RunFor(0.5f);
        Assert.Equal(812, GameManager.dailyLevel.id);
        h.RunFor(0.6f);
        Assert.Equal(TimeManager.EXPIRED_DAILY_ID, GameManager.dailyLevel.id);
        Assert.Empty(h.http.Requests);
    }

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

    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(59.99f, "00:00:59")]
    [InlineData(3600f, "01:00:00")]
    [InlineData(-3f, "00:00:00")]
    public void Times_show_as_two_digit_hours_minutes_and_whole_seconds(float _seconds, string _shown) =>
        Assert.Equal(_shown, TimeManager.FormatTime(_seconds));
}
