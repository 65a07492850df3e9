namespace Morvane.Desktop.Rendering;

/// <summary>The look's colours that the renderer itself paints (the game names its own).</summary>
internal static class Palette
{
    public const string BACKDROP_TOP = "#2E3566";
    public const string BACKDROP_BOTTOM = "#141B34";
    public const string CARD_DARK = "#20264A";
    public const string PRIMARY = "#FFC21A";
    public const string SECONDARY = "#3B4478";
    public const string WARNING = "#FF5C7A";
    public const string BOX = "#52D4E6";
    public const string COIN_RIM = "#C98A00";
}
