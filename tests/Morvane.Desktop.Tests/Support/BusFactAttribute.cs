namespace Morvane.Desktop.Tests.Support;

/// <summary>A test that starts its own D-Bus daemon: skipped, visibly, where there is none, unless CI is set.</summary>
public sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute()
    {
        bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (!OperatingSystem.IsLinux()) Skip = "the desktop notification service is a Linux session bus service";
        else if (!FakeNotificationBus.available && !ci) Skip = "no dbus-daemon: install Debian's dbus to test desktop notifications";
    }
}
