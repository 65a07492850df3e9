using Microsoft.Extensions.Logging;
using Morvane.Server.Protocol;

namespace Morvane.Server.Tests;

public sealed class LoggingTests
{
    [Fact]
    public void Console_lines_carry_an_exception_as_kind_and_message_only()
    {
        var output = new StringWriter();
        using var provider = new OneLineConsoleLogger(output);
        Exception fault;
        try
        {
            throw new InvalidOperationException("disk\nfull");
        }
        catch (InvalidOperationException e)
        {
            fault = e;
        }
        provider.CreateLogger("Test").LogError(fault, "Saving {What} failed", "player\r\n7");

        var lines = output.ToString().TrimEnd('\n').Split('\n');
        var line = Assert.Single(lines);
        Assert.Contains("fail Test: Saving player  7 failed (InvalidOperationException: disk full)", line, StringComparison.Ordinal);
        Assert.DoesNotContain(" at ", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("TryLevel1: x 7 0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef 3", "TryLevel1: x 7 **** 3")]
    [InlineData("a\u0000b\u2028c", "a b c")]
    [InlineData("nick \u202Egnp.exe\u202C ok", "nick  gnp.exe  ok")]
    [InlineData("\u2066x\u2069\u200F\u061C", " x   ")]
    [InlineData("", "")]
    public void Outside_text_is_cleaned_for_the_log(string text, string expected) =>
        Assert.Equal(expected, LogText.Clean(text));

    [Fact]
    public void Long_reports_are_cut()
    {
        var cleaned = LogText.Clean(new string('z', 10_000));
        Assert.Equal(LogText.MaxLength + 1, cleaned.Length);
        Assert.EndsWith("…", cleaned, StringComparison.Ordinal);
    }
}
