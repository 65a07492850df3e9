/*
 * Starts a virtual X display, a window manager on it and then the game, and drives the game's
 * window with xdotool. The order matters: the display's number is needed by the programs after it,
 * and the window manager must be ready before any window request. The game's printed lines are
 * gathered in the background, and two of them tell the test that it has paused and resumed. Every
 * process goes through Start, which records it so that Dispose can end it whatever the test's
 * outcome.
 */
using System.Diagnostics;
using Morvane.Desktop.Tests.Support;

namespace Morvane.Desktop.Tests;

/// <summary>The real game's window, minimised and brought back through a window manager on a display of its own.</summary>
public sealed class MinimisedWindowTests : IDisposable
{
    /// <summary>
    /// Bounds each wait on its own, not the test as a whole.
    /// </summary>
    private static readonly TimeSpan LIMIT = TimeSpan.FromSeconds(60);
    private readonly string dir = Directory.CreateTempSubdirectory("morvane-minimise").FullName;
    private readonly List<Process> started = new();

    public void Dispose()
    {
        // Last started, first ended, so the programs on the display go before the display itself.
        // Kill(true) takes their child processes too, and the directory is deleted only
        // afterwards, since the game keeps its data there.
        foreach (var p in Enumerable.Reverse(started))
        {
            if (!p.HasExited) p.Kill(true);
            p.Dispose();
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Arguments go in one by one through ArgumentList and need no quoting. A null _display leaves
    /// the inherited DISPLAY as it is. A caller that asks for the output has to read it, or the
    /// program may block on a full pipe.
    /// </summary>
    private Process Start(string _program, IEnumerable<string> _args, string? _display, bool _readOutput = false)
    {
        var psi = new ProcessStartInfo(_program) { UseShellExecute = false, RedirectStandardOutput = _readOutput, RedirectStandardError = _readOutput };
        foreach (var a in _args) psi.ArgumentList.Add(a);
        if (_display != null) psi.Environment["DISPLAY"] = _display;
        // Without this a program started from a Wayland session could open its window there and
        // not on the test's X display.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var p = Process.Start(psi)!;
        started.Add(p);
        return p;
    }

    /// <summary>
    /// Printed by the command openbox runs at startup, and read from openbox's own output, which
    /// that command inherits.
    /// </summary>
    private const string WM_READY = "window-manager-ready";

    private static async Task WaitForLineAsync(StreamReader _output, string _line)
    {
        // A null line means the output has closed, so a program that ends early fails at once and
        // does not use up the time limit.
        while (await _output.ReadLineAsync() is { } line)
            if (line.Trim() == _line) return;
        throw new InvalidOperationException($"the output ended before \"{_line}\"");
    }

    private async Task<string> XdotoolAsync(string _display, params string[] _args)
    {
        var p = Start("xdotool", _args, _display, true);
        // Reading starts before the wait for the exit, so xdotool can't block on a full pipe.
        var output = p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(LIMIT);
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', _args)}: {p.ExitCode} {await p.StandardError.ReadToEndAsync()}");
        return (await output).Trim();
    }

    [WindowManagerFact]
    public async Task Minimised_the_game_pauses_and_brought_back_it_resumes()
    {
        // Xvfb names its display once it listens
        var xvfb = Start("Xvfb", new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }, null, true);
        var number = await xvfb.StandardOutput.ReadLineAsync().WaitAsync(LIMIT);
        Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb named no display");
        var display = ":" + number!.Trim();
        // The game's window is worked through the window manager, so it has to be managing the display first: a
        // request made before it took over is lost, and the wait for it never ends.
        var openbox = Start("openbox", new[] { "--startup", "echo " + WM_READY }, display, true);
        // Nobody looks at these lines, but they are drained so that openbox never stalls on a full
        // error pipe.
        _ = openbox.StandardError.ReadToEndAsync();
        await WaitForLineAsync(openbox.StandardOutput, WM_READY).WaitAsync(LIMIT);

        var lines = new List<string>();
        // The keys are the ends of the lines to wait for. Continuations run asynchronously so that
        // the rest of the test does not run on the thread that delivers the game's output.
        var seen = new Dictionary<string, TaskCompletionSource>
        {
            ["app paused"] = new(TaskCreationOptions.RunContinuationsAsynchronously),
            ["app resumed"] = new(TaskCreationOptions.RunContinuationsAsynchronously),
        };
        var game = Start("dotnet", new[] { Path.Combine(AppContext.BaseDirectory, "Morvane.dll"), "--data-dir", Path.Combine(dir, "data") }, display, true);
        // Called for both streams, possibly at the same time, hence the lock on the list. The
        // dictionary is only read, and TrySetResult accepts a repeated line. A null marks the end
        // of a stream.
        void Read(string? _line)
        {
            if (_line == null) return;
            lock (lines) lines.Add(_line);
            foreach (var (text, tcs) in seen) if (_line.EndsWith(text, StringComparison.Ordinal)) tcs.TrySetResult();
        }
        game.OutputDataReceived += (_, e) => Read(e.Data);
        game.ErrorDataReceived += (_, e) => Read(e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        string Said() { lock (lines) return string.Join('\n', lines); }

        // --sync waits until a window with exactly this name exists; if several ids are printed,
        // the first is used.
        var window = (await XdotoolAsync(display, "search", "--sync", "--name", "^Morvane$")).Split('\n')[0];
        await XdotoolAsync(display, "windowactivate", "--sync", window);
        await XdotoolAsync(display, "windowminimize", "--sync", window);
        // The continuation turns a timeout into a failure that shows everything the game has
        // printed.
        await seen["app paused"].Task.WaitAsync(LIMIT).ContinueWith(t => Assert.True(t.IsCompletedSuccessfully, "no pause when minimised:\n" + Said()));
        // A game that has died would not be paused, so it must still be running.
        Assert.False(game.HasExited, Said());

        await XdotoolAsync(display, "windowactivate", "--sync", window);
        await seen["app resumed"].Task.WaitAsync(LIMIT).ContinueWith(t => Assert.True(t.IsCompletedSuccessfully, "no resume when brought back:\n" + Said()));

        // and it still closes as it should
        Start("kill", new[] { "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, null).WaitForExit();
        await game.WaitForExitAsync().WaitAsync(LIMIT);
        // Zero shows that the game handled the signal and ended by itself; a process killed by
        // SIGTERM would report another code.
        Assert.True(game.ExitCode == 0, Said());
    }
}
