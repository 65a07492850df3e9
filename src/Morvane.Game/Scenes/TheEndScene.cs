/*
 * Lays out the ending screen in one pass: backdrop, a 1080 by 1920 root, medal, title, dark text
 * card, the buttons and the thanks page. Presses inside the root go to
 * TheEndManager.OnClickButton, and its component is added once those children exist. The security
 * panel and the game services come last.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.Shell.Ui;

namespace Morvane.Game.Scenes;

/// <summary>"TheEnd": the medal, the congratulation with the end code, credits, and the way back.</summary>
public static class TheEndScene
{
    public static void Build()
    {
        var canvas = Ui.Canvas("TheEnd");
        Ui.Backdrop(canvas);
        var screen = Ui.Rect(canvas, TheEndNames.SCREEN, new Vector2(1080, 1920));

        // Shares its centre with the medal and is made first: at 620 against 300 it reaches 160
        // units past the medal on each side.
        Ui.Icon(screen, "glow", Sprites.GLOW, 620, Palette.PRIMARY.WithAlpha(0.35f), new Vector2(0, 560));
        Ui.Icon(screen, "medal", Sprites.MEDAL, 300, Palette.PRIMARY, new Vector2(0, 560));
        Ui.TextPair(screen, "txtTitle", ScreenTexts.THE_END_TITLE, TypeSize.TITLE, Palette.TEXT_LIGHT,
            new Vector2(1000, 140), new Vector2(0, 320), true);
        var card = Ui.Card(screen, "card", new Vector2(940, 560), new Vector2(0, -40), _dark: true);
        Ui.TextPair(card, TheEndNames.MASTER, ScreenTexts.MASTER, TypeSize.BUTTON, Palette.TEXT_LIGHT, new Vector2(860, 500),
            Vector2.Zero);

        Ui.Button(screen, TheEndNames.CREDITS, new Vector2(560, 150), new Vector2(0, -520), ButtonStyle.SECONDARY,
            ScreenTexts.CREDITS, Sprites.STAR);
        Ui.RoundButton(screen, TheEndNames.CLOSE, Sprites.CLOSE, new Vector2(-40, -40), 130, Anchor.TOP_RIGHT);
        SettingsPanel.ThanksPage(screen, new Vector2(940, 1560));

        Ui.OnClickAll(screen, TheEndManager.OnClickButton);
        screen.AddComponent<TheEndManager>();

        SecurityPanel.Build(false);
        GameServices.AddTo();
    }
}
