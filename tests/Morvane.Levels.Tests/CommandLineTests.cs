/*
 * Calls Program.Run in-process with string writers in place of the console, so the exit code and
 * both streams can be checked together. A line that cannot be read must give 2, with the reason
 * and the usage on the error stream; a readable one gives 0 and leaves that stream empty.
 */
namespace Morvane.Levels.Tests;

public class CommandLineTests
{
    // Each of these once crashed, or ran with the word silently ignored.
    [Theory]
    [InlineData("generate --profile nope", "no profile \"nope\"")]
    [InlineData("generate --kinds yb", "unknown option --kinds")]
    [InlineData("generate --seed x", "--seed wants a whole number")]
    [InlineData("generate --count 0", "--count wants a whole number of at least 1")]
    [InlineData("generate --min 30", "--min wants a range A..B")]
    [InlineData("generate --min 40..30", "--min wants a range A..B")]
    [InlineData("generate --seconds soon", "--seconds wants a number")]
    [InlineData("generate --steps 50", "--steps goes with --climb")]
    [InlineData("generate extra", "unexpected extra")]
    [InlineData("solve", "one path wanted")]
    [InlineData("solve a b", "unexpected b")]
    [InlineData("solve content/levels --fast", "unknown option --fast")]
    [InlineData("validate", "a path wanted")]
    [InlineData("build --levels", "--levels wants a value")]
    [InlineData("build", "a path wanted")]
    [InlineData("tables --catalog x", "unknown option --catalog")]
    [InlineData("stats --paralel", "unknown option --paralel")]
    [InlineData("frobnicate", "unknown command frobnicate")]
    [InlineData("", "no command")]
    public void A_command_line_the_tool_cannot_read_exits_2_with_the_reason_and_the_usage(string _line, string _reason)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // Dropping empty entries turns the empty line into no arguments at all, not one empty
        // argument, which is how the "no command" case is reached.
        int code = Program.Run(_line.Split(' ', StringSplitOptions.RemoveEmptyEntries), output, error);

        Assert.Equal(2, code);
        Assert.Contains(_reason, error.ToString());
        Assert.Contains("usage: Morvane.Levels", error.ToString());
        // Nothing may reach the normal output, so a refused line has to be stopped before its
        // command prints anything.
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void The_usage_names_every_option_the_generator_reads()
    {
        // This list is kept by hand: a new generator option is only checked once it is added here.
        foreach (var option in new[] { "--profile", "--seed", "--count", "--seconds", "--min", "--threads", "--climb", "--steps" })
            Assert.Contains(option, Program.USAGE);
        // The parser refuses --kinds as unknown, so the usage must not offer it.
        Assert.DoesNotContain("--kinds", Program.USAGE);
    }

    [Fact]
    public void A_readable_command_line_runs_its_command()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Program.Run(["solve", ShippedLevelTheoryAttribute.PathOf(1)], output, error);

        Assert.Equal(0, code);
        Assert.Contains("total: 1 boards, 0 failed", output.ToString());
        Assert.Equal("", error.ToString());
    }
}
