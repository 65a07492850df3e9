/*
 * Covers the way from command line words to server options, and the program's exit codes.
 * Arguments.Parse reads the words and ToOptions turns them into typed options; either step may
 * refuse bad input with a FormatException. The last tests go through Program.RunAsync with
 * captured writers, where bad storage options must become exit code 2 and one line of error text.
 */
namespace Morvane.Server.Tests;

public sealed class ArgumentsTests
{
    [Fact]
    public void Server_options_come_from_the_command_line()
    {
        // Both spellings are covered, a value as the next word and one joined by an equals sign.
        var args = Arguments.Parse(["--urls", "http://127.0.0.1:5080", "--db", "/tmp/s.db", "--daily=/tmp/pool", "--idle-minutes", "45", "--trusted-proxies", "10.0.0.1, ::1", "--public-url", "https://play.example/m"]);
        var options = args.ToOptions();
        Assert.Equal("http://127.0.0.1:5080", options.Urls);
        Assert.Equal("/tmp/s.db", options.SqlitePath);
        Assert.Null(options.PostgresConnectionString);
        // No settings path is given: it is derived from the database's folder, so /tmp/s.db leads
        // to /tmp/server-settings.json.
        Assert.Equal("/tmp/server-settings.json", options.SettingsPath);
        Assert.Equal("/tmp/pool", options.DailyFolder);
        Assert.Equal(TimeSpan.FromMinutes(45), options.SessionIdleExpiry);
        Assert.Equal(["10.0.0.1", "::1"], options.TrustedProxies.Select(a => a.ToString()));
        // The public address gains a closing slash, so "/m" is kept as a folder when relative
        // addresses are resolved against it.
        Assert.Equal("https://play.example/m/", options.PublicAddress?.AbsoluteUri);
        Assert.Empty(args.Positional);
    }

    /// <summary>
    /// In order: an unknown name, a missing value, two sources for one setting, a host name among
    /// the proxy addresses, a scheme other than http or https, no scheme, and a query string.
    /// </summary>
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

    /// <summary>
    /// Zero is refused like text that is no number, so the idle time has to be above zero.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("soon")]
    public void A_bad_idle_time_is_refused(string minutes) =>
        Assert.Throws<FormatException>(() => Arguments.Parse(["--idle-minutes", minutes]).ToOptions());

    // Each once ended in a stack trace, or (a missing folder) in a new empty game.
    [Theory]
    [InlineData("--db", "")]
    [InlineData("--db", "   ")]
    [InlineData("--db", "/no/such/folder/morvane.db")]
    [InlineData("--db", "/tmp")]
    [InlineData("--pg", "Host=127.0.0.1;Port=fifty")]
    [InlineData("--pg", "this is not a connection string")]
    [InlineData("--pg", "Password=hunter2;;=;")]
    [InlineData("--pg", "Username=morvane")]
    [InlineData("--pg-file", "/no/such/file")]
    [InlineData("admin", "audit", "--db", "")]
    public async Task Bad_storage_options_end_with_one_line_and_code_2(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(2, await Program.RunAsync(args, output, error));
        var line = Assert.Single(error.ToString().TrimEnd('\n').Split('\n'));
        // " at " is how a .NET stack trace introduces each frame, so its absence shows that no
        // trace was printed.
        Assert.DoesNotContain(" at ", line, StringComparison.Ordinal);
        // The password in one of the broken connection strings must not be echoed back in the
        // error.
        Assert.DoesNotContain("hunter2", line, StringComparison.Ordinal);
        Assert.Equal("", output.ToString());
        // A mistyped database path must not create its folder.
        Assert.False(Directory.Exists("/no/such/folder"));
    }

    [Fact]
    public async Task Help_prints_the_usage()
    {
        var output = new StringWriter();
        Assert.Equal(0, await Program.RunAsync(["--help"], output, TextWriter.Null));
        Assert.Contains("admin maintenance on|off", output.ToString(), StringComparison.Ordinal);
    }
}
