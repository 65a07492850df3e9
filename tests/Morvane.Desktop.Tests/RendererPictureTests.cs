using Morvane.Desktop.Tests.Support;

namespace Morvane.Desktop.Tests;

/// <summary>The renderer's own test scene, drawn in a real window and read back from its PNG.</summary>
public class RendererPictureTests
{
    [DisplayFact]
    public void Showcase_shows_every_cube_colour_the_card_and_text_at_the_window_size()
    {
        var dir = Directory.CreateTempSubdirectory("morvane-showcase-test").FullName;
        try
        {
            var (exit, output) = ProgramRunner.Run(TimeSpan.FromSeconds(90), "--showcase", dir);
            Assert.True(exit == 0, output);
            var png = Png.Read(Path.Combine(dir, "showcase.png"));
            Assert.Equal((1280, 720), (png.width, png.height));
            Assert.True(png.DistinctColours() > 200, "the picture is nearly flat");
            // yellow, purple and green player cubes, cyan boxes, the primary button, the dark card
            foreach (var hex in new[] { "#FFC21A", "#8C5CF6", "#25B466", "#52D4E6", "#5E6680", "#D5DAE4" })
                Assert.True(png.CountShadesOf(hex) > 300, $"no {hex} cube faces in the picture");
            // the backdrop's night blue at the bottom corner
            var (r, g, b) = png.At(2, 717);
            Assert.True(b > r && b > g && b < 140, $"backdrop at the bottom is ({r},{g},{b})");
        }
        finally { Directory.Delete(dir, true); }
    }
}
