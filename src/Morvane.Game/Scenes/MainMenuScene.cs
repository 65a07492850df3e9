/*
 * Assembles the main menu as a tree of UI objects and then attaches the components that run it.
 * Build lays out the menu's own children, hooks their clicks to MainMenuManager.OnClickButton,
 * adds the manager and key handling, and last builds the sign-up, settings and security panels.
 * Elements that are not wanted at first are still created, but at zero scale, so showing one means
 * scaling it up rather than building it.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.Shell.Ui;

namespace Morvane.Game.Scenes;

/// <summary>
/// "MainMenu": the greeting, the title over a slowly turning board, play, the daily level, the round buttons
/// (settings, medal, exit) and the three social letters; with the sign-up dialog, the settings panel and the
/// loading overlay over it.
/// </summary>
public static class MainMenuScene
{
    public static void Build()
    {
        var canvas = Ui.Canvas("MainMenu");
        Ui.Backdrop(canvas);
        var menu = Ui.Rect(canvas, MainMenuNames.MENU, new Vector2(1080, 1920));

        var nick = Ui.Button(menu, MainMenuNames.NICK, new Vector2(820, 100), new Vector2(0, 760), ButtonStyle.PLAIN);
        Ui.Panel(nick, MainMenuNames.NICK_BACK, new Vector2(820, 100), Vector2.Zero, Palette.SECONDARY, 50);
        Ui.TextPair(nick, MainMenuNames.NICK_TEXT, "", "", TypeSize.BODY, Palette.TEXT_LIGHT, new Vector2(800, 90), Vector2.Zero, true);

        Ui.Text(menu, "txtTitle", "Morvane", 150, Palette.TEXT_LIGHT, new Vector2(1000, 190), new Vector2(0, 590), true);
        Ui.TextPair(menu, "txtTagline", ScreenTexts.TAGLINE, TypeSize.BODY, Palette.TEXT_DIM, new Vector2(900, 70),
            new Vector2(0, 480));
        var board = LevelPicture.Build(menu, "decoration", LevelPicture.Sample(), new Vector2(330, 330),
            new Vector2(0, 170));
        // Spin goes on the board object alone, so the title and buttons around it stay still.
        board.AddComponent<Spin>();

        Ui.Button(menu, MainMenuNames.PLAY, new Vector2(660, 170), new Vector2(0, -150), ButtonStyle.PRIMARY, ScreenTexts.PLAY,
            Sprites.PLAY);
        DailyButton(menu, new Vector2(0, -350));

        var row = Ui.Rect(menu, "row", new Vector2(700, 150), new Vector2(0, -580));
        row.AddComponent<RowLayout>();
        Ui.RoundButton(row, MainMenuNames.SETTINGS, Sprites.SETTINGS, new Vector2(-230, 0));
        // The medal starts at zero scale: it exists in the row from the start but is not seen
        // until its scale is raised.
        Ui.RoundButton(row, MainMenuNames.MEDAL, Sprites.MEDAL, Vector2.Zero, _primary: true).localScale = Vector3.Zero;
        Ui.RoundButton(row, MainMenuNames.EXIT, Sprites.EXIT, new Vector2(230, 0));
        SettingsPanel.SocialRow(menu, new Vector2(0, -820), 110);

        // Comes after the last button is added to the menu; keep new buttons above this call. The
        // social letters made here therefore report to MainMenuManager, while those in the
        // settings panel report to SettingsManager.
        Ui.OnClickAll(menu, MainMenuManager.OnClickButton);
        menu.AddComponent<MainMenuManager>();
        menu.AddComponent<Controls.PanelKeys>();

        SignUpPanel.Build();
        SettingsPanel.Build();
        // True leaves the overlay at full scale, so the scene opens behind the loading screen,
        // whose sorting order of 50 also puts it over the settings panel's 25.
        SecurityPanel.Build(true);
        GameServices.AddTo();
    }

    // The daily button's two faces: "enabled" (playable) and "disabled" with its lock or its countdown.
    private static void DailyButton(SceneObject _parent, Vector2 _pos)
    {
        // Shared by the button, both faces, the lock and the timer, so offsets inside them are
        // measured from the same centre.
        var size = new Vector2(660, 140);
        var daily = Ui.Button(_parent, MainMenuNames.DAILY, size, _pos, ButtonStyle.SECONDARY);

        var enabled = Ui.Rect(daily, MainMenuNames.ENABLED, size);
        Ui.Icon(enabled, "icon", Sprites.CALENDAR, 70, Palette.PRIMARY, new Vector2(-250, 0));
        Ui.TextPair(enabled, "txt", ScreenTexts.DAILY, TypeSize.BUTTON, Palette.SECONDARY_TEXT, new Vector2(480, 120),
            new Vector2(40, 0), true);
        // The playable face starts hidden and the disabled one visible, so the button first
        // appears as not playable.
        enabled.localScale = Vector3.Zero;

        // Locked or counting down, the button still says what it is: its name over the lock's or the clock's line.
        var disabled = Ui.Rect(daily, MainMenuNames.DISABLED, size);
        var lck = Ui.Rect(disabled, MainMenuNames.LOCK, size);
        Ui.Icon(lck, "icon", Sprites.PADLOCK, 64, Palette.TEXT_DIM, new Vector2(-250, 0));
        Ui.TextPair(lck, "name", ScreenTexts.DAILY, TypeSize.BODY, Palette.SECONDARY_TEXT, new Vector2(480, 60),
            new Vector2(40, 30), true);
        Ui.TextPair(lck, "txt", ScreenTexts.DAILY_LOCKED, TypeSize.SMALL, Palette.TEXT_DIM, new Vector2(480, 58),
            new Vector2(40, -34), true);
        var timer = Ui.Rect(disabled, MainMenuNames.TIMER, size);
        Ui.Icon(timer, "icon", Sprites.CLOCK, 64, Palette.TEXT_DIM, new Vector2(-250, 0));
        Ui.TextPair(timer, "name", ScreenTexts.DAILY, TypeSize.BODY, Palette.SECONDARY_TEXT, new Vector2(480, 60),
            new Vector2(40, 30), true);
        // The clock's line sits below the name: at y -34 and 58 high it spans -63 to -5, while the
        // name at y 30 spans 0 to 60.
        Ui.AddPairAt(timer, ScreenTexts.DAILY_TIMER, TypeSize.SMALL, Palette.TEXT_DIM, new Vector2(480, 58),
            new Vector2(40, -34), true);
        // Within the disabled face the lock shows first. Going to the countdown takes two changes:
        // hide the lock and scale this up.
        timer.localScale = Vector3.Zero;
    }
}
