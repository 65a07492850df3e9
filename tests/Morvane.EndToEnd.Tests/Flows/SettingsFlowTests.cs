/*
 * Drives the settings dialog through a live session and checks what it changes: the language pairs
 * on screen, the Player values and the sound. Both tests start at the main menu, change a setting
 * by pressing widgets, then call Restart, which builds a new harness on the kept save file and
 * device. What still holds afterwards must therefore have come from storage. The language test
 * carries one session through three switches, so each check depends on the switches before it.
 */
using Morvane.Engine;
using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.EndToEnd.Tests.Flows.Support;

namespace Morvane.EndToEnd.Tests.Flows;

/// <summary>The settings as a player meets them on every screen: the language and the two volumes.</summary>
public sealed class SettingsFlowTests
{
    [Fact]
    public async Task Every_screen_follows_the_language_switch_and_the_choice_survives_a_restart()
    {
        await using var f = await Flow.StartAsync();
        f.Launch();
        f.OnScene("MainMenu");
        Flow.AssertLanguage("en");
        f.Press("menu/btnSettings");
        f.SwitchLanguage();
        Assert.Equal("es", Player.lang);
        Flow.AssertLanguage("es");
        f.Press("SettingsCanvas/btnClose");

        f.Press("btnPlay");
        f.Until(() => f.CanPress("txtNick"), "the sign-up dialog");
        Flow.AssertLanguage("es");
        f.TypeInto("txtNick", "Lucia");
        // Gives the dialog a second to react to the typed nick, so texts that appear in that time
        // are checked as well.
        f.h.RunFor(1f);
        Flow.AssertLanguage("es");
        f.Press("btnAccept");
        f.OnScene("Browser");
        Flow.AssertLanguage("es");
        f.Press("btnSideMenu");
        Flow.AssertLanguage("es");
        f.Press("sideMenu/btnClose");

        f.OpenLevel(1);
        Flow.AssertLanguage("es");
        f.Press("btnSideMenu");
        f.Press("sideMenu/btnSettings");
        // SwitchLanguage presses whichever pill can be pressed, so the same call that went from en
        // to es now goes back to en.
        f.SwitchLanguage();
        Assert.Equal("en", Player.lang);
        Flow.AssertLanguage("en");
        f.Press("SettingsCanvas/btnClose");
        f.Press("sideMenu/btnClose");
        f.h.RunFor(1f);
        Flow.AssertLanguage("en");

        f.Play(1, Flow.SolutionOf(1));
        f.UntilCurtain();
        Flow.AssertLanguage("en");
        f.Press("btnNextLevel");
        f.OnScene("Level_2");
        f.h.RunFor(1f);
        Flow.AssertLanguage("en");
        f.Press("btnSideMenu");
        f.Press("sideMenu/btnSettings");
        f.SwitchLanguage();
        // The third switch makes it es again; it is checked only after the main menu has loaded,
        // and differs from the starting en, so the restart below cannot pass on the default.
        f.Press("SettingsCanvas/btnClose");
        f.Press("sideMenu/btnMainMenu");
        f.OnScene("MainMenu");
        Flow.AssertLanguage("es");

        f.Restart();
        f.OnScene("MainMenu");
        Assert.Equal("es", Player.lang);
        Flow.AssertLanguage("es");
        // The nick was saved with the language, so Play now leads straight to the browser without
        // the sign-up dialog.
        f.Press("btnPlay");
        f.OnScene("Browser");
        Flow.AssertLanguage("es");
    }

    [Fact]
    public async Task The_volume_sliders_set_the_sound_strike_the_speaker_at_zero_and_are_kept_after_a_restart()
    {
        await using var f = await Flow.StartAsync();
        f.Launch();
        f.OnScene("MainMenu");
        f.Press("menu/btnSettings");
        f.SetSlider("SettingsCanvas/sliderMusic", 0f);
        f.SetSlider("SettingsCanvas/sliderFx", 0.5f);
        Assert.Equal(0f, Player.musicVolume);
        // The slider is set by a tap at half its length, so the value is checked within a tenth of
        // 0.5 and not exactly.
        Assert.InRange(Player.fxVolume, 0.4f, 0.6f);
        Assert.True(Flow.ShownByScale(f.Find("SettingsCanvas/sliderMusic/strike")), "the music speaker is struck through");
        Assert.False(Flow.ShownByScale(f.Find("SettingsCanvas/sliderFx/strike")), "the effects speaker is not");
        // A music source may go on playing, as long as its volume is practically zero.
        Assert.DoesNotContain(AudioSource.All, s => !s.isDestroyed && s.isPlaying && s.clip?.name.StartsWith("music", StringComparison.Ordinal) == true && s.volume > 0.001f);
        f.Press("SettingsCanvas/btnClose");

        f.Restart();
        f.OnScene("MainMenu");
        Assert.Equal(0f, Player.musicVolume);
        Assert.InRange(Player.fxVolume, 0.4f, 0.6f);
        f.Press("menu/btnSettings");
        // Reads the widgets as well as Player, since the dialog has to place its sliders from the
        // restored values.
        Assert.Equal(0f, f.Find("SettingsCanvas/sliderMusic").GetComponent<Slider>()!.value);
        Assert.InRange(f.Find("SettingsCanvas/sliderFx").GetComponent<Slider>()!.value, 0.4f, 0.6f);
        Assert.True(Flow.ShownByScale(f.Find("SettingsCanvas/sliderMusic/strike")));
        f.SetSlider("SettingsCanvas/sliderMusic", 1f);
        Assert.Equal(1f, Player.musicVolume);
        Assert.False(Flow.ShownByScale(f.Find("SettingsCanvas/sliderMusic/strike")));
    }
}
