/*
 * Tests the overlay that covers the game while it connects, when a login answer blocks the player
 * and when the network is lost. The tests script the fake server's "login.php" and "probe"
 * answers, load a scene and step game time to catch the overlay before, during and after its
 * fades. Panels are switched by scale, which Shown reads, and cross-faded by alpha, which AlphaOf
 * reads, so several tests check both.
 */
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Content;
using Morvane.Game.Level;
using Morvane.Game.Online;
using Morvane.Game.Scenes;
using Morvane.Game.Screens;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.Screens;

public sealed class SecurityTests : ScreenTest
{
    /// <summary>
    /// The bar grows by its X scale, from 0 for empty to 1 for full.
    /// </summary>
    private float Fill => h.Find("fillProgressBar").localScale.X;

    private float AlphaOf(string _name) => h.Find(_name).GetComponent<FadeGroup>()!.alpha;

    [Fact]
    public void The_loading_bar_runs_while_the_game_connects_and_completes_when_the_login_lifts_it()
    {
        // Keeps the login request open until the test sets a result, so the bar can be looked at
        // halfway.
        var answer = new TaskCompletionSource<HttpResult>();
        h.http.AnswerAsync("login.php", _ => answer.Task);
        h.LoadScene("MainMenu");
        h.RunFor(3f);
        Assert.True(SecurityManager.IsVisible());
        Assert.InRange(Fill, 0.1f, 0.6f);
        // The pattern admits 0 to 59 %, in line with the upper limit of 0.6 on the bar.
        Assert.Matches(@"^Loading [1-5]?\d%$", TextOf("loading/txt_en"));
        Assert.Equal(1f, AlphaOf("txt_0"), 3);
        Assert.Equal(0f, AlphaOf("txt_2"), 3);
        Assert.False(h.CanPress("btnPlay"));

        answer.SetResult(FakeHttp.Ok(LoginBody(o => o["player"]!["nick"] = "Ana1")));
        h.RunUntil(() => GameManager.login == 1, 10f, "login");
        // The login first drives the bar to its end with the overlay still up; the overlay is gone
        // only after the further four seconds. That is why StartMainMenu waits 5.5 s.
        h.RunFor(1.1f);
        Assert.Equal(1f, Fill, 3);
        Assert.Equal("Loading 100%", TextOf("loading/txt_en"));
        Assert.True(SecurityManager.IsVisible());
        h.RunFor(4f);
        Assert.False(SecurityManager.IsVisible());
        Assert.True(h.CanPress("btnPlay"));
    }

    [Fact]
    public void The_percentage_is_written_in_spanish_when_the_profile_is_spanish()
    {
        // Has to be set before the load. The login below never answers, so the Spanish text can
        // only come from the device's language.
        h.device.systemLanguage = "Spanish";
        h.http.AnswerAsync("login.php", _ => new TaskCompletionSource<HttpResult>().Task);
        h.LoadScene("MainMenu");
        h.RunFor(2f);
        Assert.Matches(@"^Cargando \d+%$", TextOf("loading/txt_es"));
        Assert.Equal(1f, Find("loading/txt_es").localScale.X);
    }

    [Theory]
    [InlineData("ban")]
    [InlineData("maintenance")]
    [InlineData("version")]
    public void Each_blocking_panel_comes_from_its_login_answer_and_stays(string _panel)
    {
        // The three causes sit in different places of the answer: a flag on the player, the
        // response word, and the server's lowest accepted version. The final false skips the wait
        // for a lift that does not come.
        StartMainMenu(o =>
        {
            if (_panel == "ban") o["player"]!["ban"] = 1;
            if (_panel == "maintenance") o["response"] = "MAINTENANCE";
            if (_panel == "version") o["server"]!["min_version"] = "2.10.0";
        }, false);
        // Well past the time an ordinary login needs to lift the overlay, so a panel still
        // standing is there to stay.
        h.RunFor(10f);
        Assert.True(SecurityManager.IsVisible());
        Assert.Equal(1f, SecurityManager.GetAlpha());
        foreach (var p in new[] { "ban", "maintenance", "version", "internet" })
            Assert.Equal(p == _panel, Shown(p));
        Assert.Equal(1f, AlphaOf(_panel), 3);
        Assert.Equal(0f, AlphaOf("loading"), 3);
        Assert.False(h.CanPress("btnPlay"));
        // Goes past the overlay to the handler itself. Play could lead to the sign-up or to
        // another scene, so both are ruled out below.
        MainMenuManager.OnClickButton(h.Find("btnPlay"));
        h.RunFor(1.5f);
        Assert.False(SignUpManager.IsOpen());
        Assert.Equal("MainMenu", SceneManager.GetCurrentSceneName());
    }

    [Theory]
    [InlineData(RuntimePlatform.ANDROID, "playstore")]
    [InlineData(RuntimePlatform.IOS, "appstore")]
    [InlineData(RuntimePlatform.OTHER, "web")]
    public void The_update_button_opens_the_store_or_on_the_desktop_the_games_page(RuntimePlatform _platform, string _link)
    {
        h.device.platform = _platform;
        StartMainMenu(o => o["server"]!["min_version"] = "3.0", false);
        h.RunFor(2f);
        h.PressButton("btnUpdateVersion");
        // Translates the short name in the test data into the address the game uses; a platform
        // that is neither Android nor iOS gets the web page.
        var expected = _link switch { "playstore" => UrlManager.playstore, "appstore" => UrlManager.appstore, _ => UrlManager.web };
        Assert.Equal(new[] { expected }, h.device.openedUrls);
    }

    [Fact]
    public void A_lost_connection_on_the_loading_screen_cross_fades_to_the_no_connection_panel()
    {
        h.http.Answer("probe", Morvane.Testing.FakeHttp.ConnectionError());
        h.http.Answer("*", FakeHttp.ConnectionError());
        h.LoadScene("MainMenu");
        h.RunFor(0.5f);
        Assert.True(SecurityManager.IsNoInternetVisible());
        // This part of the panel stays hidden on the loading screen and appears when a level is
        // interrupted.
        Assert.False(Shown("internet/save"));
        // The panel counts as visible from the start of the cross-fade, but the alphas reach their
        // ends only later.
        h.RunFor(2.5f);
        Assert.Equal(1f, AlphaOf("internet"), 3);
        Assert.Equal(0f, AlphaOf("loading"), 3);
        Assert.Equal(0f, AlphaOf("progressBar"), 3);
    }

    [Fact]
    public void A_lost_connection_pauses_a_level_and_the_panel_fades_out_after_it_returns()
    {
        // Gives level 5 a known board before the scene loads; the finally block resets the static
        // library for the tests that follow.
        LevelLibrary.Override(5, LevelPicture.Sample());
        try
        {
            Player.currLevel = Player.maxLevel = 5;
            OpenLoggedIn("Level_5");
            h.RunUntil(() => LevelManager.state == LevelStateTypes.PLAYING, 10f, "the level under way");
            Assert.False(SecurityManager.IsVisible());

            h.http.Answer("probe", Morvane.Testing.FakeHttp.ConnectionError());
            // The watch checks at most 15 s apart, so 15.1 s covers a whole interval wherever it
            // stands now.
            h.RunUntil(SecurityManager.IsNoInternetVisible, 15.1f, "the watch's next check");
            h.RunFor(0.6f);
            Assert.Equal(LevelStateTypes.PAUSE, LevelManager.state);
            Assert.True(Shown("internet/save"));
            Assert.Equal(1f, SecurityManager.GetAlpha(), 3);

            // The next check of the watch (within 15 s) finds the network back and starts the lift.
            h.http.Answer("probe", "Morvane game server");
            h.RunUntil(() => GameManager.internet == 1, 15.1f, "the watch's next check");
            // Brackets the lift: the overlay is still up 3.9 s after the network is back and gone
            // by 5.2 s.
            h.RunFor(3.9f);
            Assert.True(SecurityManager.IsVisible());
            h.RunFor(1.3f);
            Assert.False(SecurityManager.IsVisible());
            Assert.False(Shown("internet"));
        }
        finally { LevelLibrary.ResetStatics(); }
    }

    [Fact]
    public void Back_on_the_main_menu_after_the_login_the_overlay_is_hidden_at_once()
    {
        // The nick is needed, since without a valid one play would open the sign-up and never
        // leave the menu.
        StartMainMenu(o => o["player"]!["nick"] = "Ana1");
        h.PressButton("btnPlay");
        AfterSceneChange();
        SideMenuManager.GoToMainMenu();
        // The first lift takes several seconds. A hidden overlay after 1.1 s shows that a return
        // with the login already done skips it.
        h.RunFor(1.1f);
        Assert.Equal("MainMenu", SceneManager.GetCurrentSceneName());
        Assert.False(SecurityManager.IsVisible());
    }
}
