using Morvane.Engine;
using Morvane.Game.State;

namespace Morvane.Game.Tests.Screens;

public sealed class SceneBuildTests : ScreenTest
{
    [Theory]
    [InlineData("Logo")]
    [InlineData("MainMenu")]
    [InlineData("Browser")]
    [InlineData("TheEnd")]
    public void Each_screen_builds_and_starts_without_an_error(string _scene)
    {
        OpenLoggedIn(_scene);
        Assert.Equal(_scene, SceneManager.GetCurrentSceneName());
        Assert.True(Errors.Length == 0, string.Join("\n", Errors));
        Assert.NotNull(World.FindObjectByName("fadeInOut"));
    }

    [Fact]
    public void The_browser_holds_the_four_items_of_every_level()
    {
        OpenLoggedIn("Browser");
        for (int n = 1; n <= 100; n++)
            foreach (var prefix in new[] { "picture_", "lock_", "complete_", "save_" })
            {
                var item = h.Find(prefix + n);
                Assert.NotNull(item.GetComponent<FadeGroup>());
            }
    }

    [Theory]
    [InlineData("MainMenu", 2)]
    [InlineData("Level_1", 2)]
    public void The_social_buttons_show_the_same_letters_on_every_screen(string _scene, int _rows)
    {
        OpenLoggedIn(_scene);
        foreach (var (name, letter) in new[] { ("btnFacebook", "F"), ("btnInstagram", "I"), ("btnTwitter", "T") })
        {
            var letters = World.FindComponents<Button>().Where(b => b.sceneObject.name == name)
                .Select(b => b.sceneObject.GetChildByName("letter")?.GetComponent<Text>()?.text).ToArray();
            Assert.Equal(Enumerable.Repeat<string?>(letter, _rows), letters);
        }
    }

    [Fact]
    public void The_dialog_cards_hide_what_lies_behind_them_and_the_volume_knobs_stand_out_on_theirs()
    {
        OpenLoggedIn("MainMenu");
        var signUp = Find("signUp/card").GetComponent<Image>()!.color;
        var settings = Find("settings/card").GetComponent<Image>()!.color;
        Assert.Equal(1f, signUp.a);
        Assert.Equal(1f, settings.a);
        foreach (var slider in new[] { "sliderMusic", "sliderFx" })
        {
            var knob = Find(slider + "/handle").GetComponent<Image>()!.color;
            float contrast = MathF.Abs(knob.r - settings.r) + MathF.Abs(knob.g - settings.g) + MathF.Abs(knob.b - settings.b);
            Assert.True(contrast > 0.05f, $"the {slider} knob is lost on the card");
        }
    }

    // Cards are laid over busy screens (the board, the top bar, other panels): any that lets 4-6 % through shows
    // ghosts of what lies behind, as the side menu did of its own button.
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Browser")]
    [InlineData("Level_1")]
    [InlineData("Level_22")]
    [InlineData("TheEnd")]
    public void Every_card_of_a_screen_is_opaque(string _scene)
    {
        OpenLoggedIn(_scene);
        var cards = World.FindComponents<Image>()
            .Where(i => !i.isDestroyed && i.cornerRadius == Morvane.Game.Shell.Ui.Ui.CARD_RADIUS && i.raycastTarget
                && i.sceneObject.GetComponent<FadeGroup>() != null)
            .ToList();
        Assert.NotEmpty(cards);
        var seeThrough = cards.Where(i => i.color.a < 1f).Select(i => Morvane.Testing.TextTour.PathOf(i.sceneObject)).ToList();
        Assert.True(seeThrough.Count == 0, "see-through cards: " + string.Join(", ", seeThrough));
    }
}
