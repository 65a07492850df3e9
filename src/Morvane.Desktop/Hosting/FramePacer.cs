namespace Morvane.Desktop.Hosting;

/// <summary>
/// When the game is in the background (minimised, or its window no longer in front) and how often it draws then:
/// the still frame at most IDLE_FPS times a second, sleeping the rest, so a software renderer does not take a core.
/// In front, raylib's own frame limit paces the game.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Frames a second while the game is minimised or its window is not in front.</summary>
    public const int IDLE_FPS = 10;

    private readonly IWindowState window;
    private readonly Func<double> seconds;
    private readonly Action<double> wait;
    private bool hadFocus;

    /// <param name="_seconds">a steady clock, in seconds</param>
    /// <param name="_wait">sleeps that many seconds</param>
    public FramePacer(IWindowState _window, Func<double> _seconds, Action<double> _wait)
    {
        window = _window;
        seconds = _seconds;
        wait = _wait;
    }

    /// <summary>Minimised, or (with _pauseOnFocusLoss) out of focus after having had it.</summary>
    public bool InBackground(bool _pauseOnFocusLoss)
    {
        bool focused = window.focused;
        if (focused) hadFocus = true;
        // Some displays never report focus (a bare X server): only a focus that was had can be lost.
        return window.minimised || (_pauseOnFocusLoss && hadFocus && !focused);
    }

    /// <summary>Draws the still frame, then waits out what is left of its share of a second.</summary>
    public void StillFrame(Action _draw)
    {
        double t0 = seconds();
        _draw();
        double left = 1.0 / IDLE_FPS - (seconds() - t0);
        if (left > 0) wait(left);
    }
}
