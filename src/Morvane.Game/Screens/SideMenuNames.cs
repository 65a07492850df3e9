namespace Morvane.Game.Screens;

/// <summary>The object names of the side menu, for its builder and its manager.</summary>
public static class SideMenuNames
{
    public const string PANEL = "sideMenu";
    public const string NICK = "btnNick";
    public const string NICK_TEXT = "txtNick";
    public const string CLOSE = "btnClose";
    /// <summary>The boosters' holder, its title (one line while they are locked, another once they are not) and
    /// the four boosters.</summary>
    public const string BOOSTERS = "boosters";
    public const string TITLE = "title";
    public const string INFO_LOCK = "txtInfoLock";
    public const string INFO_UNLOCK = "txtInfoUnlock";
    public const string ADD_CUBE = "btnAddCube";
    public const string REMOVE_CUBE = "btnRemoveCube";
    public const string SOLVED_MAP = "btnSolvedMap";
    public const string HINT = "btnHint";
    /// <summary>Each booster's padlock and its price tag with the figure.</summary>
    public const string LOCK = "lock";
    public const string COINS = "coins";
    public const string PRICE = "txtCoins";
    public const string SETTINGS = "btnSettings";
    public const string BROWSER = "btnBrowser";
    public const string MAIN_MENU = "btnMainMenu";
    public const string EXIT = "btnExit";
}
