namespace Morvane.Desktop.Hosting;

/// <summary>What the window says of itself each frame.</summary>
internal interface IWindowState
{
    bool focused { get; }
    bool minimised { get; }
}
