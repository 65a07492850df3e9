using Morvane.Engine;
using Morvane.Game.Screens;
using Morvane.Game.State;
using Morvane.Game.Tests.Shell;
using static Morvane.Game.Tests.Shell.CoveredHandler;

namespace Morvane.Game.Tests.Screens;

/// <summary>
/// What the browser's handlers do while a panel is over it: ignored while the panel shows, acting once it has
/// gone, except where the browser always let a panel through. Every frame, each panel is on the stack exactly
/// while it shows.
/// </summary>
public sealed class BrowserCoveringTests : ScreenTest
{
    private Dictionary<string, Act> Acts() => new()
    {
        // The next-page button as a press reaches it.
        ["btnNext"] = new(() => { BrowserManager.OnClickButton(BrowserManager.btnNext!); h.RunFor(0.8f); },
            () => BrowserManager.currPage == 1),
        ["right arrow"] = new(() => { h.PressKey(KeyCode.RightArrow); h.RunFor(0.8f); }, () => BrowserManager.currPage == 1),
        // Escape closes the settings panel under the covering one.
        ["Escape on settings"] = new(() => h.PressKey(KeyCode.Escape), () => !SettingsManager.IsVisible(), SettingsManager.Open),
    };

    public static TheoryData<string, string, bool> Cases => new()
    {
        { "settings", "btnNext", false },
        { "security", "btnNext", false },
        // The side menu's veil keeps presses off the page buttons; a press that gets there still turns the page.
        { "sideMenu", "btnNext", true },
        { "sideMenu", "right arrow", false },
        { "settings", "right arrow", false },
        { "security", "right arrow", false },
        { "security", "Escape on settings", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_handler_under_a_panel_waits_for_it_unless_it_always_went_through(string _panel, string _act, bool _actsAtOnce)
    {
        Player.maxLevel = 25;
        Player.currLevel = 5;
        OpenLoggedIn("Browser");
        Assert.Equal(0, BrowserManager.currPage);
        CoveredHandler.Check(_panel, ScreenCovers(h)[_panel], _act, Acts()[_act], _actsAtOnce, () => h.Frame());
    }

    // The main menu is built with its start-up screen up: it is on the stack from the build, not only once its
    // manager starts, later in the menu's first frame than the handlers that ask.
    [Fact]
    public void From_the_main_menu_s_first_frame_the_start_up_screen_is_on_the_stack()
    {
        h.http.Answer("login.php", LoginBody(o => o["player"]!["nick"] = "Ana1"));
        var watch = PanelStackWatch.Install();
        h.LoadScene("MainMenu");
        Assert.True(Morvane.Game.Shell.ModalStack.IsOnTop(SecurityManager.overlay));
        h.Frame();
        watch.AssertNone();
    }

    [Fact]
    public void The_start_up_screen_is_on_the_stack_until_the_login_lifts_it_and_the_next_screen_starts_with_none()
    {
        h.http.Answer("login.php", LoginBody(o => o["player"]!["nick"] = "Ana1"));
        h.LoadScene("MainMenu");
        var watch = PanelStackWatch.Install();
        h.Frame();
        Assert.True(Morvane.Game.Shell.ModalStack.IsOnTop(SecurityManager.overlay));
        h.RunUntil(() => !SecurityManager.IsVisible(), 15, "the loading screen lifted");
        Assert.False(Morvane.Game.Shell.ModalStack.IsCovered());

        h.PressButton("btnSettings");
        Assert.True(Morvane.Game.Shell.ModalStack.IsOnTop(SettingsManager.panel));
        SceneManager.GoToScene("Browser");
        AfterSceneChange();
        Assert.Equal("Browser", SceneManager.GetCurrentSceneName());
        Assert.False(Morvane.Game.Shell.ModalStack.IsCovered());
        watch.AssertNone();
    }
}
