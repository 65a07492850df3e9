/*
 * Asks raylib afresh on each read, so nothing is cached.
 */
using Raylib_cs;

namespace Morvane.Desktop.Hosting;

internal sealed class RaylibWindowState : IWindowState
{
    public bool focused => Raylib.IsWindowFocused();
    public bool minimised => Raylib.IsWindowMinimized();
}
