namespace Morvane.Server.Tests.Support;

/// <summary>A test that needs a Linux named pipe: skipped, visibly, elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs a Linux named pipe";
    }
}
