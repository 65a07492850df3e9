namespace Morvane.Server.Tests;

public sealed class ArgumentsTests
{
    [Fact]
    public void Server_options_come_from_the_command_line()
    {
        var args = Arguments.Parse(["--urls", "http://127.0.0.1:5080", "--db", "/tmp/m/s.db", "--daily=/tmp/pool", "--idle-minutes", "45", "--trusted-proxies", "10.0.0.1, ::1", "--public-url", "https://play.example/m"]);
        var options = args.ToOptions();
        Assert.Equal("http://127.0.0.1:5080", options.Urls);
        Assert.Equal("/tmp/m/s.db", options.SqlitePath);
        Assert.Null(options.PostgresConnectionString);
        Assert.Equal("/tmp/m/server-settings.json", options.SettingsPath);
        Assert.Equal("/tmp/pool", options.DailyFolder);
        Assert.Equal(TimeSpan.FromMinutes(45), options.SessionIdleExpiry);
        Assert.Equal(["10.0.0.1", "::1"], options.TrustedProxies.Select(a => a.ToString()));
        Assert.Equal("https://play.example/m/", options.PublicAddress?.AbsoluteUri);
        Assert.Empty(args.Positional);
    }

    [Theory]
    [InlineData("--nope", "1")]
    [InlineData("--db")]
    [InlineData("--pg", "a", "--pg-file", "b")]
    [InlineData("--trusted-proxies", "10.0.0.1,gateway")]
    [InlineData("--public-url", "ftp://play.example/")]
    [InlineData("--public-url", "play.example/m")]
    [InlineData("--public-url", "https://play.example/?x=1")]
    public void Unknown_or_incomplete_options_are_refused(params string[] args) =>
        Assert.Throws<FormatException>(() => Arguments.Parse(args).ToOptions());

    [Theory]
    [InlineData("0")]
    [InlineData("soon")]
    public void A_bad_idle_time_is_refused(string minutes) =>
        Assert.Throws<FormatException>(() => Arguments.Parse(["--idle-minutes", minutes]).ToOptions());

    [Fact]
    public async Task Help_prints_the_usage()
    {
        var output = new StringWriter();
        Assert.Equal(0, await Program.RunAsync(["--help"], output, TextWriter.Null));
        Assert.Contains("admin maintenance on|off", output.ToString(), StringComparison.Ordinal);
    }
}
