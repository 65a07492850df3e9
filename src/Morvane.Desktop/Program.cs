using Morvane.Desktop.Hosting;
using Morvane.Desktop.Modes;
using Morvane.Desktop.Services;

namespace Morvane.Desktop;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        var (options, error) = Options.Parse(args);
        if (error != null)
        {
            Console.Error.WriteLine($"morvane: {error}");
            Console.Error.WriteLine("try --help");
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(Options.USAGE);
            return 0;
        }
        if (options.showcaseDir != null) return await ShowcaseMode.RunAsync(options);
        if (options.smokeDir != null) return await SmokeTour.RunAsync(options);
        if (options.benchLevel != null) return await BenchMode.RunAsync(options);

        await using var host = new Host(options, DataFolder.Resolve(options.dataDir), true);
        host.OpenWindow(false, true);
        host.FinishStartUp();
        if (!host.quitting)
        {
            host.StartGame();
            host.RunInteractive();
        }
        host.Quit();
        return 0;
    }
}
