using Morvane.Desktop.Hosting;

namespace Morvane.Desktop.Tests;

/// <summary>The host's pacing in the background, on a stand-in window and a clock that only moves when told.</summary>
public sealed class FramePacerTests
{
    private sealed class FakeWindow : IWindowState
    {
        public bool focused { get; set; }
        public bool minimised { get; set; }
    }

    private sealed class Clock
    {
        public double now;
    }

    [Theory]
    // how the game went to the background, and what a still frame costs to draw (a software renderer is slow)
    [InlineData(true, 0.0)]
    [InlineData(true, 0.004)]
    [InlineData(false, 0.03)]
    [InlineData(false, 0.099)]
    [InlineData(false, 0.25)]
    public void In_the_background_the_game_draws_at_most_ten_frames_a_second_and_keeps_drawing(bool _minimised, double _drawSeconds)
    {
        var window = new FakeWindow { focused = true };
        var clock = new Clock();
        var pacer = new FramePacer(window, () => clock.now, s => clock.now += s);
        Assert.False(pacer.InBackground(true));

        window.focused = false;
        window.minimised = _minimised;
        const int SECONDS = 6;
        var frames = new int[SECONDS];
        while (clock.now < SECONDS)
        {
            Assert.True(pacer.InBackground(true));
            pacer.StillFrame(() =>
            {
                frames[(int)clock.now]++;
                clock.now += _drawSeconds;
            });
            // the rest of the loop: input, the reminders' poll
            clock.now += 0.0002;
        }
        // the window stays alive: as many still frames as fit, never more than ten
        int least = (int)(1 / Math.Max(1.0 / FramePacer.IDLE_FPS, _drawSeconds + 0.0002)) - 1;
        Assert.All(frames, f => Assert.InRange(f, least, FramePacer.IDLE_FPS));
    }

    [Theory]
    // focus through time (F focused, U unfocused, M minimised), whether focus loss pauses, and what each step reads
    [InlineData("FUF", true, "-B-")]
    [InlineData("FUF", false, "---")]
    [InlineData("UUU", true, "---")]   // a display that never reports focus
    [InlineData("UMU", true, "-B-")]
    [InlineData("FMUF", false, "-B--")]
    public void The_game_is_in_the_background_when_minimised_or_when_the_focus_it_had_is_gone(string _steps, bool _pauseOnFocusLoss, string _expected)
    {
        var window = new FakeWindow();
        var pacer = new FramePacer(window, () => 0, _ => throw new InvalidOperationException("nothing waits here"));
        var read = string.Concat(_steps.Select(step =>
        {
            window.focused = step == 'F';
            window.minimised = step == 'M';
            return pacer.InBackground(_pauseOnFocusLoss) ? 'B' : '-';
        }));
        Assert.Equal(_expected, read);
    }
}
