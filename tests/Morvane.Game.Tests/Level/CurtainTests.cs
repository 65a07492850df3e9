/*
 * Plays short levels to their end and checks what the level screen shows around it: the completion
 * curtain and its buttons, the reward message, the coin counter, the music and the background
 * particles. The curtain tests share one path: a LevelPlay loads the two-step level under a chosen
 * number, Solve finishes it, and simulated time runs until the part under test has arrived.
 * Results are read from static managers such as BackgroundManager, SoundManager and Player, so
 * they are only meaningful while that test's harness is alive. The particle test builds its own
 * small canvas on a bare harness instead.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Level;
using Morvane.Game.Scenes;
using Morvane.Game.Online;
using Morvane.Game.Shell;
using Morvane.Game.State;
using Morvane.Game.Tests.LevelScreen.Support;
using Morvane.Testing;

namespace Morvane.Game.Tests.LevelScreen;

/// <summary>The completion curtain by level number, the reward display, and the drifting particles.</summary>
public sealed class CurtainTests
{
    private static readonly Vector2 DOWN_RIGHT = new(100, -100);

    /// <summary>
    /// Works only on the board of TwoStepLevel: the tap picks the yellow piece and two drags in the
    /// same direction take it to the goal. The assertion stops a test here if the level did not
    /// finish, before it goes on to wait for a curtain that would not come.
    /// </summary>
    private static void Solve(LevelPlay _play)
    {
        _play.Tap(_play.Piece("pieceYellow"));
        _play.Drag(DOWN_RIGHT);
        _play.Drag(DOWN_RIGHT, 1.5f);
        Assert.Equal(LevelFinishStateTypes.COMPLETED, LevelManager.finishState);
    }

    /// <summary>
    /// 30 and 100 are multiples of ten and expect the end music; 31 is not and expects no current
    /// music. Only 100 swaps the next-level button for the medal.
    /// </summary>
    [Theory]
    [InlineData(30, true)]
    [InlineData(31, false)]
    [InlineData(100, true)]
    public void Every_tenth_level_ends_with_its_music_and_the_last_offers_the_medal(int _level, bool _endMusic)
    {
        using var play = new LevelPlay(LevelPlayTests.TwoStepLevel(), _level);
        Solve(play);
        play.h.RunFor(3f);
        Assert.Equal(_endMusic ? "music_end_level" : "", SoundManager.currMusic);
        Assert.Equal(_level == 100, BackgroundManager.btnMedal!.sceneObject.IsVisible());
        Assert.Equal(_level != 100, BackgroundManager.btnNextLevel!.sceneObject.IsVisible());
        // The way on pulses once the curtain is in: its glow breathes while its face stays solid.
        var pulsing = _level == 100 ? BackgroundManager.btnMedal : BackgroundManager.btnNextLevel;
        var glow = pulsing!.sceneObject.GetChildByName("bg")!;
        // The extremes start at 1 and 0, so a glow resting at scale 1 gives 1 - 1 = 0 and fails.
        // Sixty frames are sampled because a single one could not tell a pulse from a fixed size.
        float least = 1f, most = 0f;
        for (int i = 0; i < 60; i++)
        {
            play.h.Frame();
            Assert.Equal(1f, pulsing.GetComponent<FadeGroup>()!.alpha);
            Assert.Equal(1f, pulsing.GetComponent<Image>()!.color.a);
            least = MathF.Min(least, glow.localScale.X);
            most = MathF.Max(most, glow.localScale.X);
        }
        Assert.True(most - least > 0.2f, $"the way on does not pulse (glow {least}..{most})");
    }

    [Fact]
    public void A_reward_of_nothing_shows_the_message_three_seconds_after_the_answer_and_no_coin_panel()
    {
        using var play = new LevelPlay(LevelPlayTests.TwoStepLevel(), 7, 40, null, 0);
        Solve(play);
        var message = BackgroundManager.messageCompleteLevel!;
        // The message is still transparent 1.2 seconds after the solve and fully shown at 1.2 +
        // 2.5 = 3.7 seconds, which brackets the three-second delay. The coin panel must still be
        // at its parked position by then, and the counter at the 40 coins the level began with.
        play.h.RunFor(1.2f);
        Assert.Equal(0f, message.GetComponent<FadeGroup>()!.alpha);
        play.h.RunFor(2.5f);
        Assert.Equal(1f, message.GetComponent<FadeGroup>()!.alpha);
        Assert.Equal(-BackgroundManager.OFF_SCREEN, BackgroundManager.coinsCompleteLevel!.rect!.anchoredPosition.X);
        Assert.Equal("40", play.Screen("btnMyCoins").GetChildByName("txt")!.GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData(1872, 720)]
    [InlineData(2560, 720)]
    [InlineData(1080, 1920)]
    public void Parked_panels_stay_out_of_even_a_very_wide_window_until_they_slide_in(int _width, int _height)
    {
        // The level is built in a 1280×720 window and resized only afterwards, so the parked
        // position has to hold in a window it was not laid out for.
        using var play = new LevelPlay(LevelPlayTests.TwoStepLevel(), 7, _beforeLoad: _ => Screen.SetSize(1280, 720));
        Screen.SetSize(_width, _height);
        play.h.RunFrames(2);
        Span<Vector3> c = stackalloc Vector3[4];
        foreach (var panel in new[] { BackgroundManager.curtainCompleteLevel!, BackgroundManager.coinsCompleteLevel! })
        {
            panel.rect!.GetWorldCorners(c);
            // Corners 0 and 2 are opposite, so their smaller and larger X are the panel's left and
            // right edges. A panel is out of view when its left edge is at or past the window's
            // width, or its right edge is at or below 0.
            Assert.True(MathF.Min(c[0].X, c[2].X) >= Screen.width || MathF.Max(c[0].X, c[2].X) <= 0,
                $"'{panel.name}' shows from {c[0].X} to {c[2].X} in a {_width}×{_height} window");
        }
        Solve(play);
        play.h.RunFor(3.5f);
        Assert.Equal(0f, BackgroundManager.curtainCompleteLevel!.rect!.anchoredPosition.X);
    }

    [Fact]
    public void With_no_reward_the_message_buttons_wait_for_the_curtain()
    {
        using var play = new LevelPlay(LevelPlayTests.TwoStepLevel(), 7, 40, null, 0);
        Solve(play);
        var social = play.Under("message", "btnTwitter");
        play.h.RunFor(0.3f);
        // At 0.3 seconds the curtain is still on its way, so a tap where the button is now must
        // open nothing. The same button opens exactly one page once the curtain has had time to
        // settle.
        play.h.Tap(play.h.ScreenPointOf(social));
        Assert.Empty(play.h.device.openedUrls);
        play.h.RunFor(3.5f);
        play.Press(social);
        Assert.Single(play.h.device.openedUrls);
    }

    [Fact]
    public void Next_level_on_the_last_level_stays_put_and_retry_after_a_completion_reports_no_leaving()
    {
        using var play = new LevelPlay(LevelPlayTests.TwoStepLevel(), 100);
        Solve(play);
        play.h.RunFor(3f);
        // There is no level after 100, so the call must leave currLevel alone. The time run
        // afterwards gives a wrongly started load the chance to show itself.
        LevelManager.NextLevel();
        play.h.RunFor(2.5f);
        Assert.Equal(100, Player.currLevel);
        Assert.True(Morvane.Game.Board.BoardManager.pendingAnimations > 0);

        // The curtain's replay asks first, like the level screen's.
        play.h.PressKey(KeyCode.R);
        Assert.True(RetryManager.IsVisible());
        play.Press(play.Under("retryOffer", "btnRetry"));
        play.h.RunFor(0.2f);
        // Leaving a level is reported through logout.php; a retry after the level is completed
        // must not send that. The 0.2 seconds before this let a request go out if there were one.
        Assert.Empty(play.h.http.RequestsTo("logout.php"));
        // The reloaded scene is the same level, so its name could not show that it loaded again;
        // the load counter can. It is read before the wait so that the next load ends it.
        int loads = SceneLoader.loadCount;
        play.h.RunUntil(() => SceneLoader.loadCount > loads, 5, "level 100 again");
    }

    [Fact]
    public void The_next_level_button_goes_on_to_the_following_level()
    {
        var file = LevelPlayTests.TwoStepLevel();
        using var play = new LevelPlay(file, 7);
        // Level 8 is replaced by the two-step board, so the test does not depend on the real
        // level's content. This has to happen before the button asks for it.
        Morvane.Game.Content.LevelLibrary.Override(8, LevelPlayTests.TwoStepLevel());
        Solve(play);
        play.h.RunFor(3f);
        play.Press(BackgroundManager.btnNextLevel!.sceneObject);
        play.h.RunUntil(() => SceneLoader.activeSceneName == "Level_8", 5, "level 8");
        Assert.Equal(8, Player.currLevel);
        Assert.Equal(8, Player.maxLevel);
    }

    [Theory]
    [InlineData(RuntimePlatform.ANDROID, "Rate", "Enjoying Morvane? Rate it and follow us")]
    [InlineData(RuntimePlatform.IOS, "Rate", "Enjoying Morvane? Rate it and follow us")]
    [InlineData(RuntimePlatform.OTHER, "Website", "Enjoying Morvane? Visit our website and follow us")]
    public void The_rate_button_opens_the_store_or_off_the_stores_the_web_page_it_names(RuntimePlatform _platform,
        string _label, string _message)
    {
        // The platform is set before the scene loads, so the labels and the link are both settled
        // for the same device.
        using var play = new LevelPlay(LevelPlayTests.TwoStepLevel(), 7, _beforeLoad: h => h.device.platform = _platform);
        Solve(play);
        play.h.RunFor(6f);
        var message = BackgroundManager.messageCompleteLevel!;
        var rate = message.GetChildByName("btnRateUs")!;
        Assert.Equal(_label, rate.Find("txt/txt_en")!.GetComponent<Text>()!.text);
        Assert.Equal(_message, message.Find("txt/txt_en")!.GetComponent<Text>()!.text);
        play.Press(rate);
        play.h.RunFor(0.2f);
        var expected = _platform switch
        {
            RuntimePlatform.ANDROID => UrlManager.playstore,
            RuntimePlatform.IOS => UrlManager.appstore,
            _ => UrlManager.web,
        };
        // Comparing the whole list also catches a second page opened by the same press.
        Assert.Equal(new[] { expected }, play.h.device.openedUrls);
    }

    [Fact]
    public void Spending_coins_blinks_the_counter_at_once_and_the_amount_sinks()
    {
        using var play = new LevelPlay(LevelPlayTests.TwoStepLevel(), 7, 80);
        // No frame runs between this call and the first check, so the "-30" must be written at
        // once. After 2.5 seconds the counter reads 80 - 30 = 50, the floating amount has sunk to
        // -55, and the coin panel used for rewards has stayed parked.
        GameManager.UpdateCoins(-30, true);
        var counter = play.Screen("btnMyCoins");
        var anim = counter.GetChildByName("txtAnim")!;
        Assert.Equal("-30", anim.GetComponent<Text>()!.text);
        play.h.RunFor(2.5f);
        Assert.Equal(-55f, anim.localPosition.Y, 1);
        Assert.Equal("50", counter.GetChildByName("txt")!.GetComponent<Text>()!.text);
        Assert.Equal(-BackgroundManager.OFF_SCREEN, BackgroundManager.coinsCompleteLevel!.rect!.anchoredPosition.X);
    }

    /// <summary>
    /// The cases agree with the remainder of the level number divided by three: 7 gives 1, 9 gives
    /// 0 and 11 gives 2.
    /// </summary>
    [Theory]
    [InlineData(7, "music_1")]
    [InlineData(9, "music_0")]
    [InlineData(11, "music_2")]
    public void The_level_music_is_picked_by_the_level_number(int _level, string _music)
    {
        using var play = new LevelPlay(LevelPlayTests.TwoStepLevel(), _level);
        Assert.Equal(_music, SoundManager.currMusic);
    }
}

public sealed class BackgroundParticleTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private static BackgroundParticle Particle(SceneObject _area, string _name, Vector2 _at)
    {
        var so = new SceneObject(_name, _area);
        var rt = so.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(20, 20);
        rt.anchoredPosition = _at;
        so.AddComponent<FadeGroup>();
        return so.AddComponent<BackgroundParticle>();
    }

    [Fact]
    public void Particles_are_collected_up_to_the_first_missing_number_and_bounce_off_a_frame_outside_the_screen()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var area = new SceneObject("background", canvas);
        area.AddComponent<RectTransform>().Stretch();
        var ps = new List<BackgroundParticle>();
        for (int i = 0; i < 5; i++) ps.Add(Particle(area, "particle_" + i, new Vector2(i * 50, 0)));
        // Number 5 is left out on purpose: the collecting stops at that gap, so particle_6 is not
        // picked up and must keep both its position and its starting alpha.
        var stray = Particle(area, "particle_6", new Vector2(100, 100));
        var edge = ps[0];
        // The curtain's manager collects them wherever they are.
        LevelScene.Curtain(false);
        // The first particle sits just past the left frame, drifting further out.
        edge.sceneObject.worldPosition = new Vector3(-60, 500, 0);
        // A negative step moves the particle left, away from the screen. The bounce must turn the
        // sign positive within the three frames run below.
        edge.incX = -0.5f;

        var strayAt = stray.sceneObject.localPosition;
        // The second particle stands for ordinary drifting, since the first was placed by hand and
        // turns round at the frame.
        var secondAt = ps[1].sceneObject.localPosition;
        h.RunFrames(3);
        Assert.Equal(5, BackgroundManager.particles.Count);
        Assert.Equal(strayAt, stray.sceneObject.localPosition);
        Assert.NotEqual(secondAt, ps[1].sceneObject.localPosition);
        Assert.True(edge.incX > 0);
        Assert.Equal(BackgroundParticle.START_ALPHA, stray.cg!.alpha);
        foreach (var p in ps)
        {
            // Both steps are checked by size alone, since either sign is a valid direction. The
            // lower bounds matter too: a step of zero would leave a particle standing still or
            // stuck at one alpha.
            Assert.InRange(MathF.Abs(p.incX), 0.075f, 0.75f);
            Assert.InRange(MathF.Abs(p.incAlpha), 0.0001f, 0.001f);
            Assert.NotEqual(BackgroundParticle.START_ALPHA, p.cg!.alpha);
        }
    }
}
