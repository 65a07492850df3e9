/*
 * Drives the settings panel from the main menu, and from a level's side menu, through simulated
 * presses, swipes and keys. Each test opens the panel first, then reads the result from shared
 * static state such as Player and SettingsManager, and from the scene tree. Both languages' texts
 * live in the tree at once, and a text is shown or hidden by a scale of one or zero, which is what
 * the language tests measure. The last class follows a language switch made in the middle of a
 * tutorial, where the texts fade by alpha instead.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Online;
using Morvane.Game.Screens;
using Morvane.Game.State;

namespace Morvane.Game.Tests.Screens;

public sealed class SettingsTests : ScreenTest
{
    /// <summary>
    /// The nick is put into the stored player before the menu starts. The final assert makes a
    /// failed opening show up here rather than as a puzzling failure later in a test.
    /// </summary>
    private void OpenSettings()
    {
        StartMainMenu(o => o["player"]!["nick"] = "Ana1");
        h.PressButton("btnSettings");
        Assert.True(SettingsManager.IsVisible());
    }

    /// <summary>
    /// Walks depth first from the world's roots and keeps each object with the name, so repeated
    /// names and objects inside closed panels are all returned.
    /// </summary>
    private static List<SceneObject> Named(string _name)
    {
        var list = new List<SceneObject>();
        void Walk(SceneObject _so)
        {
            if (_so.name == _name) list.Add(_so);
            foreach (var c in _so.Children) Walk(c);
        }
        foreach (var r in World.Roots) Walk(r);
        return list;
    }

    [Fact]
    public void The_language_switches_live_everywhere_including_closed_panels_and_is_saved()
    {
        OpenSettings();
        Assert.Equal("en", Player.lang);
        Assert.False(Shown("btnLangEs"));
        // The visible button names the language in use, so pressing btnLangEn is what switches
        // from English to Spanish, and btnLangEs switches back.
        Assert.True(Shown("btnLangEn"));
        var english = Named("txt_en");
        // Assert.All passes on an empty list, so this count keeps the checks on the English texts
        // from passing without testing anything. The second argument prints the real count on
        // failure.
        Assert.True(english.Count > 30, english.Count.ToString());
        Assert.All(english, t => Assert.Equal(1f, t.localScale.X));

        h.PressButton("btnLangEn");
        Assert.Equal("es", Player.lang);
        Assert.All(Named("txt_es"), t => Assert.Equal(Vector3.One, t.localScale));
        Assert.All(Named("txt_en"), t => Assert.Equal(Vector3.Zero, t.localScale));
        Assert.True(Shown("btnLangEs"));
        Assert.False(Shown("btnLangEn"));
        // The hidden sign-up dialog and credits page switched too.
        Assert.Equal(1f, Find("signUp/card/title/txt_es").localScale.X);
        Assert.Equal(1f, Find("thanks/title/txt_es").localScale.X);

        // Emptying the value in memory first means that the "es" read back can only have come from
        // the saved data.
        Player.lang = "";
        Player.LoadData();
        Assert.Equal("es", Player.lang);

        h.PressButton("btnLangEs");
        Assert.Equal("en", Player.lang);
        Assert.Equal(1f, Find("signUp/card/title/txt_en").localScale.X);
    }

    [Fact]
    public void The_new_language_holds_on_the_next_screen()
    {
        OpenSettings();
        h.PressButton("btnLangEn");
        h.PressButton("btnClose");
        h.PressButton("btnPlay");
        // The labels below belong to a newly opened scene, so they prove that it is built in the
        // chosen language, not merely switched while on screen.
        AfterSceneChange();
        Assert.Equal("Browser", SceneManager.GetCurrentSceneName());
        Assert.Equal(1f, Find("txtPage/txt_es").localScale.X);
        Assert.Equal(0f, Find("txtPage/txt_en").localScale.X);
    }

    [Fact]
    public void A_slider_at_zero_shows_its_strike_and_the_volume_follows_it()
    {
        OpenSettings();
        var music = h.Find("sliderMusic");
        var strike = music.GetChildByName("strike")!;
        // The strike starts hidden, so its later scale of one must come from the swipe.
        Assert.Equal(0f, strike.localScale.X);
        var c = h.ScreenPointOf(music);
        // Dragging 600 pixels left from the centre has to bring the volume to exactly 0, the one
        // value at which the strike is expected.
        h.Swipe(c, c - new Vector2(600, 0));
        Assert.Equal(0f, Player.musicVolume);
        Assert.Equal(1f, strike.localScale.X);

        // A tap right of the centre must land above half. The effects slider's strike is checked
        // too, to show that the two sliders do not affect each other.
        h.Tap(c + new Vector2(200, 0));
        Assert.True(Player.musicVolume > 0.5f);
        Assert.Equal(0f, strike.localScale.X);
        Assert.Equal(0f, h.Find("sliderFx").GetChildByName("strike")!.localScale.X);
    }

    [Fact]
    public void Releasing_the_effects_slider_plays_a_sample_at_the_new_volume()
    {
        OpenSettings();
        var fx = h.Find("sliderFx");
        var c = h.ScreenPointOf(fx);
        // A shorter drag than in the music test, so the volume ends strictly between the two
        // limits and the sample can be heard.
        h.Swipe(c, c - new Vector2(100, 0));
        Assert.True(Player.fxVolume is > 0f and < 1f);
        // Single fails both when no "lift" source is playing and when two are, so the release must
        // start exactly one sample.
        var lift = AudioSource.All.Single(s => !s.isDestroyed && s.isPlaying && s.clip?.name == "lift");
        Assert.True(lift.volume > 0f);
    }

    [Fact]
    public void Credits_open_over_the_panel_and_go_back()
    {
        OpenSettings();
        h.PressButton("btnThanks");
        Assert.True(Shown("thanks"));
        // The panel is still open under the credits, but its close button must not be reachable
        // through them.
        Assert.False(h.CanPress("btnClose"));
        h.PressButton("btnBackThanks");
        Assert.False(Shown("thanks"));
        h.PressButton("btnClose");
        Assert.False(SettingsManager.IsVisible());
        Assert.True(h.CanPress("btnPlay"));
    }

    [Fact]
    public void Escape_on_the_main_menu_closes_the_credits_first_then_the_panel()
    {
        OpenSettings();
        h.PressButton("btnThanks");
        // One press of Escape closes one layer: the credits go and the panel stays until the
        // second press.
        h.PressKey(KeyCode.Escape);
        Assert.False(Shown("thanks"));
        Assert.True(SettingsManager.IsVisible());
        h.PressKey(KeyCode.Escape);
        Assert.False(SettingsManager.IsVisible());
        Assert.True(h.CanPress("btnPlay"));
    }

    [Fact]
    public void The_links_open_their_pages_and_rate_opens_the_web_page_off_the_stores()
    {
        OpenSettings();
        h.PressButton("btnTerms");
        h.PressButton("btnLike_0");
        h.PressButton("btnLike_1");
        // Three presses give just two opened addresses, compared in order, so the remaining press
        // must go through the share service instead.
        Assert.Equal(new[] { UrlManager.privacy, UrlManager.web }, h.device.openedUrls);
        Assert.Contains(h.share.shared, s => s.url == UrlManager.web);
        Assert.Contains(h.analytics.events, e => e.parameters.Any(p => Equals(p.Value, "rate")));
        Assert.Contains(h.analytics.events, e => e.parameters.Any(p => Equals(p.Value, "share")));
    }

    [Theory]
    [InlineData(RuntimePlatform.ANDROID, true, "Rate us on Google Play")]
    [InlineData(RuntimePlatform.IOS, false, "Rate us on the App Store")]
    [InlineData(RuntimePlatform.OTHER, true, "Morvane's website")]
    public void The_rate_button_names_the_platforms_store(RuntimePlatform _platform, bool _playStore, string _label)
    {
        // The platform is set before the menu starts, so the scene comes up with the label for
        // that platform.
        h.device.platform = _platform;
        StartMainMenu();
        Assert.Equal(_playStore, Shown("txtPlayStore"));
        Assert.Equal(!_playStore, Shown("txtAppStore"));
        Assert.Equal(_label, TextOf((_playStore ? "txtPlayStore" : "txtAppStore") + "/txt_en"));
    }
}

public sealed class TutorialLanguageTests : ScreenTest
{
    /// <summary>
    /// Finds the text of one tutorial step in one language and reads its fade: 1 is fully shown, 0
    /// fully hidden. A missing text or fade group fails the test.
    /// </summary>
    private float AlphaOf(string _lang, int _id) => Morvane.Game.Level.Tutorial.TextOf(_lang, _id)!.GetComponent<FadeGroup>()!.alpha;

    [Fact]
    public void Switching_language_while_a_tutorial_text_shows_puts_the_same_step_in_the_other_language()
    {
        Player.maxLevel = Player.currLevel = 1;
        Player.nick = "Ana1";
        OpenLoggedIn("Level_1");
        h.RunUntil(() => Morvane.Game.Level.LevelManager.state == Morvane.Game.Level.LevelStateTypes.PLAYING, 10f, "play");
        // Leaves time for the first text to fade in before its alpha is compared with 1 to three
        // decimals.
        h.RunFor(1.5f);
        // The step is remembered so that the switch can be shown to keep it. A negative value
        // would mean that no text is showing.
        int step = Morvane.Game.Level.Tutorial.idCurrText;
        Assert.True(step >= 0);
        Assert.Equal(1f, AlphaOf("en", step), 3);

        SideMenuManager.Open();
        h.RunFor(0.3f);
        h.Tap(h.ScreenPointOf(SideMenuManager.btnSettings!));
        Assert.True(SettingsManager.IsVisible());
        h.Tap(h.ScreenPointOf(SettingsManager.btnLangEn!));
        Assert.Equal("es", Player.lang);
        // After the fade time the step number must be unchanged, with the Spanish text at 1 and
        // the English one at 0, so the two never stay on screen together.
        h.RunFor(1.5f);
        Assert.Equal(step, Morvane.Game.Level.Tutorial.idCurrText);
        Assert.Equal(1f, AlphaOf("es", step), 3);
        Assert.Equal(0f, AlphaOf("en", step), 3);
    }
}
