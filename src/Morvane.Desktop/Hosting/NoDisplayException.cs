namespace Morvane.Desktop.Hosting;

/// <summary>The window could not open because there is no display to open it on.</summary>
internal sealed class NoDisplayException : Exception
{
    public NoDisplayException(string _message) : base(_message) { }
}
