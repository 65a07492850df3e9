using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Content;
using Morvane.Game.Level;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.Shell.Ui;
using Morvane.Game.State;

namespace Morvane.Game.Scenes;

/// <summary>
/// "Browser": the page title, ten tiles in two columns of five (each level's own picture, its number, a padlock
/// when locked, a marker when progress is saved), the page arrows at the sides, the medal, the side-menu button
/// and the coins.
/// </summary>
public static class BrowserScene
{
    public static readonly Vector2 TILE = new(420, 240);
    public static readonly Vector2 PICTURE = new(300, 150);

    public static void Build()
    {
        var canvas = Ui.Canvas("Browser");
        Ui.Backdrop(canvas);
        // Over the whole window, so the side-menu button and the coins sit at its top corners; the rest is placed
        // from the centre.
        var screen = Ui.Stretch(canvas, BrowserNames.SCREEN);

        Ui.RoundButton(screen, BrowserNames.SIDE_MENU, Sprites.MENU, new Vector2(40, -40), 130, Anchor.TOP_LEFT);
        CoinCounter.Build(screen);
        Ui.TextPair(screen, BrowserNames.PAGE_TITLE, ScreenTexts.PageTitle(0), TypeSize.LEVEL_TITLE, Palette.TEXT_LIGHT,
            new Vector2(700, 110), new Vector2(0, 760), true);

        var items = Ui.StretchGroup(screen, BrowserNames.ITEMS);
        // One holder per page, so only the shown page's tiles lie under the pointer.
        for (int p = 0; p < BrowserManager.NUM_PAGES; p++)
        {
            var page = Ui.Stretch(items, BrowserNames.Page(p));
            page.localScale = Vector3.Zero;
            for (int a = 1; a <= BrowserManager.NUM_ITEMS_PER_PAGE; a++) Slot(page, p * BrowserManager.NUM_ITEMS_PER_PAGE + a);
        }

        PageHints(screen);
        Legend(screen);

        // Between the tiles' glowing frames and the sides of the phone-wide column.
        Ui.RoundButton(screen, BrowserNames.PREV, Sprites.ARROW_LEFT, new Vector2(-492, -40), 90);
        Ui.RoundButton(screen, BrowserNames.NEXT, Sprites.ARROW_RIGHT, new Vector2(492, -40), 90);
        Ui.RoundButton(screen, BrowserNames.MEDAL, Sprites.MEDAL, new Vector2(0, -870), 120, _primary: true).localScale =
            Vector3.Zero;

        foreach (var name in new[] { BrowserNames.SIDE_MENU, LevelNames.MY_COINS, BrowserNames.PREV, BrowserNames.NEXT, BrowserNames.MEDAL })
            Ui.OnClick(Required.Deep(screen, name), BrowserManager.OnClickButton);
        screen.AddComponent<BrowserManager>();
        screen.AddComponent<Controls.PanelKeys>();

        SideMenuPanel.Build();
        SettingsPanel.Build();
        SecurityPanel.Build(false);
        GameServices.AddTo();
    }

    // The browser drives its tutorial texts itself, one per page: "txt_es_" + page and "txt_en_" + page.
    private static void PageHints(SceneObject _screen)
    {
        // Room for two lines of small print, which small windows draw larger than the canvas would.
        var tutorial = Ui.Rect(_screen, "tutorial", new Vector2(960, 110), new Vector2(0, -760));
        for (int p = 0; p < ScreenTexts.PAGE_HINTS.Length; p++)
            foreach (var lang in new[] { "es", "en" })
            {
                var hint = ScreenTexts.PAGE_HINTS[p];
                var t = Ui.Text(tutorial, "txt_" + lang + "_" + p, lang == "es" ? hint.es : hint.en, TypeSize.SMALL,
                    Palette.TEXT_DIM, new Vector2(960, 110));
                t.sceneObject.AddComponent<FadeGroup>().alpha = 0f;
            }
        tutorial.AddComponent<Level.Tutorial>();
    }

    private const float STAR_SIZE = 44;

    // What the stars mean, between the page title and the tiles: three columns over the two columns of tiles, each
    // its stars centred over its words, so neither language's words run into the stars or off the grid.
    private static void Legend(SceneObject _screen)
    {
        var legend = Ui.Rect(_screen, "legend", new Vector2(870, 110), new Vector2(0, 660));
        for (int k = 1; k <= Stars.MAX; k++)
        {
            var entry = Ui.Rect(legend, "stars_" + k, new Vector2(290, 110), new Vector2((k - 2) * 290, 0));
            for (int i = 0; i < k; i++)
                Ui.Icon(entry, "star_" + (i + 1), Sprites.STAR, 30, Palette.PRIMARY, new Vector2((i - (k - 1) / 2f) * 34, 27));
            Ui.TextPair(entry, "txt", ScreenTexts.STAR_LEGEND[k - 1], TypeSize.SMALL, Palette.TEXT_DIM,
                new Vector2(290, 56), new Vector2(0, -22));
        }
    }

    /// <summary>Where slot a (0..9) of a page sits: two columns of five, top to bottom.</summary>
    public static Vector2 SlotPosition(int _slot) => new(_slot % 2 == 0 ? -225 : 225, 470 - _slot / 2 * 265);

    // One level: its tile (the button, with the glowing frame and the number), its picture, the save marker and
    // the lock, drawn in that order.
    private static void Slot(SceneObject _page, int _n)
    {
        var slot = Ui.Rect(_page, BrowserNames.Slot(_n), TILE, SlotPosition((_n - 1) % 10));
        var label = _n.ToString(System.Globalization.CultureInfo.InvariantCulture);

        // The frame lies behind the tile's face and shows as a rim around it, so its glow rings the tile.
        var tile = Ui.Button(slot, BrowserNames.Tile(_n), TILE, Vector2.Zero, ButtonStyle.PLAIN);
        Ui.Image(tile, BrowserNames.FRAME, TILE + new Vector2(22, 22), Vector2.Zero, Palette.PRIMARY.WithAlpha(BrowserManager.FRAME_REST),
            "", 44);
        Ui.Image(tile, "face", TILE, Vector2.Zero, Palette.SECONDARY, "", 34);
        Badge(tile, label, Palette.TEXT_LIGHT);
        Ui.OnClick(tile, BrowserManager.GoToLevel);

        // The browser draws some pictures larger than others; built smaller by the same amount, the larger ones
        // stay clear of the tile's edge, its number and its stars.
        LevelPicture.Build(slot, BrowserNames.Picture(_n), LevelLibrary.Get(_n), PICTURE / MathF.Max(1f, BrowserManager.PictureScale(_n)),
            new Vector2(0, 25));

        // The level's stars, bottom right; the browser lights as many as the level has earned.
        var stars = Ui.Rect(slot, BrowserManager.STARS + _n, new Vector2(150, 50), new Vector2(-16, 12), Anchor.BOTTOM_RIGHT);
        for (int k = 1; k <= Stars.MAX; k++)
            Ui.Icon(stars, BrowserManager.STAR + k, Sprites.STAR, STAR_SIZE, BrowserManager.STAR_UNEARNED,
                new Vector2(-125 + k * 50, 0));
        stars.localScale = Vector3.Zero;

        var save = Ui.Group(slot, BrowserNames.Save(_n), new Vector2(64, 64), new Vector2(-14, -14), Anchor.TOP_RIGHT);
        Ui.Image(save, "dot", new Vector2(64, 64), Vector2.Zero, Palette.PRIMARY, Sprites.CIRCLE);
        Ui.Icon(save, "icon", Sprites.PLAY, 30, Palette.PRIMARY_TEXT);
        save.localScale = Vector3.Zero;

        var lck = Ui.Group(slot, BrowserNames.Lock(_n), TILE, Vector2.Zero);
        Ui.Image(lck, "veil", TILE, Vector2.Zero, Palette.CARD_DARK.WithAlpha(0.7f), "", 34);
        Ui.Icon(lck, "icon", Sprites.PADLOCK, 90, Palette.TEXT_DIM, new Vector2(0, 15));
        Badge(lck, label, Palette.TEXT_DIM);
        lck.localScale = Vector3.Zero;
    }

    private static void Badge(SceneObject _parent, string _label, Color _color) =>
        Ui.Text(_parent, BrowserNames.NUMBER, _label, TypeSize.BODY, _color, new Vector2(130, 60), new Vector2(18, 8), true,
            TextAnchor.MiddleLeft, Anchor.BOTTOM_LEFT);
}
