using Morvane.Desktop.Hosting;
using Morvane.Desktop.Modes;
using Morvane.Desktop.Services;
using Morvane.Game.State;

namespace Morvane.Desktop;

internal static class Program
{
    /// <summary>The exit code when there is no display to open the window on.</summary>
    public const int EXIT_NO_DISPLAY = 2;
    /// <summary>The exit code when the data folder or a command's output folder cannot be made or written (the usual
    /// code for "cannot create").</summary>
    public const int EXIT_CANNOT_WRITE = 73;

    /// <summary>The exit code when another game runs with the same data folder (the usual code for "try again later").</summary>
    public const int EXIT_ALREADY_RUNNING = 75;

    private static async Task<int> Main(string[] args)
    {
        NativeHeap.LimitArenas();
        ParentConsole.Attach();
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
        if (options.version)
        {
            Console.WriteLine($"Morvane {Player.CLIENT_VERSION}");
            return 0;
        }
        // The folders a command writes into are made first: one that cannot be is said in one line.
        foreach (var (folder, what) in new[] { (options.iconsDir, "the icons"), (options.smokeDir, "the tour's pictures"), (options.showcaseDir, "the showcase picture") })
        {
            if (folder == null) continue;
            try { Directory.CreateDirectory(Path.GetFullPath(folder)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"morvane: cannot write {what} into {Path.GetFullPath(folder)}: {e.Message}");
                return EXIT_CANNOT_WRITE;
            }
        }
        if (options.iconsDir != null)
        {
            try { AppIcon.WriteFiles(Path.GetFullPath(options.iconsDir)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"morvane: cannot write the icons: {e.Message}");
                return EXIT_CANNOT_WRITE;
            }
            return 0;
        }
        if (options.installDesktopEntry || options.uninstallDesktopEntry) return DesktopEntryCommand(options.installDesktopEntry);

        // A crash on another thread still leaves its report before the runtime ends the process.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) ReportCrash(ex, options);
        };
        try
        {
            return await RunAsync(options);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"morvane: {e.Message}");
            return EXIT_NO_DISPLAY;
        }
        catch (Exception e)
        {
            ReportCrash(e, options);
            return CrashReport.EXIT_CODE;
        }
    }

    private static async Task<int> RunAsync(Options _options)
    {
        if (_options.showcaseDir != null) return await ShowcaseMode.RunAsync(_options);
        if (_options.smokeDir != null) return await SmokeTour.RunAsync(_options);
        if (_options.bench) return await BenchMode.RunAsync(_options);

        // Said before anything starts, so the one line is all a player without a data folder or a display sees.
        string data;
        try { data = DataFolder.Resolve(_options.dataDir); }
        catch (IOException e)
        {
            Console.Error.WriteLine($"morvane: {e.Message}");
            return EXIT_CANNOT_WRITE;
        }
        using var instance = InstanceLock.TryTake(data);
        if (instance == null)
        {
            Console.Error.WriteLine($"morvane: the game is already running with the data folder {data}");
            return EXIT_ALREADY_RUNNING;
        }
        var missing = DisplayProbe.Problem();
        if (missing != null) throw new NoDisplayException(missing);
        await using var host = new Host(_options, data, true);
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

    private static void ReportCrash(Exception _e, Options _options)
    {
        string fallback;
        try { fallback = DataFolder.Resolve(_options.dataDir); }
        catch (Exception) { fallback = Path.GetTempPath(); }
        var path = CrashReport.Write(_e, fallback);
        Console.Error.WriteLine($"morvane: the game stopped on an error it did not expect: {_e.GetType().Name}: {_e.Message}");
        if (path != null) Console.Error.WriteLine($"morvane: crash report written to {path}");
    }

    private static int DesktopEntryCommand(bool _install)
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("morvane: desktop entries are for Linux desktops");
            return 2;
        }
        try
        {
            var home = DataFolder.XdgDataHome(Environment.GetEnvironmentVariable, DataFolder.Home());
            var paths = _install
                ? DesktopEntry.Install(home, DesktopEntry.CurrentCommand(), AppIcon.Png(256))
                : DesktopEntry.Uninstall(home);
            foreach (var p in paths) Console.WriteLine((_install ? "wrote " : "removed ") + p);
            if (!_install && paths.Length == 0) Console.WriteLine("no desktop entry was installed");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"morvane: {e.Message}");
            return 1;
        }
    }
}
