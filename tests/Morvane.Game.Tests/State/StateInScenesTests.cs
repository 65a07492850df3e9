/*
 * Loads the scenes registered by GameScenes.RegisterAll and checks that values held in statics
 * such as Player and GameManager reach the labels and buttons on screen. Most tests start through
 * Game and then set those statics, call the update under test and read the screen. The profile
 * test does the setup itself, because its save file has to exist before the menu loads.
 */
using Morvane.Engine;
using Morvane.Game.Scenes;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.State;

/// <summary>The state classes inside the game's real scenes.</summary>
public class StateInScenesTests
{
    /// <summary>
    /// The caller owns the returned harness and disposes it. One frame has already run, so the
    /// times in the tests count from after that frame.
    /// </summary>
    private static GameHarness Game(string _scene)
    {
        var h = new GameHarness();
        GameScenes.RegisterAll();
        h.LoadScene(_scene);
        h.Frame();
        return h;
    }

    [Fact]
    public void The_game_opens_on_the_logo_and_three_seconds_later_the_menu_loads_the_profile()
    {
        using var h = Game("Logo");
        Assert.Equal("Logo", SceneManager.GetCurrentSceneName());
        h.RunFor(2.9f);
        Assert.Equal("Logo", SceneManager.GetCurrentSceneName());
        h.RunFor(0.3f);
        Assert.Equal("MainMenu", SceneManager.GetCurrentSceneName());
        // The menu gets a moment to look for a profile. There is none yet, so it logs the miss,
        // and a save file exists afterwards.
        h.RunFor(0.2f);
        Assert.True(h.files.Exists(Player.SaveFilePath));
        Assert.True(h.log.Contains("LoadData file not found " + Player.SaveFilePath));
        Assert.Equal("music_bg", SoundManager.currMusic);
    }

    [Fact]
    public void The_real_menu_shows_the_countdown_from_the_server_time()
    {
        using var h = Game("MainMenu");
        GameManager.serverTime = "18:30:00";
        TimeManager.showDailyCountDown();
        // From 18:30:00 to midnight is 05:30:00; the label shows one second less.
        Assert.Equal("Next in <b>05:29:59</b>", MainMenuManager.txtTimer_en!.text);
        Assert.Equal("Próximo en <b>05:29:59</b>", MainMenuManager.txtTimer_es!.text);
    }

    [Fact]
    public void A_loaded_profile_sets_the_language_and_the_volumes_of_the_screens()
    {
        using var h = new GameHarness();
        Player.Init();
        Player.lang = "es";
        Player.musicVolume = 0.3f;
        // Saved before the menu is loaded, so that loading finds this profile instead of taking
        // the missing-file path.
        Player.SaveData();
        GameScenes.RegisterAll();
        h.LoadScene("MainMenu");
        h.Frame();
        Assert.Equal("es", Player.lang);
        var music = SoundManager.instance!.sceneObject.GetChildByName("music_bg")!.GetComponent<AudioSource>()!;
        Assert.Equal(0.3f, Player.musicVolume);
        h.RunFor(4.1f);
        // The player's volume scales the sound's own base volume and does not replace it; the
        // comparison is to four decimals.
        Assert.Equal(SoundCatalog.Get("music_bg")!.baseVolume * 0.3f, music.volume, 4);
        var pair = Finder.FindObjectByName("txt_es")!;
        Assert.True(pair.IsVisible());
        Assert.False(pair.parent!.GetChildByName("txt_en")!.IsVisible());
    }

    [Fact]
    public void Coins_won_on_the_browser_show_on_its_display()
    {
        using var h = Game("Browser");
        Player.coins = 40;
        GameManager.UpdateCoins(15, false);
        Assert.Equal(55, Player.coins);
        Assert.Equal("55", BrowserManager.btnMyCoins!.GetChildByName("txt")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_coin_update_by_zero_touches_no_display()
    {
        using var h = Game("Browser");
        Player.coins = 40;
        var txt = BrowserManager.btnMyCoins!.GetChildByName("txt")!.GetComponent<Text>()!;
        // A marker that no coin count could produce: if the label were rewritten, even with the
        // unchanged 40, the test would notice.
        txt.text = "untouched";
        GameManager.UpdateCoins(0, true);
        Assert.Equal("untouched", txt.text);
        Assert.Equal(40, Player.coins);
    }

    [Theory]
    [InlineData(-30, false)]
    [InlineData(5, true)]
    public void Falling_below_the_add_cube_price_locks_the_side_menu_boosters(int _delta, bool _stillInteractable)
    {
        using var h = Game("Browser");
        // The list is indexed from zero, so level 25 sits at 24. With a price of 30 and 50 coins,
        // -30 leaves 20 and locks the boosters, while +5 gives 55 and leaves them on.
        GameManager.levels[24] = new LevelData { id = 25, coinsAddCube = 30 };
        Player.currLevel = 25;
        Player.coins = 50;
        var boosters = new[] { SideMenuManager.btnAddCube!, SideMenuManager.btnRemoveCube!, SideMenuManager.btnSolvedMap! };
        // Switched on by hand first, so a locked button can only be the result of the update.
        foreach (var b in boosters) b.GetComponent<Button>()!.interactable = true;
        GameManager.UpdateCoins(_delta, false);
        Assert.All(boosters, b => Assert.Equal(_stillInteractable, b.GetComponent<Button>()!.interactable));
    }

    [Fact]
    public void The_countdown_running_out_on_the_real_menu_offers_the_daily_level_again()
    {
        using var h = Game("MainMenu");
        Player.maxLevel = 40;
        Player.lastDaily = 812;
        // The same id as lastDaily marks today's level as played, which keeps the enabled part of
        // the button hidden.
        GameManager.dailyLevel = new LevelData { id = 812 };
        GameManager.serverTime = "23:59:57";
        MainMenuManager.EnableInterface();
        var enabled = MainMenuManager.btnDaily!.GetChildByName("enabled")!;
        Assert.False(enabled.IsVisible());
        Assert.Equal("Next in <b>00:00:02</b>", MainMenuManager.txtTimer_en!.text);
        // The label stood at two seconds, so 2.1 seconds runs the countdown out.
        h.RunFor(2.1f);
        // The replaced id no longer equals lastDaily (812), so the button opens again, and it does
        // so without a request for a new level.
        Assert.Equal(TimeManager.EXPIRED_DAILY_ID, GameManager.dailyLevel.id);
        Assert.True(enabled.IsVisible());
        Assert.Empty(h.http.RequestsTo("get_daily_level.php"));
    }
}
