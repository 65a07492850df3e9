using BenchmarkDotNet.Running;

namespace Morvane.Benchmarks;

internal static class Program
{
    // Every benchmark class in this assembly; pick with --filter, e.g. --filter '*EngineFrame*'.
    // "load" runs the game server under simulated players instead: load [--players N] [--seconds S] [--pg CONNECTION].
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "load")
            return Server.ServerLoad.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
