namespace Morvane.Desktop.Tests.Support;

/// <summary>A test that runs real programs through /bin/sh: skipped, visibly, where there is none, unless CI is set.</summary>
public sealed class ShellFactAttribute : FactAttribute
{
    public ShellFactAttribute()
    {
        bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (!File.Exists("/bin/sh") && !ci) Skip = "no /bin/sh to run programs with";
    }
}
