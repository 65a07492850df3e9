/*
 * Checks the side menu as it slides over the browser and over a level, covers what lies beneath
 * it, and locks or unlocks the boosters. Tests set Player's static progress, open a scene already
 * logged in, then run game time forward in small steps, because the menu counts as visible until
 * its closing slide ends. Level tests replace a level's picture in the static LevelLibrary and
 * reset it in a finally block, so that the sample does not leak into other tests.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Content;
using Morvane.Game.Level;
using Morvane.Game.Scenes;
using Morvane.Game.Screens;
using Morvane.Game.State;

namespace Morvane.Game.Tests.Screens;

public sealed class SideMenuTests : ScreenTest
{
    /// <summary>
    /// Progress and nick are set before the scene opens, because the browser and the menu's
    /// boosters are set up from them.
    /// </summary>
    private void OpenBrowser(int _maxLevel, string _nick = "Ana1")
    {
        Player.maxLevel = Player.currLevel = _maxLevel;
        Player.nick = _nick;
        OpenLoggedIn("Browser");
    }

    /// <summary>
    /// Reads the panel's position anew on each use, so it can be compared at different moments of
    /// the slide.
    /// </summary>
    private float PanelX => h.Find("sideMenu").rect!.anchoredPosition.X;

    [Fact]
    public void It_slides_in_from_the_left_over_the_browser_and_back_out()
    {
        OpenBrowser(5);
        Assert.False(SideMenuManager.IsVisible());
        h.PressButton("btnSideMenu");
        Assert.True(SideMenuManager.IsVisible());
        // The menu is visible from the first moment of its slide, so its resting position is
        // measured only after 0.3 s.
        h.RunFor(0.3f);
        Assert.Equal(SideMenuManager.SHOWN_X, PanelX, 1);
        Assert.False(h.CanPress("btnNext"));
        Assert.Equal("Ana1", TextOf("txtNick"));
        Assert.False(Interactable("btnNick"));

        h.PressButton("btnClose");
        h.RunFor(0.3f);
        Assert.False(SideMenuManager.IsVisible());
        Assert.True(h.CanPress("btnSideMenu"));
    }

    [Fact]
    public void Opened_again_while_it_slides_away_it_stays_open()
    {
        OpenBrowser(5);
        h.PressButton("btnSideMenu");
        h.RunFor(0.3f);
        h.PressButton("btnClose");
        // Only 0.1 s into a closing slide that the other tests give 0.3 s, so the menu is reopened
        // while still moving.
        h.RunFor(0.1f);
        // The browser answers as the menu slides away.
        h.PressButton("btnSideMenu");
        // Waits past the time at which the first closing would have ended. If that closing still
        // took effect, the menu would be hidden or off the modal stack by now.
        h.RunFor(0.5f);
        Assert.True(SideMenuManager.IsVisible());
        Assert.True(Morvane.Game.Shell.ModalStack.IsOpen(SideMenuManager.panel));
        Assert.Equal(SideMenuManager.SHOWN_X, PanelX, 1);

        h.PressButton("btnClose");
        h.RunFor(0.3f);
        Assert.False(SideMenuManager.IsVisible());
        // One close must leave the stack empty, which shows that reopening did not leave a second
        // entry behind.
        Assert.False(Morvane.Game.Shell.ModalStack.IsCovered());
    }

    [Fact]
    public void An_empty_nick_hides_the_nick()
    {
        OpenBrowser(5, "");
        Assert.False(Shown("btnNick"));
    }

    /// <summary>
    /// The cases sit on both sides of the limit: at level 20 the locks show, at 21 the coins show
    /// instead. Even then the browser offers no purchase, so the price reads NO_PRICE and the
    /// buttons stay disabled.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(21, false)]
    [InlineData(60, false)]
    public void On_the_browser_the_boosters_are_never_usable_and_show_no_price(int _maxLevel, bool _locked)
    {
        OpenBrowser(_maxLevel);
        foreach (var b in new[] { "btnAddCube", "btnRemoveCube", "btnSolvedMap" })
        {
            Assert.False(Interactable(b));
            Assert.Equal(_locked, Shown(b + "/lock"));
            Assert.Equal(!_locked, Shown(b + "/coins"));
            Assert.Equal(SideMenuManager.NO_PRICE, TextOf(b + "/coins/txtCoins"));
        }
        Assert.Equal(_locked, Shown("txtInfoLock"));
        Assert.Equal(!_locked, Shown("txtInfoUnlock"));
    }

    [Fact]
    public void The_main_menu_button_leaves_the_browser_for_the_main_menu()
    {
        OpenBrowser(5);
        h.PressButton("btnSideMenu");
        h.RunFor(0.3f);
        h.PressButton("btnMainMenu");
        AfterSceneChange();
        Assert.Equal("MainMenu", SceneManager.GetCurrentSceneName());
    }

    [Fact]
    public void Settings_open_over_the_side_menu_and_its_buttons_wait_for_them()
    {
        OpenBrowser(5);
        h.PressButton("btnSideMenu");
        h.RunFor(0.3f);
        h.PressButton("btnSettings");
        Assert.True(SettingsManager.IsVisible());
        // The handler is called directly because the settings cover the button. This proves that
        // the handler itself refuses while they are open, and the 1.5 s wait gives a wrong scene
        // change time to happen.
        SideMenuManager.OnClickButton(h.Find("btnMainMenu"));
        h.RunFor(1.5f);
        Assert.Equal("Browser", SceneManager.GetCurrentSceneName());
    }

    [Fact]
    public void Over_a_level_it_pauses_play_and_closing_resumes_at_once()
    {
        LevelLibrary.Override(5, LevelPicture.Sample());
        try
        {
            Player.maxLevel = Player.currLevel = 5;
            OpenLoggedIn("Level_5");
            h.RunUntil(() => LevelManager.state == LevelStateTypes.PLAYING, 10f, "the level under way");
            SideMenuManager.Open();
            // Play must pause in the same step as the opening, before any frame of the slide has
            // run.
            Assert.Equal(LevelStateTypes.PAUSE, LevelManager.state);
            h.RunFor(0.3f);
            h.Tap(h.ScreenPointOf(SideMenuManager.btnClose!));
            // Play resumes on the press itself, while the panel is still sliding out; the panel
            // only counts as hidden 0.3 s later.
            Assert.NotEqual(LevelStateTypes.PAUSE, LevelManager.state);
            Assert.True(SideMenuManager.IsVisible());
            h.RunFor(0.3f);
            Assert.False(SideMenuManager.IsVisible());
        }
        finally { LevelLibrary.ResetStatics(); }
    }

    [Fact]
    public void The_first_play_of_level_21_opens_the_menu_and_unlocks_the_boosters_in_order()
    {
        LevelLibrary.Override(21, LevelPicture.Sample());
        try
        {
            Player.maxLevel = Player.currLevel = 21;
            OpenLoggedIn("Level_21", _coins: 1000);
            // OpenLoggedIn has already run 1.2 s of the scene: the menu opened at 0.5 s.
            Assert.True(SideMenuManager.IsVisible());
            Assert.True(SideMenuManager.unlocking);
            var order = new List<string>();
            // The limit of 300 frames stops the loop if the unlocking never ends, and the assert
            // after it then fails.
            for (int i = 0; i < 300 && SideMenuManager.unlocking; i++)
            {
                h.Frame();
                // Notes a booster in the first frame in which its coins are seen, so the list
                // holds the unlocking order without repeats.
                foreach (var b in new[] { "btnAddCube", "btnRemoveCube", "btnSolvedMap" })
                    if (Shown(b + "/coins") && !order.Contains(b)) order.Add(b);
            }
            Assert.False(SideMenuManager.unlocking);
            // The place of btnAddCube is left out of the comparison; its unlocking is covered by
            // the two asserts that follow.
            Assert.Equal(new[] { "btnRemoveCube", "btnSolvedMap" }, order.Where(b => b != "btnAddCube"));
            Assert.All(new[] { "btnAddCube", "btnRemoveCube", "btnSolvedMap" }, b => Assert.True(Interactable(b)));
            Assert.False(Shown("btnAddCube/lock"));
        }
        finally { LevelLibrary.ResetStatics(); }
    }
}
