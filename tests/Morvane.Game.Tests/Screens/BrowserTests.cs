/*
 * Drives the level browser as a player would and reads back its pages, tiles and coin label. Each
 * test calls Open, which writes the static Player values and then loads the scene, because the
 * browser picks its page and fills its tiles from them at the start. Pages count from zero and
 * hold ten levels, so level n lies on page (n - 1) / 10. Page turns, menus and fades run in game
 * time, so the tests step the clock with RunFor before reading the result.
 */
using Morvane.Engine;
using Morvane.Game.Controls;
using Morvane.Game.Screens;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.Screens;

public sealed class BrowserTests : ScreenTest
{
    /// <summary>
    /// Leaves _currLevel at the highest level unless given. _more runs after the Player fields are
    /// set and before the scene loads, so whatever it stores is already there when the tiles are
    /// filled.
    /// </summary>
    private void Open(int _maxLevel, int? _currLevel = null, string _endCode = "", Action? _more = null)
    {
        Player.maxLevel = _maxLevel;
        Player.currLevel = _currLevel ?? _maxLevel;
        Player.endCode = _endCode;
        _more?.Invoke();
        OpenLoggedIn("Browser");
    }

    /// <summary>
    /// A level's frame hangs under its "complete_" tile, beside the face and the number.
    /// </summary>
    private Image Frame(int _n) => h.Find("complete_" + _n).GetChildByName("frame")!.GetComponent<Image>()!;

    /// <summary>
    /// The glow is a tween on the frame's Image, not on its scene object, so it is looked up by
    /// target component; the medal's pulse is asked for by scene object instead.
    /// </summary>
    private bool Glowing(int _n) => Tweens.IsTweeningTarget(Frame(_n));

    [Fact]
    public void With_only_level_1_open_the_first_page_is_the_only_one()
    {
        Open(1);
        Assert.Equal(0, BrowserManager.currPage);
        // The two buttons are refused in different ways: "previous" is scaled away to nothing on
        // the first page, while "next" is only made not interactable.
        Assert.Equal(0f, h.Find("btnPrev").localScale.X);
        Assert.False(Interactable("btnNext"));
        Assert.True(Glowing(1));
        Assert.True(Shown("complete_1"));
        Assert.False(Shown("lock_1"));
        for (int n = 2; n <= 10; n++)
        {
            Assert.True(Shown("lock_" + n));
            Assert.False(Shown("complete_" + n));
            // A locked level still has its picture, dimmed to a tenth, while the open level 1
            // keeps full alpha.
            Assert.Equal(0.1f, h.Find("picture_" + n).GetComponent<FadeGroup>()!.alpha, 3);
        }
        Assert.Equal(1f, h.Find("picture_1").GetComponent<FadeGroup>()!.alpha, 3);
        // Level 11 belongs to the next page, so its picture is scaled to zero.
        Assert.Equal(0f, h.Find("picture_11").localScale.X);

        h.PressButton("btnNext");
        h.RunFor(0.5f);
        Assert.Equal(0, BrowserManager.currPage);
    }

    [Fact]
    public void Level_37_opens_its_page_and_the_pages_before_it_can_be_visited()
    {
        Open(37);
        // (37 - 1) / 10 = 3, the page of levels 31 to 40. It is also the last open one, so "next"
        // is refused there.
        Assert.Equal(3, BrowserManager.currPage);
        Assert.Equal("Levels 31–40", TextOf("txtPage/txt_en"));
        Assert.False(Interactable("btnNext"));
        Assert.True(Shown("btnPrev"));
        Assert.True(Glowing(37));
        Assert.False(Glowing(36));
        // Level 36 is already solved: its frame rests at a fixed alpha, and only the level to play
        // next glows.
        Assert.Equal(BrowserManager.FRAME_REST, Frame(36).color.a, 3);
        Assert.True(Shown("lock_38"));
        // Pictures rest at scales other than 1, so Shown would report them hidden; their exact
        // scale is compared instead.
        Assert.Equal(0.9f, h.Find("picture_31").localScale.X, 3);
        Assert.Equal(1.25f, h.Find("picture_40").localScale.X, 3);

        h.PressButton("btnPrev");
        // The page fades out, takes no presses meanwhile, then comes back filled with the new levels.
        Assert.False(h.CanPress("complete_31"));
        h.RunFor(0.8f);
        Assert.Equal(2, BrowserManager.currPage);
        Assert.Equal(3, BrowserManager.prevPage);
        Assert.True(Interactable("btnNext"));
        Assert.True(h.CanPress("complete_21"));
        Assert.Equal("Levels 21–30", TextOf("txtPage/txt_en"));
        Assert.Equal(1.2f, h.Find("picture_30").localScale.X, 3);
        // The tiles of the page just left are scaled to zero once the new page is in.
        Assert.Equal(0f, h.Find("picture_31").localScale.X);
        Assert.Equal("21", TextOf("complete_21/txt"));
    }

    [Fact]
    public void Escape_closes_the_settings_opened_from_the_side_menu()
    {
        Open(37);
        h.PressButton("btnSideMenu");
        h.RunFor(0.3f);
        h.Tap(h.ScreenPointOf(SideMenuManager.btnSettings!));
        Assert.True(SettingsManager.IsVisible());
        // One press closes one layer: the settings go and the side menu under them stays open.
        h.PressKey(KeyCode.Escape);
        Assert.False(SettingsManager.IsVisible());
        Assert.True(SideMenuManager.IsVisible());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_or_B_closes_the_side_menu_and_the_pages_answer_again(bool _pad)
    {
        Open(37);
        h.PressButton("btnSideMenu");
        h.RunFor(0.3f);
        Assert.True(SideMenuManager.IsVisible());
        // Page 3 has pages before it, so without the open menu this key would turn to page 2.
        // Staying on 3 shows that the menu holds the keys back.
        h.PressKey(KeyCode.LeftArrow);
        h.RunFor(0.8f);
        Assert.Equal(3, BrowserManager.currPage);

        if (_pad) h.PressPad(GamepadButton.B);
        else h.PressKey(KeyCode.Escape);
        h.RunFor(0.3f);
        Assert.False(SideMenuManager.IsVisible());
        h.PressKey(KeyCode.LeftArrow);
        h.RunFor(0.8f);
        Assert.Equal(2, BrowserManager.currPage);
    }

    [Fact]
    public void The_arrow_keys_turn_the_pages_within_the_same_limits()
    {
        Open(37);
        // Level 37 is on the last open page, so the right arrow has nowhere to go. Left then leads
        // to page 2 and PageUp to page 1.
        h.PressKey(KeyCode.RightArrow);
        h.RunFor(0.8f);
        Assert.Equal(3, BrowserManager.currPage);
        h.PressKey(KeyCode.LeftArrow);
        h.RunFor(0.8f);
        h.PressKey(KeyCode.PageUp);
        h.RunFor(0.8f);
        Assert.Equal(1, BrowserManager.currPage);
        // The key follows with no wait in between, so page turns must stop as soon as the menu is
        // asked for, not when its opening has ended.
        h.PressButton("btnSideMenu");
        h.PressKey(KeyCode.LeftArrow);
        h.RunFor(0.8f);
        Assert.Equal(1, BrowserManager.currPage);
    }

    [Fact]
    public void Each_page_shows_its_own_hint_in_the_players_language()
    {
        // Highest level 15 opens pages 0 and 1, and current level 1 starts on page 0. With the
        // default current level the browser would start on page 1, with no next page to turn to.
        Open(15, _currLevel: 1);
        h.RunFor(0.5f);
        // The hints are named by language and page, as in "txt_en_1", and are switched by alpha,
        // not by scale.
        float Alpha(string _name) => h.Find(_name).GetComponent<FadeGroup>()!.alpha;
        Assert.Equal(1f, Alpha("txt_en_0"), 3);
        Assert.Equal(0f, Alpha("txt_es_0"), 3);
        Assert.Equal(0f, Alpha("txt_en_1"), 3);

        h.PressButton("btnNext");
        h.RunFor(0.8f);
        Assert.Equal(0f, Alpha("txt_en_0"), 3);
        Assert.Equal(1f, Alpha("txt_en_1"), 3);

        h.PressButton("btnSideMenu");
        h.RunFor(0.3f);
        h.Tap(h.ScreenPointOf(SideMenuManager.btnSettings!));
        // The player's language is English at this point, and tapping btnLangEn switches away from
        // it: the Spanish hint of the same page takes over.
        h.Tap(h.ScreenPointOf(SettingsManager.btnLangEn!));
        h.RunFor(0.5f);
        Assert.Equal(1f, Alpha("txt_es_1"), 3);
        Assert.Equal(0f, Alpha("txt_en_1"), 3);
    }

    [Fact]
    public void A_stored_level_above_100_is_clamped_and_the_last_page_shows_level_100_as_next()
    {
        Open(101);
        // The clamp happens while the scene loads, since Open wrote 101. Page (100 - 1) / 10 = 9
        // follows from the clamped value.
        Assert.Equal(100, Player.maxLevel);
        Assert.Equal(9, BrowserManager.currPage);
        Assert.True(Shown("complete_100"));
        // Without an end code level 100 still counts as the next to play, so its tile glows.
        Assert.True(Glowing(100));
        Assert.False(Shown("lock_100"));
    }

    [Fact]
    public void The_daily_levels_negative_number_opens_the_page_of_the_highest_level()
    {
        // A negative level lies on no page, so the highest level decides: (57 - 1) / 10 = 5.
        Open(57, _currLevel: -34);
        Assert.Equal(5, BrowserManager.currPage);
    }

    [Fact]
    public void A_finished_game_shows_the_pulsing_medal_and_no_tile_glows()
    {
        // The end code is what marks the game as finished. With it the medal appears and level
        // 100, otherwise the next to play, stops glowing.
        Open(100, _endCode: "K7Q2ZP");
        Assert.True(Shown("btnMedal"));
        Assert.True(Tweens.IsTweening(h.Find("btnMedal").GetChildByName("icon")!));
        Assert.False(Glowing(100));
        Assert.Equal(BrowserManager.FRAME_REST, Frame(100).color.a, 3);

        h.PressButton("btnMedal");
        AfterSceneChange();
        Assert.Equal("TheEnd", SceneManager.GetCurrentSceneName());
        // Closing the ending returns to the screen it was opened from, here the browser.
        h.PressButton("btnClose");
        AfterSceneChange();
        Assert.Equal("Browser", SceneManager.GetCurrentSceneName());
    }

    [Fact]
    public void Save_markers_show_exactly_the_levels_with_a_snapshot()
    {
        // The snapshots have to be stored before the load, hence _more. Levels 1 and 3 are the
        // neighbours that must stay without a marker.
        Open(9, _more: () =>
        {
            Player.SetAutoCopyMap(2, "center[0,0,0]");
            Player.SetAutoCopyMap(9, "center[0,0,0]");
        });
        Assert.True(Shown("save_2"));
        Assert.True(Shown("save_9"));
        Assert.False(Shown("save_1"));
        Assert.False(Shown("save_3"));
    }

    [Fact]
    public void After_a_level_was_chosen_page_changes_are_refused_and_its_scene_is_asked_for()
    {
        Open(25, _currLevel: 25);
        // Level 24 is solved and differs from the current 25, so the change of Player.currLevel
        // can only come from this press.
        h.PressButton("complete_24");
        Assert.True(BrowserManager.clickToLevel);
        Assert.Equal(24, Player.currLevel);
        Assert.Equal("Level_24", SceneManager.nextScene);
        Assert.False(Glowing(25));

        // Calls the swipe handler directly, with the scene change already asked for. prevPage
        // stays at -1, so no page was left since the load.
        BrowserManager.instance!.OnChangePage(new SwipeData(default, default, default, SwipeDirection.Left));
        Assert.Equal(2, BrowserManager.currPage);
        Assert.Equal(-1, BrowserManager.prevPage);
    }

    [Fact]
    public void A_locked_tile_takes_no_press()
    {
        // With three levels open, 4 is the first locked one. Its "complete_" tile cannot be
        // pressed, and a tap on the lock itself must not choose a level either.
        Open(3);
        Assert.False(h.CanPress("complete_4"));
        h.Tap(h.ScreenPointOf(h.Find("lock_4")));
        Assert.False(BrowserManager.clickToLevel);
    }

    [Fact]
    public void An_animated_coin_update_shows_the_old_number_until_the_flash_ends()
    {
        Open(5);
        Assert.Equal("100", TextOf("btnMyCoins/txt"));
        // OpenLoggedIn started the player with 100 coins. The total is raised first and the label
        // is then told of the gain of 30: it still reads 100 after 0.4 s and reads 130 by 0.6 s.
        Player.coins = 130;
        BrowserManager.UpdateTxtCoins(30, true);
        h.RunFor(0.4f);
        Assert.Equal("100", TextOf("btnMyCoins/txt"));
        h.RunFor(0.2f);
        Assert.Equal("130", TextOf("btnMyCoins/txt"));
    }

    [Fact]
    public void Each_levels_picture_is_drawn_from_its_own_board()
    {
        var file = Morvane.Game.Scenes.LevelPicture.Sample();
        // The library is static, so the replacement goes in before the browser draws its pictures,
        // and the finally block resets it so that other tests do not meet it.
        Content.LevelLibrary.Override(4, file);
        try
        {
            Open(4);
            var picture = h.Find("picture_4");
            var columns = Morvane.Game.Scenes.LevelPicture.Columns(file);
            // Each column may hold a square, a piece, both or neither, so cells and pieces are
            // counted apart.
            Assert.Equal(columns.Count(c => c.square != null), picture.Children.Count(c => c.name == "cell"));
            Assert.Equal(columns.Count(c => c.piece != null), picture.Children.Count(c => c.name == "piece"));
        }
        finally { Content.LevelLibrary.ResetStatics(); }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void Every_levels_picture_stays_on_its_tile_above_its_number_and_stars(int _width, int _height)
    {
        // Set before the load, so that the screen is laid out for this size, once wide and once
        // tall.
        Screen.SetSize(_width, _height);
        Open(GameManager.NUM_LEVELS);
        var problems = new List<string>();
        for (int page = 0; page < BrowserManager.NUM_PAGES; page++)
        {
            // Sets the page and refills the tiles directly, which skips the fade of a page turn.
            // Page 3, for example, covers n from 31 to 40.
            BrowserManager.currPage = page;
            BrowserManager.UpdateLevels();
            for (int n = page * 10 + 1; n <= page * 10 + 10; n++)
            {
                var face = OnScreen(h.Find("complete_" + n).GetChildByName("face")!);
                // Above the number and the stars, shown as on a solved level.
                h.Find(BrowserManager.STARS + n).localScale = System.Numerics.Vector3.One;
                // Screen y grows upwards, so the floor is the higher of the two top edges, that of
                // the stars or that of the number.
                float floor = MathF.Max(OnScreen(h.Find(BrowserManager.STARS + n)).max.Y,
                    OnScreen(h.Find("complete_" + n).GetChildByName("txt")!).max.Y);
                foreach (var part in h.Find("picture_" + n).Children)
                {
                    var (a, b) = OnScreen(part);
                    // Half a pixel is allowed for rounding: with the floor at 40, a part whose
                    // lower edge is at 39.6 passes and one at 39.4 is reported.
                    if (a.X < face.min.X - 0.5f || b.X > face.max.X + 0.5f || b.Y > face.max.Y + 0.5f || a.Y < floor - 0.5f)
                        problems.Add($"level {n}: {part.name} at {a}..{b}, tile {face.min}..{face.max}, number and stars up to {floor}");
                }
            }
        }
        // Problems are gathered over all levels before failing, so one run shows a pattern; the
        // message is cut to ten lines.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(10)));
    }
}
