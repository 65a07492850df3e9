/*
 * Holds one static slot per outside service, empty until the host assigns its property. Reading a
 * property returns the slot's object, or throws through Missing while the slot is null, so a
 * forgotten install shows up at the first use and not at startup. Assigning again replaces the
 * earlier implementation for later reads.
 */
namespace Morvane.Engine.Platform;

/// <summary>
/// Where the game reaches the outside world. The host (desktop program or test harness) installs one
/// implementation of each before the first scene.
/// </summary>
public static class Services
{
    private static IDevice? deviceV;
    private static IClock? clockV;
    private static IHttpService? httpV;
    private static IPreferences? preferencesV;
    private static IAnalyticsService? analyticsV;
    private static INotificationService? notificationsV;
    private static IShareService? shareV;
    private static IFileStorage? filesV;

    /// <summary>
    /// The nameof text ends up in the exception, so renaming a property keeps its message in step.
    /// </summary>
    public static IDevice device { get => deviceV ?? throw Missing(nameof(device)); set => deviceV = value; }
    public static IClock clock { get => clockV ?? throw Missing(nameof(clock)); set => clockV = value; }
    public static IHttpService http { get => httpV ?? throw Missing(nameof(http)); set => httpV = value; }
    public static IPreferences preferences { get => preferencesV ?? throw Missing(nameof(preferences)); set => preferencesV = value; }
    public static IAnalyticsService analytics { get => analyticsV ?? throw Missing(nameof(analytics)); set => analyticsV = value; }
    public static INotificationService notifications { get => notificationsV ?? throw Missing(nameof(notifications)); set => notificationsV = value; }
    public static IShareService share { get => shareV ?? throw Missing(nameof(share)); set => shareV = value; }
    public static IFileStorage files { get => filesV ?? throw Missing(nameof(files)); set => filesV = value; }

    /// <summary>
    /// Builds the exception and leaves the throwing to the getter; reading clock too early gives
    /// "no clock service installed".
    /// </summary>
    private static InvalidOperationException Missing(string _name) => new($"no {_name} service installed");
}
