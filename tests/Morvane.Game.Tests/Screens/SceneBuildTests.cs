/*
 * Builds the game's real scenes and checks them as a whole, not the behaviour of one screen. Most
 * tests load a scene as logged in and search its widgets by name or component type. One test wraps
 * a scene's builder in the catalog to rename a widget, and expects the load to fail with that
 * widget's path.
 */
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
        // A scene can load and still have logged errors from its managers, so the name alone
        // proves little; the errors become the failure message.
        Assert.True(Errors.Length == 0, string.Join("\n", Errors));
        // Scene changes pass through this curtain, so each screen has to have its own.
        Assert.NotNull(World.FindObjectByName("fadeInOut"));
    }

    // A real screen with one widget its managers need renamed before they wake: the build fails at that manager's
    // waking and names the widget by its whole path.
    [Theory]
    [InlineData("MainMenu", "menu", "btnDaily/disabled/timer", "MainMenu/menu/btnDaily/disabled/timer is missing")]
    [InlineData("MainMenu", "menu", "row/btnMedal/icon", "MainMenu/menu/row/btnMedal/icon is missing")]
    [InlineData("MainMenu", "signUpVeil", "", "SignUpCanvas/signUpVeil is missing")]
    [InlineData("MainMenu", "signUp", "card/txtSearching/icon", "SignUpCanvas/signUp/card/txtSearching/icon is missing")]
    [InlineData("MainMenu", "settings", "card/sound/sliderFx", "SettingsCanvas/settings/card/sound/sliderFx is missing")]
    [InlineData("MainMenu", "settings", "card/likes/btnLike_0/txtAppStore", "SettingsCanvas/settings/card/likes/btnLike_0/…/txtAppStore is missing")]
    [InlineData("Browser", "items", "page_3/slot_34/lock_34", "Browser/browser/items/…/lock_34 is missing")]
    [InlineData("Browser", "items", "page_9/slot_97/stars_97/star_2", "Browser/browser/items/page_9/slot_97/stars_97/star_2 is missing")]
    [InlineData("Browser", "browser", "btnMyCoins/blink", "Browser/browser/btnMyCoins/blink is missing")]
    [InlineData("Browser", "sideMenu", "card/boosters/btnHint/coins/txtCoins", "SideMenuCanvas/sideMenuArea/sideMenu/card/boosters/btnHint/coins/txtCoins is missing")]
    [InlineData("Browser", "sideMenu", "card/boosters/title/txtInfoUnlock", "SideMenuCanvas/sideMenuArea/sideMenu/card/boosters/title/txtInfoUnlock is missing")]
    [InlineData("TheEnd", "theEnd", "card/txtMaster", "TheEnd/theEnd/…/txtMaster is missing")]
    [InlineData("TheEnd", "security", "loading/txt_2", "SecurityCanvas/security/loading/txt_2 is missing")]
    [InlineData("TheEnd", "security", "progressBar/fillProgressBar", "SecurityCanvas/security/progressBar/fillProgressBar is missing")]
    public void A_screen_missing_a_widget_its_manager_needs_fails_at_its_build_naming_the_path(string _scene, string _root,
        string _path, string _message)
    {
        // Said before the load, because a failure during waking is the wanted result here.
        h.ExpectFailures();
        Assert.True(SceneCatalog.TryGet(_scene, out var build));
        // Registers a second scene under a "Broken" name, so the real entry stays as it was. The
        // renaming runs after the real build and before the managers wake, the only moment at
        // which their lookups can be made to miss.
        SceneCatalog.Register("Broken" + _scene, () =>
        {
            build();
            // An empty path means that the root itself is the widget to rename.
            var widget = _path == "" ? h.Find(_root) : h.Find(_root).Find(_path)!;
            // The object stays in the tree and only its name no longer matches, which is enough
            // because managers look their widgets up by name.
            widget.name = "renamed";
        });

        h.LoadScene("Broken" + _scene);

        Assert.NotEmpty(h.failures);
        // The failure has to come from waking, not from a later use of the missing widget.
        Assert.EndsWith(": Awake", h.failures[0].where);
        // Only the first failure counts, as others may follow from it. An "…" in the expected text
        // takes the place of levels in between: lock_34 is reported under items without
        // page_3/slot_34.
        Assert.Equal(_message, h.failures[0].exception.Message);
    }

    [Fact]
    public void The_browser_holds_the_four_items_of_every_level()
    {
        OpenLoggedIn("Browser");
        // All ten pages exist at once, including those not on view, so 100 levels with four items
        // each make 400 lookups.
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
            // Gathers all buttons of this name in the scene. One without a "letter" child or text
            // yields null and so fails the comparison instead of throwing.
            var letters = World.FindComponents<Button>().Where(b => b.sceneObject.name == name)
                .Select(b => b.sceneObject.GetChildByName("letter")?.GetComponent<Text>()?.text).ToArray();
            // Compares number and content together: two rows of Facebook buttons must give exactly
            // F, F.
            Assert.Equal(Enumerable.Repeat<string?>(letter, _rows), letters);
        }
    }

    [Fact]
    public void The_dialog_cards_hide_what_lies_behind_them_and_the_volume_knobs_stand_out_on_theirs()
    {
        OpenLoggedIn("MainMenu");
        var signUp = Find("signUp/card").GetComponent<Image>()!.color;
        var settings = Find("settings/card").GetComponent<Image>()!.color;
        // Alpha must be exactly 1, or the menu behind would shine through the dialog.
        Assert.Equal(1f, signUp.a);
        Assert.Equal(1f, settings.a);
        foreach (var slider in new[] { "sliderMusic", "sliderFx" })
        {
            var knob = Find(slider + "/handle").GetComponent<Image>()!.color;
            // Adds up the differences of the three colour channels. A knob 0.02 away in each gives
            // 0.06 and passes; 0.01 in each gives 0.03 and is too close to the card.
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
        // Nothing marks a card by name, so it is recognised by three traits together: the card
        // corner radius, taking presses, and a FadeGroup on the same object.
        var cards = World.FindComponents<Image>()
            .Where(i => !i.isDestroyed && i.cornerRadius == Morvane.Game.Shell.Ui.Ui.CARD_RADIUS && i.raycastTarget
                && i.sceneObject.GetComponent<FadeGroup>() != null)
            .ToList();
        // Without this the test would pass on an empty list if cards stopped matching the traits
        // above.
        Assert.NotEmpty(cards);
        // Reads the image's own colour, not the alpha of its FadeGroup, so cards of panels that
        // are closed at the moment are judged too.
        var seeThrough = cards.Where(i => i.color.a < 1f).Select(i => Morvane.Testing.TextTour.PathOf(i.sceneObject)).ToList();
        Assert.True(seeThrough.Count == 0, "see-through cards: " + string.Join(", ", seeThrough));
    }
}
