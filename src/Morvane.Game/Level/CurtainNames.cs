namespace Morvane.Game.Level;

/// <summary>The object names of the completion curtain and the backdrop, for the level scene that builds them and
/// the managers that find their parts.</summary>
public static class CurtainNames
{
    public const string CANVAS = "CompleteCanvas";
    public const string BACKGROUND = "background";
    public const string COMPLETE = "complete";
    public const string TXT_TITLE = "txtTitle";
    public const string TXT_NICK = "txtNick";
    public const string TXT_RECORD = "txtRecord";
    public const string TXT_NEW_RECORD = "txtNewRecord";
    public const string BUTTONS = "buttons";
    public const string NEXT_LEVEL = "btnNextLevel";
    public const string MEDAL = "btnMedal";
    public const string RETRY = "btnRetry";
    public const string BROWSER = "btnBrowser";
    /// <summary>The daily level's way on, and its countdown to the next daily level.</summary>
    public const string CONTINUE_MAX_LEVEL = "btnContinueMaxLevel";
    public const string NEXT_DAILY = "nextDaily";
    public const string TIMER = "timer";
    /// <summary>The soft glow behind the way on.</summary>
    public const string GLOW = "bg";
    public const string COINS = "coins";
    public const string TXT_COIN = "txtCoin";
    public const string TXT_COINS = "txtCoins";
    public const string MESSAGE = "message";
    public const string RATE_US = "btnRateUs";

    /// <summary>The backdrop's particles, "particle_0" on.</summary>
    public const string BACK_CANVAS = "BackCanvas";
    public const string PARTICLES = "particles";
    public const string PARTICLE = "particle_";
}
