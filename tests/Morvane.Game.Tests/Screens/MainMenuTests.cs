/*
 * Checks what the main menu makes of a login answer and where its buttons lead. Profile builds an
 * edit of the answer's JSON, and StartMainMenu scripts it on the fake server, loads the menu and
 * waits until the loading screen has lifted. The tests then press buttons and read widgets,
 * sounds, server requests, the fake device or the scene name. Player data thus arrives by way of
 * the login, not by direct writes, except where a change during the visit is tested.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Morvane.Engine;
using Morvane.Game.Online;
using Morvane.Game.Screens;
using Morvane.Game.State;

namespace Morvane.Game.Tests.Screens;

public sealed class MainMenuTests : ScreenTest
{
    /// <summary>
    /// Returns an edit to be applied to the login answer before it is served. The defaults describe
    /// a player with a valid nick, an unfinished game and no daily level played, so a test names
    /// only what it changes.
    /// </summary>
    private static Action<JsonObject> Profile(int _maxLevel, int _lastDaily = 0, string _nick = "Ana1", string _endCode = "") => o =>
    {
        var p = o["player"]!.AsObject();
        p["max_level"] = _maxLevel;
        p["last_daily"] = _lastDaily;
        p["nick"] = _nick;
        p["end_code"] = _endCode;
    };

    /// <summary>
    /// A profile whose last_daily equals this id has already played the current daily level; 0
    /// stands for none played.
    /// </summary>
    private const int DAILY_ID = 321; // the login answer's "daily_id"

    /// <summary>
    /// Levels 30 and 31 sit on either side of the unlocking limit.
    /// </summary>
    [Theory]
    [InlineData(30, 0, "locked")]
    [InlineData(31, 0, "available")]
    [InlineData(31, DAILY_ID, "played")]
    [InlineData(80, DAILY_ID, "played")]
    public void The_daily_button_shows_its_state_and_refuses_clicks_unless_available(int _maxLevel, int _lastDaily, string _state)
    {
        StartMainMenu(Profile(_maxLevel, _lastDaily));
        Assert.False(SecurityManager.IsVisible());

        // The button has two faces, and exactly one is shown. The disabled face holds a lock or a
        // timer in turn, so "played" and "locked" are told apart one step deeper.
        Assert.Equal(_state == "available", Shown("btnDaily/enabled"));
        Assert.Equal(_state != "available", Shown("btnDaily/disabled"));
        if (_state != "available")
        {
            Assert.Equal(_state == "locked", Shown("btnDaily/disabled/lock"));
            Assert.Equal(_state == "played", Shown("btnDaily/disabled/timer"));
            // Either face names the button above its own line.
            string face = "btnDaily/disabled/" + (_state == "locked" ? "lock" : "timer");
            Assert.Equal("Daily level", TextOf(face + "/name/txt_en"));
            // The lock keeps its line under a "txt" parent, while the timer has it as a direct
            // child.
            var line = Find(face + (_state == "locked" ? "/txt/txt_en" : "/txt_en"));
            Assert.True(Find(face + "/name").worldPosition.Y > line.worldPosition.Y, "the name stands above the face's line");
        }
        // Only the form is checked, since the time left depends on the clock.
        if (_state == "played") Assert.Matches(@"\d\d:\d\d:\d\d", TextOf("btnDaily/disabled/timer/txt_en"));

        var daily = h.Find("btnDaily");
        var rest = daily.localPosition;
        h.PressButton("btnDaily");
        bool refused = _state != "available";
        Assert.Equal(refused ? 1 : 0, Playing("error"));
        Assert.Equal(refused ? 0 : 1, Playing("btn_click"));
        // A refusal shakes the button: it is being tweened while its scale stays untouched. An
        // accepted press must not match both conditions.
        Assert.Equal(refused, Tweens.IsTweening(daily) && daily.localScale == Vector3.One);
        if (refused)
        {
            // Partway through the shake the button is off its place. At the end it must be back
            // exactly, or repeated refusals would make it drift.
            h.RunFor(0.3f);
            Assert.NotEqual(rest, daily.localPosition);
            h.RunFor(1f);
            Assert.Equal(rest, daily.localPosition);
        }
    }

    [Fact]
    public void An_available_daily_level_is_asked_for_and_opened()
    {
        // The id in this answer is the one the login announced, 321, and level 31 is the lowest at
        // which the daily level is available.
        h.http.Answer("get_daily_level.php", "{\"response\":\"OK\",\"daily\":{\"id\":321,\"map\":\"center[0,50,0,00,0,50]floors[0,0,0]blocks[]lifts[]yellowGoals[1,0,0]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]\",\"solved_map\":\"center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,0,1]purplePlayers[]\",\"difficulty\":1,\"boosters\":10,\"coins\":20}}");
        StartMainMenu(Profile(31));
        h.PressButton("btnDaily");
        Settle();
        Assert.Single(h.http.RequestsTo("get_daily_level.php"));
        AfterSceneChange();
        Assert.Equal("Level_daily", SceneManager.GetCurrentSceneName());
        // The daily level is kept as a negative number, which sets it apart from the numbered
        // levels.
        Assert.True(Player.currLevel < 0);
    }

    [Fact]
    public void A_refused_daily_click_asks_nothing_of_the_server()
    {
        // Level 30 is one short of the daily level, so the press is refused, and after a second
        // the fake server must have recorded no request for it.
        StartMainMenu(Profile(30));
        h.PressButton("btnDaily");
        h.RunFor(1f);
        Assert.Empty(h.http.RequestsTo("get_daily_level.php"));
    }

    [Fact]
    public void A_valid_nick_becomes_a_greeting_in_both_languages_that_takes_no_clicks()
    {
        // Both language labels are filled whichever one is showing. The greeting reuses the nick
        // button, which is therefore made not interactable and has its background faded to
        // nothing.
        StartMainMenu(Profile(5, _nick: "Ana1"));
        Assert.Equal("Bienvenid@ Ana1", TextOf("btnNick/txt/txt_es"));
        Assert.Equal("Welcome Ana1", TextOf("btnNick/txt/txt_en"));
        Assert.True(Shown("btnNick"));
        Assert.False(Interactable("btnNick"));
        Assert.Equal(0f, h.Find("btnNick").GetChildByName("btn")!.GetComponent<FadeGroup>()!.alpha);
    }

    /// <summary>
    /// "Ana-" is as long as the accepted "Ana1", so it is the hyphen that fails it.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("Ana-")]
    [InlineData("")]
    public void A_nick_that_is_not_valid_counts_as_none_and_play_opens_the_sign_up(string _nick)
    {
        StartMainMenu(Profile(5, _nick: _nick));
        Assert.False(Shown("btnNick"));
        Assert.False(SignUpManager.IsOpen());
        h.PressButton("btnPlay");
        // The sign-up slides in over the menu: its X position reaches 0 within this time, and the
        // scene does not change.
        h.RunFor(0.6f);
        Assert.True(SignUpManager.IsOpen());
        Assert.Equal(0f, h.Find("signUp").rect!.anchoredPosition.X, 3);
        Assert.Equal("MainMenu", SceneManager.GetCurrentSceneName());
    }

    [Fact]
    public void A_nick_registered_during_the_visit_brings_the_greeting_back()
    {
        StartMainMenu(Profile(5, _nick: ""));
        Assert.False(Shown("btnNick"));
        // Stands in for a finished sign-up. The menu does not watch the nick here: EnableInterface
        // has to be called for the greeting to be filled and shown.
        Player.nick = "Dario7";
        MainMenuManager.EnableInterface();
        Assert.True(Shown("btnNick"));
        Assert.Equal("Welcome Dario7", TextOf("btnNick/txt/txt_en"));
    }

    [Fact]
    public void Play_with_a_nick_goes_to_the_browser_at_the_highest_level()
    {
        StartMainMenu(Profile(12));
        h.PressButton("btnPlay");
        AfterSceneChange();
        Assert.Equal("Browser", SceneManager.GetCurrentSceneName());
        Assert.Equal(12, Player.currLevel);
        // (12 - 1) / 10 = 1, the page of levels 11 to 20.
        Assert.Equal(1, BrowserManager.currPage);
    }

    [Fact]
    public void Before_the_login_play_does_not_leave_the_menu_and_the_loading_screen_takes_the_press()
    {
        // The login fails, so the loading screen never lifts within the test.
        h.http.Answer("login.php", Morvane.Testing.FakeHttp.ConnectionError());
        h.LoadScene("MainMenu");
        h.RunFor(1f);
        Assert.True(SecurityManager.IsVisible());
        Assert.False(h.CanPress("btnPlay"));
        // Calls the handler past the overlay, which would take a real press. The menu has to
        // refuse on its own as well.
        MainMenuManager.OnClickButton(h.Find("btnPlay"));
        h.RunFor(1.5f);
        Assert.Equal("MainMenu", SceneManager.GetCurrentSceneName());
    }

    [Fact]
    public void A_finished_game_shows_the_pulsing_medal_which_leads_to_the_ending_and_back()
    {
        StartMainMenu(Profile(100, _endCode: "K7Q2ZP"));
        Assert.True(Shown("btnMedal"));
        Assert.True(Tweens.IsTweening(h.Find("btnMedal").GetChildByName("icon")!));
        h.PressButton("btnMedal");
        AfterSceneChange();
        Assert.Equal("TheEnd", SceneManager.GetCurrentSceneName());
        // The code travels from the login answer through the player to the text of the ending.
        Assert.Contains("K7Q2ZP", TextOf("txtMaster/txt_en"));
        Assert.DoesNotContain("V79GHT", TextOf("txtMaster/txt_es"));

        h.PressButton("btnClose");
        // Locked right after the first press, so a second one cannot ask for another scene change
        // while the curtain closes.
        Assert.False(Interactable("btnClose"));
        AfterSceneChange();
        Assert.Equal("MainMenu", SceneManager.GetCurrentSceneName());
    }

    [Fact]
    public void Without_an_end_code_the_medal_stays_hidden()
    {
        // Reaching level 100 is not enough: the medal depends on the end code, which is empty
        // here.
        StartMainMenu(Profile(100));
        Assert.False(Shown("btnMedal"));
    }

    [Theory]
    [InlineData("btnFacebook", "facebook")]
    [InlineData("btnInstagram", "instagram")]
    [InlineData("btnTwitter", "twitter")]
    public void The_social_letters_open_their_pages_and_report_the_follow(string _button, string _network)
    {
        StartMainMenu(Profile(5));
        h.PressButton(_button);
        var url = _network switch { "facebook" => UrlManager.facebook, "instagram" => UrlManager.instagram, _ => UrlManager.twitter };
        // Compares the whole list, so a second opened page would fail as well.
        Assert.Equal(new[] { url }, h.device.openedUrls);
        // One and the same event must carry both the network and the place. Only the values are
        // searched, so the parameter names may change freely.
        Assert.Contains(h.analytics.events, e => e.parameters.Any(p => Equals(p.Value, _network)) &&
                                                 e.parameters.Any(p => Equals(p.Value, "main_menu")));
    }

    [Fact]
    public void Exit_saves_the_profile_and_asks_the_device_to_quit()
    {
        StartMainMenu(Profile(7));
        // The file may already have been written during the start. Deleting it first means that
        // its presence afterwards comes from the exit.
        h.files.Delete(Player.SaveFilePath);
        h.PressButton("btnExit");
        Assert.True(h.device.quitRequested);
        Assert.True(h.files.Exists(Player.SaveFilePath));
    }
}
