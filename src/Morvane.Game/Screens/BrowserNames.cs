using System.Globalization;

namespace Morvane.Game.Screens;

/// <summary>The object names of the level browser, for its builder and its manager; the coin counter's are the
/// level screen's (<see cref="Level.LevelNames.MY_COINS"/>) and each level's stars row is
/// <see cref="BrowserManager.STARS"/> + n.</summary>
public static class BrowserNames
{
    public const string SCREEN = "browser";
    public const string SIDE_MENU = "btnSideMenu";
    public const string PAGE_TITLE = "txtPage";
    public const string PREV = "btnPrev";
    public const string NEXT = "btnNext";
    public const string MEDAL = "btnMedal";
    /// <summary>The holder of the ten pages, each holding its ten slots.</summary>
    public const string ITEMS = "items";
    /// <summary>A tile's glowing frame, and the level's number on the tile and on the padlock.</summary>
    public const string FRAME = "frame";
    public const string NUMBER = "txt";

    public static string Page(int _page) => "page_" + Of(_page);
    public static string Slot(int _level) => "slot_" + Of(_level);
    public static string Picture(int _level) => "picture_" + Of(_level);
    public static string Lock(int _level) => "lock_" + Of(_level);
    /// <summary>The level's tile, the button that opens it.</summary>
    public static string Tile(int _level) => "complete_" + Of(_level);
    public static string Save(int _level) => "save_" + Of(_level);

    private static string Of(int _n) => _n.ToString(CultureInfo.InvariantCulture);
}
