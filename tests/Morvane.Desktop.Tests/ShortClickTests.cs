/*
 * Sends fake mouse events through the X server to a raylib window and checks what the game's input
 * layer reports for them. An event travels from the XTest call to the server, is polled by raylib
 * when a frame ends, and is then passed by InputBackend.Feed to Engine.Input, where the assertions
 * read it. Nothing arrives without a call to Frame, so the test decides which events share a
 * frame. Engine.Input is static, and is therefore reset before the first click and again at the
 * end.
 */
using System.Runtime.InteropServices;
using Morvane.Desktop.Input;
using Morvane.Desktop.Tests.Support;
using Raylib_cs;

namespace Morvane.Desktop.Tests;

/// <summary>
/// Tests in this collection do not run in parallel with others, because the raylib window, the
/// pointer and Engine.Input are shared by the whole process or display.
/// </summary>
[CollectionDefinition(nameof(OwnWindow), DisableParallelization = true)]
public sealed class OwnWindow { }

/// <summary>A click whose press and release reach the window between two frames, as a touchpad's tap does, sent
/// through the X server's test extension to a real raylib window.</summary>
[Collection(nameof(OwnWindow))]
public sealed class ShortClickTests
{
    [DisplayFact]
    public void A_click_shorter_than_a_frame_reaches_the_game_as_a_press_and_a_release_in_one_frame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 240, "short click");
        // A connection of the test's own, apart from raylib's; a null name means the display given
        // by DISPLAY.
        var x = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            Frames(5);
            var at = Raylib.GetWindowPosition();
            // Coordinates are those of the screen, so the window's position is added: (160, 120)
            // is the middle of the 320 by 240 window. Xlib buffers requests, and XSync sends them
            // and waits until the server has handled them.
            XTestFakeMotionEvent(x, -1, (int)at.X + 160, (int)at.Y + 120, 0);
            XSync(x, false);
            // Until the window has the pointer (and the focus a click needs).
            Assert.True(FramesUntil(() => Raylib.GetMousePosition().X is > 100 and < 220), "the pointer never came over the window");
            Engine.Input.Reset();

            // No frame runs between press and release, so both are waiting when raylib next polls.
            // Its polled state then ends as "up", the same as before the click, and a comparison
            // of states alone would miss it.
            XTestFakeButtonEvent(x, 1, true, 0);
            XTestFakeButtonEvent(x, 1, false, 0);
            XSync(x, false);
            bool seen = FramesUntil(() => Engine.Input.GetMouseButtonDown(0));
            Assert.True(seen, $"the click never reached the game (focused {Raylib.IsWindowFocused()}, mouse {Raylib.GetMousePosition()})");
            // FramesUntil stopped on the frame that showed the press, so this still reads that
            // same frame.
            Assert.True(Engine.Input.GetMouseButtonUp(0), "its release was not in the same frame");
            Assert.False(Engine.Input.GetMouseButton(0));
            // Each click counts once, and a click held over several frames is raylib's alone: one press, one release.
            Frames(3);
            Assert.False(Engine.Input.GetMouseButtonDown(0));
            XTestFakeButtonEvent(x, 1, true, 0);
            XSync(x, false);
            Assert.True(FramesUntil(() => Engine.Input.GetMouseButton(0)), "the held button never reached the game");
            // The press that ended the wait above is already counted, hence one. The release is
            // counted from zero, frame by frame.
            int downs = 1, ups = 0;
            Frames(3);
            XTestFakeButtonEvent(x, 1, false, 0);
            XSync(x, false);
            Assert.True(FramesUntil(() =>
            {
                // Counting comes before the exit test, so the frame that ends the wait is counted
                // too.
                if (Engine.Input.GetMouseButtonDown(0)) downs++;
                if (Engine.Input.GetMouseButtonUp(0)) ups++;
                return !Engine.Input.GetMouseButton(0);
            }), "the release never reached the game");
            // Five more frames would show a late second press or release.
            for (int i = 0; i < 5; i++)
            {
                Frame();
                if (Engine.Input.GetMouseButtonDown(0)) downs++;
                if (Engine.Input.GetMouseButtonUp(0)) ups++;
            }
            Assert.Equal((1, 1), (downs, ups));
        }
        finally
        {
            XCloseDisplay(x);
            Raylib.CloseWindow();
            Engine.Input.Reset();
        }
    }

    private static void Frames(int _n)
    {
        for (int i = 0; i < _n; i++) Frame();
    }

    /// <summary>
    /// EndDrawing polls the window's events, so Feed has to follow it to pass on this frame's input
    /// and not the previous one's.
    /// </summary>
    private static void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
        InputBackend.Feed();
    }

    /// <summary>Frames until the condition holds after one, at most two seconds of them.</summary>
    private static bool FramesUntil(Func<bool> _condition)
    {
        var end = DateTime.UtcNow.AddSeconds(2);
        while (DateTime.UtcNow < end)
        {
            Frame();
            if (_condition()) return true;
        }
        return false;
    }

    /// <summary>
    /// The signatures follow 64-bit Linux, where C's unsigned long has 64 bits (ulong); a C# bool
    /// is marshalled as four bytes, the size of Xlib's Bool.
    /// </summary>
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr _name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr _display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr _display, bool _discard);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr _display, uint _button, bool _press, ulong _delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr _display, int _screen, int _x, int _y, ulong _delay);
}
