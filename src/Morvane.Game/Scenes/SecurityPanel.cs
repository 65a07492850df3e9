/*
 * Builds the full-screen cover used while the game loads or cannot go on. One overlay holds the
 * emblem, the loading texts, the progress bar and the blocking cards, and SecurityManager is
 * attached once they exist. Visibility is mostly a matter of scale: the cards start at zero, and
 * the loading parts do too when the caller asks for a hidden overlay. The stage messages are
 * instead hidden by their alpha.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Screens;
using Morvane.Game.Shell.Ui;

namespace Morvane.Game.Scenes;

/// <summary>
/// The loading and blocking overlay every scene carries: the emblem, the loading panel with its bar and staged
/// messages, and the four blocking cards. The main menu builds it showing the loading panel (the start-up
/// screen); other scenes build it hidden, to be shown when the connection drops.
/// </summary>
public static class SecurityPanel
{
    /// <summary>
    /// Higher than the settings panel's 25 and the side menu's 15, so this overlay covers both.
    /// </summary>
    public const int SORTING_ORDER = 50;

    /// <summary>
    /// Returns the overlay, which carries the SecurityManager, not the canvas around it.
    /// </summary>
    public static SceneObject Build(bool _loadingShown)
    {
        var canvas = Ui.Canvas("SecurityCanvas", SORTING_ORDER);
        var overlay = Ui.StretchGroup(canvas, SecurityNames.OVERLAY);
        var bg = overlay.AddComponent<Image>();
        bg.color = Palette.BACKDROP_BOTTOM;
        bg.gradientTop = Palette.BACKDROP_TOP;
        bg.raycastTarget = true; // covers the screen underneath

        // A child of the overlay rather than of the loading panel, so it stays in view when a card
        // replaces the loading texts.
        var icon = Ui.Icon(overlay, SecurityNames.ICON, Sprites.EMBLEM, 340, Color.white, new Vector2(0, 520)).sceneObject;
        icon.AddComponent<FadeGroup>();

        var loading = Ui.StretchGroup(overlay, SecurityNames.LOADING);
        Ui.AddPairAt(loading, ScreenTexts.LOADING_PERCENT, TypeSize.BODY, Palette.TEXT_LIGHT, new Vector2(800, 70),
            new Vector2(0, -20), true);
        var stages = new[] { ScreenTexts.LOADING_0, ScreenTexts.LOADING_1, ScreenTexts.LOADING_2 };
        // SecurityNames.STAGES must not exceed the three texts above, or stages[i] throws; a
        // smaller value drops the last messages.
        for (int i = 0; i < SecurityNames.STAGES; i++)
        {
            // Lines go down by 70 from y -160: -160, -230 and -300. Each is 60 high, which leaves
            // a gap of 10.
            var stage = Ui.TextPair(loading, SecurityNames.Stage(i), stages[i], TypeSize.SMALL, Palette.TEXT_DIM,
                new Vector2(900, 60), new Vector2(0, -160 - 70 * i));
            stage.AddComponent<FadeGroup>().alpha = 0f;
        }

        var bar = Ui.Group(overlay, SecurityNames.PROGRESS_BAR, new Vector2(720, 44), new Vector2(0, 80));
        var track = bar.AddComponent<Image>();
        track.color = Palette.SECONDARY;
        track.cornerRadius = 22;
        track.raycastTarget = false;
        var fill = Ui.Image(bar, SecurityNames.FILL, new Vector2(720, 44), Vector2.Zero, Palette.PRIMARY, "", 22, Anchor.LEFT);
        // The fill has the bar's full 720 width and is anchored left, so its x scale is the
        // progress: 0 is empty, 0.5 covers 360, 1 is full.
        fill.sceneObject.localScale = new Vector3(0, 1, 1);

        var internet = BlockingCard(overlay, SecurityNames.INTERNET, Sprites.NO_CONNECTION, ScreenTexts.NO_INTERNET_TITLE,
            ScreenTexts.NO_INTERNET_BODY);
        Ui.TextPair(internet, SecurityNames.SAVE, ScreenTexts.NO_INTERNET_SAVE, TypeSize.SMALL, Palette.PRIMARY,
            new Vector2(760, 60), new Vector2(0, -250));
        BlockingCard(overlay, SecurityNames.BAN, Sprites.BAN, ScreenTexts.BAN_TITLE, ScreenTexts.BAN_BODY);
        BlockingCard(overlay, SecurityNames.MAINTENANCE, Sprites.MAINTENANCE, ScreenTexts.MAINTENANCE_TITLE,
            ScreenTexts.MAINTENANCE_BODY);
        var version = BlockingCard(overlay, SecurityNames.VERSION, Sprites.UPDATE, ScreenTexts.VERSION_TITLE, ScreenTexts.VERSION_BODY);
        Ui.OnClick(Ui.Button(version, SecurityNames.UPDATE, new Vector2(520, 140), new Vector2(0, -250),
            ButtonStyle.PRIMARY, ScreenTexts.UPDATE, Sprites.UPDATE), SecurityManager.OnClickButton);

        // Hiding the overlay alone would hide its children too. The loading panel and the bar are
        // also zeroed so that raising the overlay later for a blocking card does not bring them up
        // with it.
        if (!_loadingShown)
        {
            overlay.localScale = Vector3.Zero;
            loading.localScale = Vector3.Zero;
            bar.localScale = Vector3.Zero;
        }
        overlay.AddComponent<SecurityManager>();
        return overlay;
    }

    /// <summary>
    /// The cards share one position, so they are meant to be raised one at a time. At y -80 and 700
    /// high a card reaches up to 270, clear of the emblem, whose lower edge is at 350.
    /// </summary>
    private static SceneObject BlockingCard(SceneObject _overlay, string _name, string _icon, Bilingual _title,
        Bilingual _body)
    {
        var card = Ui.Card(_overlay, _name, new Vector2(880, 700), new Vector2(0, -80), _dark: true);
        Ui.Icon(card, "symbol", _icon, 150, Palette.WARNING, new Vector2(0, 220));
        Ui.TextPair(card, "title", _title, TypeSize.LEVEL_TITLE, Palette.TEXT_LIGHT, new Vector2(800, 100),
            new Vector2(0, 80), true);
        Ui.TextPair(card, "body", _body, TypeSize.BODY, Palette.TEXT_DIM, new Vector2(780, 170), new Vector2(0, -70));
        card.localScale = Vector3.Zero;
        return card;
    }
}
