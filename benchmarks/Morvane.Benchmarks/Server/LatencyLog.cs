/*
 * Collects raw Stopwatch ticks from concurrent players in an unordered bag and sorts a copy
 * whenever a percentile is asked for.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Morvane.Benchmarks.Server;

/// <summary>Latencies of one kind of request, gathered from many players at once.</summary>
internal sealed class LatencyLog
{
    private readonly ConcurrentBag<long> ticks = [];

    public int Count => ticks.Count;

    public void Add(long elapsedTicks) => ticks.Add(elapsedTicks);

    public double PercentileMs(double p)
    {
        var sorted = ticks.ToArray();
        if (sorted.Length == 0)
            return 0;
        Array.Sort(sorted);
        // Nearest rank: p = 50 over 5 samples gives ceil(2.5) - 1 = 2, the third smallest.
        var index = Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index] * 1000.0 / Stopwatch.Frequency;
    }
}
