/*
 * Runs the showcase scene in a host with a throwaway data folder, saves one picture and returns 0;
 * a failure leaves as an exception, after the cleanup.
 */
using Morvane.Desktop.Hosting;
using Morvane.Engine;

namespace Morvane.Desktop.Modes;

/// <summary>--showcase DIR: the renderer's test scene, a second of it played, written as DIR/showcase.png.</summary>
internal static class ShowcaseMode
{
    public static async Task<int> RunAsync(Options _options)
    {
        var dir = Path.GetFullPath(_options.showcaseDir!);
        Directory.CreateDirectory(dir);
        var data = Path.Combine(Path.GetTempPath(), "morvane-showcase-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // The inner block disposes the host before the finally deletes its data folder.
            await using (var host = new Host(_options, data, true, false))
            {
                host.OpenWindow(true, false);
                host.FinishStartUp();
                Showcase.Register();
                SceneLoader.LoadScene(Showcase.SCENE);
                // Fixed steps make the animation's age independent of the machine's speed.
                for (int i = 0; i < 60; i++) { Engine.Input.NewFrame(); host.Frame(1f / 60, false); }
                host.Screenshot(Path.Combine(dir, "showcase.png"));
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
