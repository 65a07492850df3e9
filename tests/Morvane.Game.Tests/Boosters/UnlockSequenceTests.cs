/*
 * Checks the timed unlocking of the three boosters on level 21 and the settled state on either
 * side of it. Level21 builds a small level and sets the player's reached level and the booster
 * prices before loading, because the scene picks its course from them. The tests then advance the
 * harness clock and read the static SideMenuManager state, its buttons and the coin sounds. Only a
 * reached level of exactly 21 starts the sequence here.
 */
using Morvane.Engine;
using Morvane.Game.Content;
using Morvane.Game.Screens;
using Morvane.Game.State;
using Morvane.Game.Tests.Board.Support;
using Morvane.Game.Tests.LevelScreen.Support;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.Boosters;

/// <summary>The first play of level 21: the side menu opens by itself and the boosters unlock one by one.</summary>
public sealed class UnlockSequenceTests
{
    /// <summary>
    /// Ten-millisecond frames keep the measured times within a few hundredths of a second.
    /// </summary>
    private const float STEP = 0.01f;

    /// <summary>
    /// The prices of 60 go in through _beforeLoad, so the default 200 coins afford any one booster
    /// and 59 coins fall one short.
    /// </summary>
    private static LevelPlay Level21(int _maxLevel, int _coins = 200) =>
        new(new TestLevel().Cells(CellRect.STANDARD).FloorRow(-1, 1, 0, 0).Yellow(0, 1, 0).file, 21, _coins,
            _settle: 0f, _beforeLoad: _h =>
            {
                Player.maxLevel = _maxLevel;
                var data = GameManager.GetLevelData(21);
                data.coinsAddCube = data.coinsRemoveCube = data.coinsSolvedMap = 60;
            });

    private static bool Interactable(SceneObject? _button) => _button!.GetComponent<Button>()!.IsInteractable();

    [Fact]
    public void The_menu_opens_after_half_a_second_and_unlocks_add_remove_and_preview_in_turn_with_a_coin_sound_each()
    {
        using var play = Level21(21);
        var h = play.h;
        var buttons = new[] { SideMenuManager.btnAddCube!, SideMenuManager.btnRemoveCube!, SideMenuManager.btnSolvedMap! };
        Assert.True(SideMenuManager.unlocking);
        Assert.All(buttons, b => Assert.False(Interactable(b)));
        Assert.All(buttons, b => Assert.Equal(0f, b.GetChildByName("coins")!.localScale.X));
        Assert.All(buttons, b => Assert.Equal(0f, b.GetChildByName("lock")!.localScale.X));

        // Minus one means "not seen yet", so only the first frame showing a change is recorded.
        float t = 0, opened = -1, ended = -1;
        var unlocked = new float[] { -1, -1, -1 };
        var coinSounds = new HashSet<AudioSource>();
        // The sequence needs about 0.5 + 2.75 = 3.25 seconds, so four seconds cover it with room
        // to spare.
        while (t < 4f)
        {
            h.Frame(STEP);
            t += STEP;
            if (opened < 0 && SideMenuManager.IsVisible()) opened = t;
            for (int i = 0; i < 3; i++)
                if (unlocked[i] < 0 && Interactable(buttons[i])) unlocked[i] = t;
            if (ended < 0 && opened > 0 && !SideMenuManager.unlocking) ended = t;
            // A sound plays over many frames; the set counts its source once.
            foreach (var c in Playing("coins_1")) coinSounds.Add(c);
        }
        Assert.InRange(opened, 0.45f, 0.55f);
        Assert.InRange(unlocked[0] - opened, 0.5f - STEP, 0.5f + 2 * STEP);
        Assert.InRange(unlocked[1] - unlocked[0], 0.75f - 4 * STEP, 0.75f + 4 * STEP);
        Assert.InRange(unlocked[2] - unlocked[1], 0.75f - 2 * STEP, 0.75f + 2 * STEP);
        // 2.75 is 0.5 to the first unlock, two gaps of 0.75, and 0.75 more after the third before
        // unlocking ends.
        Assert.InRange(ended - opened, 2.75f - 4 * STEP, 2.75f + 4 * STEP);
        Assert.Equal(3, coinSounds.Count);
        Assert.All(buttons, b => Assert.Equal(1f, b.GetChildByName("coins")!.localScale.X));
        Assert.True(SideMenuManager.IsVisible());
    }

    [Fact]
    public void The_menu_ignores_its_buttons_until_the_last_booster_is_unlocked()
    {
        using var play = Level21(21);
        var h = play.h;
        // The first unlock falls near 1.0 s and the second near 1.75 s, so at 1.2 s only the add
        // button is usable.
        h.RunFor(1.2f);
        Assert.True(Interactable(SideMenuManager.btnAddCube));
        play.Press(SideMenuManager.btnAddCube!);
        play.Press(SideMenuManager.btnClose!);
        h.RunFor(0.5f);
        Assert.True(SideMenuManager.IsVisible());
        Assert.Equal(Game.Boosters.BoosterType.NONE, Game.Boosters.BoosterManager.currInterface);
        h.RunFor(2f);
        Assert.False(SideMenuManager.unlocking);
        play.Press(SideMenuManager.btnClose!);
        h.RunFor(0.5f);
        Assert.False(SideMenuManager.IsVisible());
    }

    private static IEnumerable<AudioSource> Playing(string _name) =>
        Game.Shell.SoundManager.instance!.sceneObject.Children.Where(c => c.name == _name && !c.isDestroyed)
            .Select(c => c.GetComponent<AudioSource>()!).Where(s => s.isPlaying);

    [Theory]
    [InlineData(20, 200, false, false)]
    [InlineData(22, 200, true, true)]
    [InlineData(22, 59, true, false)]
    public void Past_the_first_play_of_level_21_the_boosters_are_set_at_once(int _maxLevel, int _coins, bool _unlockedLook, bool _usable)
    {
        using var play = Level21(_maxLevel, _coins);
        // Well past the half-second delay, so a sequence started by mistake would already show the
        // menu.
        play.h.RunFor(1.5f);
        Assert.False(SideMenuManager.unlocking);
        Assert.False(SideMenuManager.IsVisible());
        foreach (var b in new[] { SideMenuManager.btnAddCube!, SideMenuManager.btnRemoveCube!, SideMenuManager.btnSolvedMap! })
        {
            Assert.Equal(_usable, Interactable(b));
            // A lock scaled to zero is hidden: with 59 coins it is gone, yet the button stays
            // unusable.
            Assert.Equal(_unlockedLook ? 0f : 1f, b.GetChildByName("lock")!.localScale.X);
        }
    }
}
