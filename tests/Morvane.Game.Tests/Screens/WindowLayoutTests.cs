/*
 * Measures where widgets land on screen after a scene is opened at a given window size. Each test
 * sets the size first and opens the scene second, so the layout is made for that window, then
 * compares pixel rectangles from OnScreen. Widgets that may be hidden or off to the side are first
 * put in their shown state by hand, so that their real extent is measured without waiting for
 * animations. Half a pixel of tolerance absorbs rounding.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Level;
using Morvane.Game.Shell;

namespace Morvane.Game.Tests.Screens;

/// <summary>Where the level screen's and the browser's widgets land in phone, landscape and full-HD windows.</summary>
public sealed class WindowLayoutTests : ScreenTest
{
    /// <summary>
    /// Passes if the object's rectangle lies within the window, with half a pixel to spare on each
    /// side. The message gives the measured span and the window size.
    /// </summary>
    private static void AssertInsideWindow(SceneObject _so)
    {
        var (min, max) = OnScreen(_so);
        Assert.True(min.X >= -0.5f && min.Y >= -0.5f && max.X <= Screen.width + 0.5f && max.Y <= Screen.height + 0.5f,
            $"'{_so.name}' spans {min}..{max} in a {Screen.width}×{Screen.height} window");
    }

    /// <summary>
    /// The same test against another object's rectangle. Only the outlines are compared, so the two
    /// need not be parent and child.
    /// </summary>
    private static void AssertInside(SceneObject _inner, SceneObject _outer)
    {
        var (a, b) = OnScreen(_inner);
        var (c, d) = OnScreen(_outer);
        Assert.True(a.X >= c.X - 0.5f && a.Y >= c.Y - 0.5f && b.X <= d.X + 0.5f && b.Y <= d.Y + 0.5f,
            $"'{_inner.name}' spans {a}..{b}, outside '{_outer.name}' at {c}..{d}");
    }

    /// <summary>The 40 canvas units the corner buttons keep from the window's edges, in pixels.</summary>
    private static float Margin => 40 * Canvas.scaleFactor;

    [Theory]
    [InlineData(1080, 1920, "Level_1")]
    [InlineData(1280, 720, "Level_1")]
    [InlineData(1920, 1080, "Level_1")]
    [InlineData(1280, 720, "Browser")]
    [InlineData(1920, 1080, "Browser")]
    public void The_top_bar_keeps_the_side_menu_and_the_coins_at_the_window_corners(int _width, int _height, string _scene)
    {
        Screen.SetSize(_width, _height);
        OpenLoggedIn(_scene);
        var side = h.Find("btnSideMenu");
        var coins = h.Find("btnMyCoins");
        AssertInsideWindow(side);
        AssertInsideWindow(coins);
        // Positions are compared to one decimal. Y grows upwards, so the top edge is checked as
        // the window's height less the margin, and the coins' right edge as its width less the
        // margin.
        Assert.Equal(Margin, OnScreen(side).min.X, 1);
        Assert.Equal(Screen.width - Margin, OnScreen(coins).max.X, 1);
        Assert.Equal(Screen.height - Margin, OnScreen(side).max.Y, 1);
    }

    [Theory]
    [InlineData(1080, 1920, 980, 980)]
    [InlineData(1280, 720, 1250, 1350)]
    [InlineData(1920, 1080, 1250, 1350)]
    public void The_tutorial_card_grows_a_little_in_wide_windows_and_stays_in_them(int _width, int _height, float _least,
        float _most)
    {
        Screen.SetSize(_width, _height);
        OpenLoggedIn("Level_1");
        var tutorial = h.Find("tutorial");
        // This width is in canvas units, not pixels, so the limits can be compared across windows
        // of different sizes.
        float width = tutorial.rect!.size.X;
        // In the phone window both limits are 980, which allows just 979 to 981; in wide windows
        // anything from 1249 to 1351 passes.
        Assert.InRange(width, _least - 1, _most + 1);
        AssertInsideWindow(tutorial);
        // Its texts fill it, card and all.
        var card = tutorial.GetChildByName("txt_en_0")!.GetChildByName("card")!;
        Assert.Equal(width, card.rect!.size.X, 1);
        foreach (var name in new[] { "btnUndo", "btnRetry", "rotateMap", "txtLevel" }) AssertInsideWindow(h.Find(name));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void The_curtain_holds_its_rows_and_the_message_inside_its_card(int _width, int _height)
    {
        Screen.SetSize(_width, _height);
        OpenLoggedIn("Level_1");
        var card = BackgroundManager.curtainCompleteLevel!;
        // Moves the curtain to the middle by hand instead of finishing a level and waiting for it
        // to arrive. Only X changes, so the height set by the layout is still what gets tested.
        card.rect!.anchoredPosition = new Vector2(0, card.rect.anchoredPosition.Y);
        var coins = BackgroundManager.coinsCompleteLevel!;
        coins.rect!.anchoredPosition = new Vector2(0, coins.rect.anchoredPosition.Y);
        var message = BackgroundManager.messageCompleteLevel!;
        // The message must be shown before it is measured, since its buttons are checked against
        // the card below.
        message.SetVisible();

        AssertInsideWindow(card);
        // Opaque, so the solved board does not show through it.
        Assert.Equal(1f, card.GetComponent<Image>()!.color.a);
        foreach (var name in new[] { "txtTitle", "btnNextLevel", "btnRetry", "btnBrowser" })
            AssertInside(card.FindDeep(name)!, card);
        AssertInside(coins, card);
        foreach (var name in new[] { "btnRateUs", "btnFacebook", "btnInstagram", "btnTwitter" })
            AssertInside(message.FindDeep(name)!, card);
        // The message sits under the buttons, not over them.
        Assert.True(OnScreen(message.FindDeep("btnRateUs")!).max.Y < OnScreen(card.FindDeep("btnRetry")!).min.Y);
    }

    // The key hints are drawn across the bottom of the phone-wide column, where small windows draw them larger
    // than the canvas would; their box must stay clear of the buttons beside the rotate track.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(1080, 1920)]
    [InlineData(1872, 720)]
    public void The_key_hints_stay_under_the_undo_and_retry_buttons(int _width, int _height)
    {
        Screen.SetSize(_width, _height);
        OpenLoggedIn("Level_1");
        var keys = h.Find(Morvane.Game.Level.LevelNames.KEY_HINTS);
        // Forced to full size, because hints hidden by a zero scale would have no extent and could
        // not overlap anything.
        keys.localScale = Vector3.One;
        var box = OnScreen(keys);
        AssertInsideWindow(keys);
        foreach (var name in new[] { "btnUndo", "btnRetry", "rotateMap" })
        {
            var (min, max) = OnScreen(h.Find(name));
            // A button is clear if it lies above the hints, to their left or to their right. Lying
            // below them does not count, as the hints must be the lowest. For hints spanning 100
            // to 500 across, a button ending at 100.5 still passes.
            bool apart = min.Y >= box.max.Y - 0.5f || max.X <= box.min.X + 0.5f || min.X >= box.max.X - 0.5f;
            Assert.True(apart, $"'{name}' at {min}..{max} overlaps the key hints at {box.min}..{box.max}");
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_page_arrows_stay_in_the_window_and_off_the_tiles_frames(int _width, int _height)
    {
        Screen.SetSize(_width, _height);
        // Progress to level 15 is set before opening, so the browser has completed tiles whose
        // frames can be measured.
        Morvane.Game.State.Player.maxLevel = Morvane.Game.State.Player.currLevel = 15;
        OpenLoggedIn("Browser");
        // Takes the frames of four tiles and drops those without width, which are not showing and
        // could not be touched by an arrow.
        var frames = new[] { 1, 2, 11, 12 }.Select(n => OnScreen(h.Find("complete_" + n).GetChildByName("frame")!))
            .Where(f => f.max.X > f.min.X).ToList();
        // With no frames left the loop below would check nothing and pass, so at least one is
        // required.
        Assert.NotEmpty(frames);
        foreach (var name in new[] { "btnPrev", "btnNext" })
        {
            var arrow = h.Find(name);
            // An arrow may be hidden on the current page; at full scale its place is tested all
            // the same.
            arrow.localScale = Vector3.One;
            AssertInsideWindow(arrow);
            var (min, max) = OnScreen(arrow);
            // Only the horizontal spans are compared: the arrow must lie wholly to the left or to
            // the right of each frame, even if it is higher or lower than the tile.
            foreach (var f in frames)
                Assert.True(max.X <= f.min.X + 0.5f || min.X >= f.max.X - 0.5f, $"'{name}' at {min.X}..{max.X} lies on a tile's frame at {f.min.X}..{f.max.X}");
        }
    }
}
