/*
 * Builds the side menu once, closed, with its buttons wired to SideMenuManager.OnClickButton and
 * that manager attached to the panel. Build lays out the header, the booster block and the
 * navigation buttons, using BoosterButton and MenuButton for the repeated shapes. The panel ends
 * up both outside the window's left edge and at zero scale, so opening it has to change its
 * position and its scale. Which booster title, padlock or price applies is not decided here.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Screens;
using Morvane.Game.Shell.Ui;

namespace Morvane.Game.Scenes;

/// <summary>
/// The side menu (browser and levels): a tall dark card sliding in from the left with the nick, the three
/// boosters with their prices and padlocks, then settings, browser, main menu, quit and a close button.
/// </summary>
public static class SideMenuPanel
{
    /// <summary>
    /// Below the settings panel's 25 and the security overlay's 50, so either one covers the side
    /// menu when shown.
    /// </summary>
    public const int SORTING_ORDER = 15;

    public static SceneObject Build()
    {
        var canvas = Ui.Canvas("SideMenuCanvas", SORTING_ORDER);
        // A phone-wide strip at the window's left edge, so the slide positions hold in any window shape.
        var area = Ui.Rect(canvas, "sideMenuArea", new Vector2(1080, 1920), Vector2.Zero, Anchor.LEFT);
        var panel = Ui.Group(area, SideMenuNames.PANEL, new Vector2(980, 1840), new Vector2(SideMenuManager.HIDDEN_X, 0),
            Anchor.LEFT);
        // With a centred pivot, x is the distance from the window's left edge to the panel's
        // centre. The position is set after the pivot and replaces the one given to Ui.Group.
        panel.rect!.pivot = new Vector2(0.5f, 0.5f);
        // Half of the 980 width is 490, so the right edge lies at -560 + 490 = -70, just outside
        // the window.
        panel.rect.anchoredPosition = new Vector2(-560, 0);
        // The veil is the panel's own child: it goes with the panel, which is hidden by scale when closed.
        Ui.Image(panel, "veil", new Vector2(40000, 40000), Vector2.Zero, Palette.VEIL, "", 0, Anchor.CENTER, true);
        var card = Ui.Card(panel, "card", new Vector2(980, 1840), _dark: true);

        // Spans x -410 to 290, which leaves 50 before the close button's left edge at 340.
        // Widening it would run into that button.
        var nick = Ui.Button(card, SideMenuNames.NICK, new Vector2(700, 110), new Vector2(-60, 810), ButtonStyle.PLAIN);
        Ui.Text(nick, SideMenuNames.NICK_TEXT, "", TypeSize.LEVEL_TITLE, Palette.TEXT_LIGHT, new Vector2(700, 110), Vector2.Zero, true,
            TextAnchor.MiddleLeft);
        Ui.RoundButton(card, SideMenuNames.CLOSE, Sprites.CLOSE, new Vector2(400, 810), 120);

        var boosters = Ui.Rect(card, SideMenuNames.BOOSTERS, new Vector2(880, 700), new Vector2(0, 390));
        var title = Ui.Rect(boosters, SideMenuNames.TITLE, new Vector2(860, 100), new Vector2(0, 295));
        Ui.TextPair(title, SideMenuNames.INFO_LOCK, ScreenTexts.BOOSTERS_LOCKED, TypeSize.SMALL, Palette.TEXT_DIM,
            new Vector2(860, 110), Vector2.Zero);
        // Sits exactly over the locked title and starts hidden; unlocking means swapping the two
        // scales.
        Ui.TextPair(title, SideMenuNames.INFO_UNLOCK, ScreenTexts.BOOSTERS, TypeSize.BODY, Palette.PRIMARY,
            new Vector2(860, 110), Vector2.Zero, true).localScale = Vector3.Zero;
        // Four boosters 140 apart, then the menu's own buttons.
        BoosterButton(boosters, SideMenuNames.ADD_CUBE, Sprites.CUBE_ADD, ScreenTexts.ADD_CUBE, 175);
        BoosterButton(boosters, SideMenuNames.REMOVE_CUBE, Sprites.CUBE_REMOVE, ScreenTexts.REMOVE_CUBE, 35);
        BoosterButton(boosters, SideMenuNames.SOLVED_MAP, Sprites.EYE, ScreenTexts.SOLVED_MAP, -105);
        BoosterButton(boosters, SideMenuNames.HINT, Sprites.BULB, ScreenTexts.HINT, -245);

        MenuButton(card, SideMenuNames.SETTINGS, Sprites.SETTINGS, ScreenTexts.SETTINGS, -100);
        MenuButton(card, SideMenuNames.BROWSER, Sprites.GRID, ScreenTexts.BROWSER, -245);
        MenuButton(card, SideMenuNames.MAIN_MENU, Sprites.HOME, ScreenTexts.MAIN_MENU, -390);
        MenuButton(card, SideMenuNames.EXIT, Sprites.EXIT, ScreenTexts.EXIT, -535);

        // Runs after the boosters and menu buttons have been added; create new buttons before it.
        Ui.OnClickAll(panel, SideMenuManager.OnClickButton);
        panel.AddComponent<SideMenuManager>();
        // Scaling to zero also hides the veil, which is far larger than the window and would
        // otherwise still cover the screen with the card moved out.
        panel.localScale = Vector3.Zero;
        return panel;
    }

    /// <summary>
    /// The padlock and the price pill take up the same space at the button's right end, and both
    /// are built at full scale; this method does not choose between them. _y is measured from the
    /// centre of the booster block, not of the card.
    /// </summary>
    private static void BoosterButton(SceneObject _parent, string _name, string _icon, Bilingual _label, float _y)
    {
        var btn = Ui.Button(_parent, _name, new Vector2(840, 124), new Vector2(0, _y), ButtonStyle.SECONDARY, _label,
            _icon, _fontSize: TypeSize.BODY);
        var lck = Ui.Icon(btn, SideMenuNames.LOCK, Sprites.PADLOCK, 64, Palette.TEXT_DIM, new Vector2(-70, 0), Anchor.RIGHT);
        // Centring the pivot makes the -70 offset run from the button's right edge to the middle
        // of the padlock. The price pill below gets the same treatment, so its centre is 110 in.
        lck.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        var coins = Ui.Rect(btn, SideMenuNames.COINS, new Vector2(190, 90), new Vector2(-110, 0), Anchor.RIGHT);
        coins.rect!.pivot = new Vector2(0.5f, 0.5f);
        Ui.Image(coins, "back", new Vector2(190, 90), Vector2.Zero, Palette.INK, "", 45);
        Ui.Icon(coins, "icon", Sprites.COIN, 60, Color.white, new Vector2(-55, 0));
        // Starts with the manager's own NO_PRICE text, so the pill shows no amount until a price
        // is written to it.
        Ui.Text(coins, SideMenuNames.PRICE, SideMenuManager.NO_PRICE, TypeSize.SMALL, Palette.PRIMARY, new Vector2(110, 80),
            new Vector2(30, 0), true);
    }

    /// <summary>
    /// _y is relative to the card's centre. Callers step by 145 for a height of 130, leaving 15
    /// between buttons; the last, at -535, ends at -600, well above the card's lower edge at -920.
    /// </summary>
    private static void MenuButton(SceneObject _parent, string _name, string _icon, Bilingual _label, float _y) =>
        Ui.Button(_parent, _name, new Vector2(760, 130), new Vector2(0, _y), ButtonStyle.SECONDARY, _label, _icon,
            _fontSize: TypeSize.BODY);
}
