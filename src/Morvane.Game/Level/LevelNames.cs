namespace Morvane.Game.Level;

/// <summary>The object names of the level screen (top bar, bottom bar, rotate control, small print), for the level
/// scene that builds it and the managers that find its parts.</summary>
public static class LevelNames
{
    public const string CANVAS = "Canvas";
    public const string SCREEN = "level";
    /// <summary>The object of the level, moves, keyboard and stuck managers, a child of the screen.</summary>
    public const string MANAGERS = "LevelManager";
    public const string SIDE_MENU = "btnSideMenu";
    public const string TXT_LEVEL = "txtLevel";
    public const string TXT_MOVES = "txtMoves";
    public const string TUTORIAL = "tutorial";
    /// <summary>Inside a tutorial text (a text without words has none) and inside the round banner.</summary>
    public const string TUTORIAL_CARD = "card";
    /// <summary>The round banner inside text 0 of each language, on the levels that open a round.</summary>
    public const string TXT_ROUND = "txtRound";
    public const string UNDO = "btnUndo";
    public const string RETRY = "btnRetry";
    /// <summary>The halo behind undo and retry while the way out is through them.</summary>
    public const string STUCK_GLOW = "stuckGlow";
    public const string STUCK_SIGNAL = "stuckSignal";
    public const string ROTATE = "rotateMap";
    public const string KNOB = "joystick";
    public const string KEY_HINTS = "txtKeys";
    public const string BOOSTERS = "boosters";

    /// <summary>The coin counter, here and in the browser, and its parts.</summary>
    public const string MY_COINS = "btnMyCoins";
    public const string COINS_TXT = "txt";
    public const string COINS_ICON = "icon";
    public const string COINS_BLINK = "blink";
    /// <summary>The floating change; only the level screen's counter has it.</summary>
    public const string COINS_ANIM = "txtAnim";

    /// <summary>Tutorial text _n of language _lang ("es" or "en"): "txt_es_0", "txt_en_3"…</summary>
    public static string TutorialText(string _lang, int _n) =>
        "txt_" + _lang + "_" + _n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
