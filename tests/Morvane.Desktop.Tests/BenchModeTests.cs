using Morvane.Desktop.Tests.Support;

namespace Morvane.Desktop.Tests;

/// <summary>The bench mode runs end to end and reports every figure (their values are for people to judge).</summary>
public class BenchModeTests
{
    [DisplayFact]
    public void Bench_prints_every_figure_as_a_number_for_a_level_and_a_flat_board()
    {
        // the level screen's title names the level drawn (in either language); a flat board is no level and has none
        foreach (var (arg, scene, cubes, titles) in new[]
        {
            ("1", "Level_1", (int?)null, new[] { "LEVEL 1", "NIVEL 1" }),
            ("12", "Level_12", null, new[] { "LEVEL 12", "NIVEL 12" }),
            ("grid:100", "BenchGrid", 101, new[] { "" }),
        })
        {
            var (exit, output) = ProgramRunner.Run(TimeSpan.FromMinutes(3), "--bench", arg, "--frames", "70");
            Assert.True(exit == 0, output);
            var values = output.Split('\n').Select(l => l.Trim().Split('=', 2)).Where(p => p.Length == 2)
                .ToDictionary(p => p[0], p => p[1]);
            foreach (var key in new[] { "baseline_ms", "game_ms", "ratio", "p95_ms", "alloc_bytes_per_frame", "first_frame_ms", "first_level_frame_ms", "peak_rss_mb" })
            {
                Assert.True(values.ContainsKey(key), $"no {key} in:\n{output}");
                Assert.True(double.TryParse(values[key], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v >= 0, $"{key}={values[key]}");
            }
            Assert.Equal(scene, values["scene"]);
            Assert.Contains(values["title"], titles);
            Assert.Equal("piece", values["slide"]);
            // the baseline draws the board's own cubes: on the flat board, its squares and the one player cube
            if (cubes != null) Assert.Equal(cubes.ToString(), values["cubes"]);
        }
    }
}
