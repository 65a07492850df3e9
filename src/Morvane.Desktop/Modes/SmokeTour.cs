using System.Diagnostics;
using System.Numerics;
using Morvane.Desktop.Hosting;
using Morvane.Engine;

namespace Morvane.Desktop.Modes;

/// <summary>
/// --smoke DIR: the real game driven by scripted input in fixed frames, with a fresh data folder and the embedded
/// server; one PNG per step. A step whose scene the game does not have yet is reported as not built and passed
/// over; any other step that is not reached fails the tour, naming the step.
/// </summary>
internal sealed class SmokeTour
{
    private const float FRAME = 1f / 60f;

    private sealed class StepFailed : Exception
    {
        public StepFailed(string _message) : base(_message) { }
    }

    private readonly Host host;
    private readonly string dir;
    private readonly Queue<Action> queued = new();
    private int stepNumber;

    private SmokeTour(Host _host, string _dir)
    {
        host = _host;
        dir = _dir;
    }

    public static async Task<int> RunAsync(Options _options)
    {
        var dir = Path.GetFullPath(_options.smokeDir!);
        Directory.CreateDirectory(dir);
        var data = Path.Combine(Path.GetTempPath(), "morvane-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        int exit;
        try
        {
            await using var host = new Host(_options, data, true);
            host.OpenWindow(true, false);
            if (!host.FinishStartUp())
            {
                Console.Error.WriteLine("smoke: step 'start' failed: the built-in game server did not start");
                return 1;
            }
            host.StartGame();
            var tour = new SmokeTour(host, dir);
            exit = tour.Run();
            host.Quit();
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return exit;
    }

    private int Run()
    {
        string step = "";
        try
        {
            foreach (var (name, scene, action) in Steps())
            {
                step = name;
                if (scene != null && !SceneCatalog.Contains(scene))
                {
                    Console.WriteLine($"smoke: step '{name}' not built yet (no scene \"{scene}\")");
                    continue;
                }
                action();
                Shot(name);
                Console.WriteLine($"smoke: step '{name}' ok");
            }
            return 0;
        }
        catch (Exception e)
        {
            Shot(step + "_failed");
            Console.Error.WriteLine($"smoke: step '{step}' failed: {e.Message}");
            return 1;
        }
    }

    private IEnumerable<(string name, string? scene, Action action)> Steps()
    {
        yield return ("logo", "Logo", () =>
        {
            Until(() => SceneLoader.activeSceneName == "Logo", 5, "the logo scene");
            RunFor(1.6f);
        });
    }

    // ---- driving ----

    private void Frame()
    {
        Engine.Input.NewFrame();
        while (queued.Count > 0) queued.Dequeue()();
        host.Frame(FRAME, Time.frameCount % 15 == 0);
    }

    private void RunFor(float _seconds)
    {
        int n = (int)MathF.Ceiling(_seconds / FRAME);
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Frames until the condition holds; background answers get real time to arrive.</summary>
    private void Until(Func<bool> _condition, float _seconds, string _what)
    {
        var wall = Stopwatch.StartNew();
        double end = Time.time + _seconds;
        while (!_condition())
        {
            if (Time.time > end && wall.Elapsed.TotalSeconds > _seconds)
                throw new StepFailed($"{_what} not reached within {_seconds} s");
            Frame();
            if (Time.time > end) Thread.Sleep(5);
        }
    }

    private void Tap(Vector2 _screen)
    {
        queued.Enqueue(() => Engine.Input.SetPointerPosition(_screen));
        Frame();
        queued.Enqueue(() => Engine.Input.PressButton(0));
        Frame();
        queued.Enqueue(() => Engine.Input.ReleaseButton(0));
        Frame();
    }

    private void Shot(string _name)
    {
        stepNumber++;
        host.Screenshot(Path.Combine(dir, $"{stepNumber:00}_{_name}.png"));
    }
}
