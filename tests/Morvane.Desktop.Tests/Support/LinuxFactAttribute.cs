namespace Morvane.Desktop.Tests.Support;

/// <summary>A test of Linux's own file system: skipped, visibly, elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "a Linux file system test";
    }
}
