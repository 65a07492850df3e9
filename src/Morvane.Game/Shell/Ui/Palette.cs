using Morvane.Engine;

namespace Morvane.Game.Shell.Ui;

/// <summary>The game's colours, one place for every screen and the board.</summary>
public static class Palette
{
    public static readonly Color BACKDROP_BOTTOM = Color.FromHex("#141B34");
    public static readonly Color BACKDROP_TOP = Color.FromHex("#2E3566");

    public static readonly Color CARD_LIGHT = Color.FromHex("#FFFFFF", 0.96f);
    /// <summary>A light card as it reads over the dimmed night backdrop, but opaque: for dialogs over busy screens,
    /// where the 4 % that shows through draws ghosts of the widgets behind. Not pure white, so white knobs still
    /// stand out on it.</summary>
    public static readonly Color CARD_LIGHT_SOLID = Color.FromHex("#F4F5F8");
    /// <summary>The face of a text field.</summary>
    public static readonly Color FIELD = Color.FromHex("#EEF0F6");
    /// <summary>The dark card made opaque in the shade it takes over the backdrop: for cards over the board.</summary>
    public static readonly Color CARD_DARK_SOLID = Color.FromHex("#1F2549");
    public static readonly Color CARD_DARK = Color.FromHex("#20264A", 0.94f);
    /// <summary>Ink on light cards and on primary buttons.</summary>
    public static readonly Color INK = Color.FromHex("#20264A");
    /// <summary>Quieter ink for hints on light cards.</summary>
    public static readonly Color INK_SOFT = Color.FromHex("#5E6680");
    public static readonly Color TEXT_LIGHT = Color.white;
    /// <summary>Quieter text on dark backgrounds.</summary>
    public static readonly Color TEXT_DIM = Color.FromHex("#B9C0DD");

    public static readonly Color PRIMARY = Color.FromHex("#FFC21A");
    public static readonly Color PRIMARY_TEXT = Color.FromHex("#20264A");
    public static readonly Color SECONDARY = Color.FromHex("#3B4478");
    public static readonly Color SECONDARY_TEXT = Color.white;

    public static readonly Color COIN = Color.FromHex("#FFC21A");
    public static readonly Color COIN_RIM = Color.FromHex("#C98A00");
    public static readonly Color WARNING = Color.FromHex("#FF5C7A");
    public static readonly Color OK = Color.FromHex("#25B466");

    /// <summary>A dim veil laid over the screen under a dialog.</summary>
    public static readonly Color VEIL = Color.FromHex("#0B0F22", 0.6f);

    // Board colours, also used by the browser's level pictures.
    public static readonly Color FLOOR_GREY = Color.FromHex("#D5DAE4");
    public static readonly Color FLOOR_GREEN = Color.FromHex("#8FE3B4");
    public static readonly Color BLOCK = Color.FromHex("#5E6680");
    public static readonly Color LIFT = Color.FromHex("#F2B950");
    public static readonly Color LIFT_GLOW = Color.FromHex("#FFE7A8");
    public static readonly Color PLATFORM = Color.FromHex("#8DA6CC");
    public static readonly Color GOAL_YELLOW = Color.FromHex("#FFD23F");
    public static readonly Color GOAL_PURPLE = Color.FromHex("#B58CFF");
    public static readonly Color GOAL_GREEN = Color.FromHex("#5BD88F");
    public static readonly Color CUBE_YELLOW = Color.FromHex("#FFC21A");
    public static readonly Color CUBE_PURPLE = Color.FromHex("#8C5CF6");
    public static readonly Color CUBE_GREEN = Color.FromHex("#25B466");
    public static readonly Color BOX = Color.FromHex("#52D4E6");
    public static readonly Color EDGE = Color.FromHex("#1F2440", 0.45f);
}
