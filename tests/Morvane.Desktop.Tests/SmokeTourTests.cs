using System.Text.RegularExpressions;
using Morvane.Desktop.Tests.Support;

namespace Morvane.Desktop.Tests;

/// <summary>The real game driven through its screens by the program's smoke tour, every picture read back.</summary>
public class SmokeTourTests
{
    [DisplayFact]
    public void Every_step_of_the_tour_is_reached_and_its_picture_shows_the_screen()
    {
        var dir = Directory.CreateTempSubdirectory("morvane-smoke-test").FullName;
        try
        {
            var (exit, output) = ProgramRunner.Run(TimeSpan.FromMinutes(4), "--smoke", dir);
            Assert.True(exit == 0, output);
            // Every screen of the tour exists in the game now: none may be passed over.
            Assert.DoesNotContain("not built yet", output);
            var shots = Directory.GetFiles(dir, "*.png").OrderBy(f => f, StringComparer.Ordinal).ToList();
            Assert.Equal(36, shots.Count);
            foreach (var file in shots)
            {
                var name = Path.GetFileNameWithoutExtension(file);
                var png = Png.Read(file);
                // The steps shown in other windows name the window's size ("stuck_signal_720x1280").
                var size = Regex.Match(name, @"_(\d+)x(\d+)$");
                var window = size.Success ? (int.Parse(size.Groups[1].Value), int.Parse(size.Groups[2].Value)) : (1280, 720);
                Assert.True((png.width, png.height) == window, $"{name} is {png.width}×{png.height}");
                Assert.True(png.DistinctColours() > 40, $"{name} is nearly one flat colour");
                if (name.Contains("level", StringComparison.Ordinal))
                {
                    // a board: grey floor tops and a player cube
                    Assert.True(png.CountShadesOf("#D5DAE4") > 500, $"{name} shows no grey floor");
                    Assert.True(png.CountShadesOf("#FFC21A") + png.CountShadesOf("#8C5CF6") + png.CountShadesOf("#25B466") > 200, $"{name} shows no player cube");
                }
                else if (name.EndsWith("hidden_cube_silhouette", StringComparison.Ordinal))
                {
                    // The yellow cube stands behind a wall of bluish blocks: any yellow in the board's middle is
                    // its silhouette showing through the wall.
                    int yellowish = 0;
                    for (int y = 120; y < 600; y++)
                        for (int x = 320; x < 960; x++)
                        {
                            var (r, g, b) = png.At(x, y);
                            if (r > b + 40 && g > b + 20) yellowish++;
                        }
                    Assert.True(yellowish > 1500, $"{name}: the covered yellow cube shows through in {yellowish} pixels");
                }
                else Assert.True(TextPixels(png) > 120, $"{name} shows no text");
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Sharp steps between a bright pixel and its neighbour: the edges of letters (and a few of shapes).</summary>
    private static int TextPixels(Png _png)
    {
        int n = 0;
        for (int y = 1; y < _png.height - 1; y++)
            for (int x = 1; x < _png.width - 1; x++)
            {
                var (r, g, b) = _png.At(x, y);
                var (r2, g2, b2) = _png.At(x + 1, y);
                int l = r + g + b, l2 = r2 + g2 + b2;
                if (Math.Max(l, l2) > 500 && Math.Abs(l - l2) > 150) n++;
            }
        return n;
    }
}
