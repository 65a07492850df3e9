namespace Morvane.Game.Screens;

/// <summary>The object names of the main menu, for its builder and its manager; the social row is the settings'
/// one (<see cref="SettingsNames.FACEBOOK"/>...).</summary>
public static class MainMenuNames
{
    public const string MENU = "menu";
    /// <summary>The greeting: a backing panel and the text pair holder.</summary>
    public const string NICK = "btnNick";
    public const string NICK_BACK = "btn";
    public const string NICK_TEXT = "txt";
    public const string PLAY = "btnPlay";
    /// <summary>The daily button's faces: "enabled" (playable) and "disabled" with its lock or its countdown.</summary>
    public const string DAILY = "btnDaily";
    public const string ENABLED = "enabled";
    public const string DISABLED = "disabled";
    public const string LOCK = "lock";
    public const string TIMER = "timer";
    public const string SETTINGS = "btnSettings";
    public const string MEDAL = "btnMedal";
    public const string EXIT = "btnExit";
}
