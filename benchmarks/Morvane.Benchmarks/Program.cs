using BenchmarkDotNet.Running;

namespace Morvane.Benchmarks;

internal static class Program
{
    // Every benchmark class in this assembly; pick with --filter, e.g. --filter '*EngineFrame*'.
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
