using System.Globalization;

namespace Morvane.Game.Screens;

/// <summary>The object names of the loading and blocking overlay, for its builder and its manager.</summary>
public static class SecurityNames
{
    public const string OVERLAY = "security";
    public const string ICON = "icon";
    /// <summary>The loading panel: its percentage pair and its three staged messages.</summary>
    public const string LOADING = "loading";
    public const string PROGRESS_BAR = "progressBar";
    public const string FILL = "fillProgressBar";
    public const int STAGES = 3;
    public const string INTERNET = "internet";
    /// <summary>The no-connection card's line that the level's progress is kept.</summary>
    public const string SAVE = "save";
    public const string BAN = "ban";
    public const string MAINTENANCE = "maintenance";
    public const string VERSION = "version";
    public const string UPDATE = "btnUpdateVersion";

    public static string Stage(int _i) => "txt_" + _i.ToString(CultureInfo.InvariantCulture);
}
