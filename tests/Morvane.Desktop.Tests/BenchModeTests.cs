using Morvane.Desktop.Tests.Support;

namespace Morvane.Desktop.Tests;

/// <summary>The bench mode runs end to end and reports every figure (their values are for people to judge).</summary>
public class BenchModeTests
{
    [DisplayFact]
    public void Bench_prints_every_figure_as_a_number()
    {
        var (exit, output) = ProgramRunner.Run(TimeSpan.FromMinutes(3), "--bench", "1", "--frames", "70");
        Assert.True(exit == 0, output);
        var values = output.Split('\n').Select(l => l.Trim().Split('=', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => p[1]);
        foreach (var key in new[] { "baseline_ms", "game_ms", "ratio", "p95_ms", "alloc_bytes_per_frame", "first_frame_ms", "peak_rss_mb" })
        {
            Assert.True(values.ContainsKey(key), $"no {key} in:\n{output}");
            Assert.True(double.TryParse(values[key], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v >= 0, $"{key}={values[key]}");
        }
        Assert.Equal("Level_1", values["scene"]);
        Assert.Equal("piece", values["slide"]);
    }
}
