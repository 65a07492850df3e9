/*
 * Checks how the command line is read, mostly by calling the parser in-process and comparing its
 * options and its error. One test runs the whole program instead, because exit code and printed
 * text exist only there.
 */
using Morvane.Desktop.Hosting;

namespace Morvane.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// A null error means the arguments are accepted. The rows sit on the edges of the ranges:
    /// levels 0 and 101 are refused while 100 passes, and 40001 squares is one too many. An empty
    /// count after "grid:" gets the grid message, not the level one.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--help" }, null)]
    [InlineData(new[] { "--server", "http://127.0.0.1:5000" }, null)]
    [InlineData(new[] { "--server", "ftp://example.org" }, "--server needs an http or https address")]
    [InlineData(new[] { "--server" }, "--server needs an http or https address")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--bench", "0" }, "--bench needs a level number from 1 to 100 or grid:N")]
    [InlineData(new[] { "--bench", "101" }, "--bench needs a level number from 1 to 100 or grid:N")]
    [InlineData(new[] { "--bench", "grid:6400" }, null)]
    [InlineData(new[] { "--bench", "grid:0" }, "--bench grid:N needs a number of squares from 1 to 40000")]
    [InlineData(new[] { "--bench", "grid:" }, "--bench grid:N needs a number of squares from 1 to 40000")]
    [InlineData(new[] { "--bench", "grid:40001" }, "--bench grid:N needs a number of squares from 1 to 40000")]
    [InlineData(new[] { "--bench", "100", "--frames", "120" }, null)]
    [InlineData(new[] { "--bench", "7", "--frames", "-3" }, "--frames needs a count from 1 to 100000")]
    [InlineData(new[] { "--smoke", "/tmp/x", "--bench", "3" }, "--smoke, --bench and --showcase cannot be combined")]
    [InlineData(new[] { "--fullscreen" }, "unknown option '--fullscreen'")]
    [InlineData(new[] { "--version" }, null)]
    [InlineData(new[] { "--write-icons" }, "--write-icons needs a folder")]
    [InlineData(new[] { "--install-desktop-entry", "--uninstall-desktop-entry" }, "--install-desktop-entry and --uninstall-desktop-entry cannot be combined")]
    public void Arguments_are_read_or_refused_with_a_reason(string[] _args, string? _error)
    {
        var (_, error) = Options.Parse(_args);
        // Compares the whole message, so rewording an error in the parser breaks its row here.
        Assert.Equal(_error, error);
    }

    [Fact]
    public void Values_land_in_their_options_and_the_server_address_ends_in_a_slash()
    {
        // The address is given without its closing slash, so the expected value shows the parser
        // adding it: "/game" becomes "/game/".
        var (o, error) = Options.Parse(new[] { "--server", "http://127.0.0.1:5000/game", "--data-dir", "/tmp/m", "--bench", "100", "--frames", "90" });
        Assert.Null(error);
        Assert.Equal("http://127.0.0.1:5000/game/", o.server);
        Assert.Equal("/tmp/m", o.dataDir);
        Assert.Equal(100, o.benchLevel);
        Assert.Equal(90, o.frames);
        // Parsed separately because --bench takes either a level or a grid, and each form fills
        // its own option.
        Assert.Equal(1600, Options.Parse(new[] { "--bench", "grid:1600" }).options.benchGrid);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_cleanly()
    {
        var (exit, output) = Support.ProgramRunner.Run(TimeSpan.FromSeconds(60), "--help");
        Assert.Equal(0, exit);
        Assert.Contains("--smoke DIR", output);
        Assert.Contains("--bench LEVEL", output);
    }
}
