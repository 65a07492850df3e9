using Morvane.Engine;

namespace Morvane.Game.Shell.Ui;

/// <summary>
/// The procedural icons the desktop renderer draws for <see cref="Image.sprite"/>. An icon fills the image's
/// rectangle (kept square and centred), is drawn in the image's colour and fades with it; an unknown name draws
/// the plain shape.
/// </summary>
public static class Sprites
{
    // shapes
    public const string CIRCLE = "circle";
    /// <summary>A soft round halo, brightest in the middle (glows behind buttons and frames).</summary>
    public const string GLOW = "glow";
    public const string RING = "ring";
    public const string TRIANGLE = "triangle";
    public const string DIAMOND = "diamond";
    public const string STAR = "star";

    // game
    /// <summary>Three stacked cubes, yellow on cyan on grey (its own colours; the image colour tints its alpha only).</summary>
    public const string EMBLEM = "emblem";
    /// <summary>A coin: a disc with a darker rim (its own colours unless the image is tinted away from white).</summary>
    public const string COIN = "coin";
    public const string PADLOCK = "padlock";
    public const string PADLOCK_OPEN = "padlock_open";
    public const string MEDAL = "medal";
    public const string CALENDAR = "calendar";
    public const string CLOCK = "clock";
    public const string CUBE = "cube";
    public const string CUBE_ADD = "cube_add";
    public const string CUBE_REMOVE = "cube_remove";
    public const string EYE = "eye";
    /// <summary>A light bulb: the hint.</summary>
    public const string BULB = "bulb";

    // controls
    public const string PLAY = "play";
    public const string ARROW_LEFT = "arrow_left";
    public const string ARROW_RIGHT = "arrow_right";
    public const string ARROW_UP = "arrow_up";
    public const string ARROW_DOWN = "arrow_down";
    public const string CLOSE = "close";
    public const string CHECK = "check";
    public const string MENU = "menu";
    public const string HOME = "home";
    public const string GRID = "grid";
    public const string SETTINGS = "settings";
    public const string EXIT = "exit";
    public const string UNDO = "undo";
    public const string RETRY = "retry";
    public const string ROTATE = "rotate";
    public const string SEARCH = "search";
    public const string SHARE = "share";
    public const string SPEAKER = "speaker";
    public const string SPEAKER_OFF = "speaker_off";
    public const string MUSIC = "music";
    public const string INFO = "info";

    // blocking screens
    public const string NO_CONNECTION = "no_connection";
    public const string BAN = "ban";
    public const string MAINTENANCE = "maintenance";
    public const string UPDATE = "update";
    public const string WARNING = "warning";

    /// <summary>Every name above, for the renderer's own checks and for tests.</summary>
    public static readonly string[] All =
    {
        CIRCLE, GLOW, RING, TRIANGLE, DIAMOND, STAR, EMBLEM, COIN, PADLOCK, PADLOCK_OPEN, MEDAL, CALENDAR, CLOCK, CUBE,
        CUBE_ADD, CUBE_REMOVE, EYE, PLAY, ARROW_LEFT, ARROW_RIGHT, ARROW_UP, ARROW_DOWN, CLOSE, CHECK, MENU, HOME, GRID,
        SETTINGS, EXIT, UNDO, RETRY, ROTATE, SEARCH, SHARE, SPEAKER, SPEAKER_OFF, MUSIC, INFO, NO_CONNECTION, BAN,
        MAINTENANCE, UPDATE, WARNING,
    };
}
