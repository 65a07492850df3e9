using Morvane.Server.Settings;
using Morvane.Server.Tests.Support;

namespace Morvane.Server.Tests;

/// <summary>What an operator changes on a running server through the admin command line and the settings file.</summary>
public sealed class OperatorTests
{
    private static async Task<(int Code, string Output, string Error)> Admin(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await Program.RunAsync(["admin", .. args], output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>The running server looks at its settings file again once a second has passed: the hand-moved clock
    /// passes it, and the next request reads the file.</summary>
    private static Task<Answer> AfterReread(ManualClock clock, Func<Task<Answer>> post)
    {
        clock.Advance(TimeSpan.FromSeconds(1.1));
        return post();
    }

    private static async Task<(TestHost Host, ManualClock Clock)> StartWithClock()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.Zero));
        return (await TestHost.StartAsync(Backend.Sqlite, o => o.TimeProvider = clock), clock);
    }

    [Fact]
    public async Task Maintenance_closes_every_script_until_it_is_switched_off()
    {
        var (host, clock) = await StartWithClock();
        await using var _ = host;
        var s = await host.Client.LoginAsync();
        var settings = host.Options.SettingsPath!;

        Assert.Equal(0, (await Admin("maintenance", "on", "--settings", settings)).Code);
        var closed = await AfterReread(clock, () => host.Client.LoginAnswerAsync(s.Uid));
        Assert.Equal("{\"response\":\"MAINTENANCE\"}", closed.Body);
        Assert.Equal("MAINTENANCE", (await host.Client.TryLevelAsync(s, 1)).Response);

        Assert.Equal(0, (await Admin("maintenance", "off", "--settings", settings)).Code);
        var open = await AfterReread(clock, () => host.Client.LoginAnswerAsync(s.Uid));
        open.AssertOk();
    }

    [Fact]
    public async Task The_minimum_version_and_links_follow_the_settings_file_and_a_broken_edit_is_ignored()
    {
        var (host, clock) = await StartWithClock();
        await using var _ = host;
        var settings = host.Options.SettingsPath!;
        Assert.Equal(0, (await Admin("min-version", "2.10.0", "--settings", settings)).Code);
        var uid = "dev-" + Guid.NewGuid().ToString("N");
        var login = await AfterReread(clock, () => host.Client.LoginAnswerAsync(uid));
        Assert.Equal("2.10.0", login.Text("server", "min_version"));
        Assert.NotEqual(0, (await Admin("min-version", "2.x", "--settings", settings)).Code);

        File.WriteAllText(settings, """{"min_version":"3.0.0","urls":{"web":"https://example.org/m","php":"https://game.example.org/s/"}}""");
        login = await AfterReread(clock, () => host.Client.LoginAnswerAsync(uid));
        Assert.Equal("3.0.0", login.Text("server", "min_version"));
        Assert.Equal("https://example.org/m", login.Json!["urls"]![0]!["web"]!.GetValue<string>());
        Assert.Equal("https://game.example.org/s/", login.Json!["urls"]![2]!["php"]!.GetValue<string>());

        File.WriteAllText(settings, """{"min_version": 3, "maintenance": "yes""");
        (await AfterReread(clock, () => host.Client.LoginAnswerAsync(uid))).AssertOk();
        Assert.Equal("3.0.0", (await host.Client.LoginAnswerAsync(uid)).Text("server", "min_version"));
        Assert.Contains(host.Logs.Lines, l => l.Contains("rejected, keeping the previous settings", StringComparison.Ordinal));
    }

    [Fact]
    public void A_settings_file_holding_every_setting_reads_and_what_the_server_writes_reads_back()
    {
        var read = ServerSettings.Parse("""
            {"maintenance": true, "min_version": "2.4.0", "session_idle_minutes": 45, "min_seconds_per_move": 0.5,
             "urls": {"web": "https://morvane.example/w"}}
            """);
        Assert.Equal((true, "2.4.0", 45, 0.5), (read.Maintenance, read.MinVersion, read.SessionIdleMinutes, read.MinSecondsPerMove));
        Assert.Equal("https://morvane.example/w", read.Urls["web"]);

        var again = ServerSettings.Parse(read.ToJson());
        Assert.Equal((read.Maintenance, read.MinVersion, read.SessionIdleMinutes, read.MinSecondsPerMove),
            (again.Maintenance, again.MinVersion, again.SessionIdleMinutes, again.MinSecondsPerMove));
        Assert.Equal(read.Urls, again.Urls);
    }

    [Theory]
    [InlineData("""{"maintenace": true}""")]
    [InlineData("""{"maintenance": true, "Maintenance": false}""")]
    [InlineData("""{"maintenance": false, "maintenance": true}""")]
    [InlineData("""{"urls": {"web": "https://morvane.example/a", "web": "https://morvane.example/b"}}""")]
    [InlineData("""{"urls": {"web": "javascript:alert(1)"}}""")]
    [InlineData("""{"urls": {"php": "/scripts/"}}""")]
    [InlineData("""{"urls": {"privacy": "ftp://morvane.example/privacy"}}""")]
    [InlineData("""{"urls": {"instagram": "morvane.example/insta"}}""")]
    [InlineData("""{"urls": {"web": "https://morvane.example/a b"}}""")]
    public async Task A_settings_file_with_a_mistake_is_logged_as_an_error_and_the_last_good_settings_stay(string broken)
    {
        Assert.Throws<FormatException>(() => ServerSettings.Parse(broken));
        var (host, clock) = await StartWithClock();
        await using var _ = host;
        var settings = host.Options.SettingsPath!;
        File.WriteAllText(settings, """{"min_version":"2.4.0","urls":{"web":"https://morvane.example/good"}}""");
        var uid = "dev-" + Guid.NewGuid().ToString("N");
        Assert.Equal("2.4.0", (await AfterReread(clock, () => host.Client.LoginAnswerAsync(uid))).Text("server", "min_version"));

        File.WriteAllText(settings, broken);
        File.SetLastWriteTimeUtc(settings, DateTime.UtcNow.AddSeconds(5));
        var login = (await AfterReread(clock, () => host.Client.LoginAnswerAsync(uid))).AssertOk();
        Assert.Contains(host.Logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("keeping the previous settings", StringComparison.Ordinal));
        Assert.Equal("2.4.0", login.Text("server", "min_version"));
        Assert.Equal("https://morvane.example/good", login.Json!["urls"]![0]!["web"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_banned_player_is_told_at_login_and_refused_everywhere_else()
    {
        await using var host = (await TestHost.StartAsync(Backend.Sqlite))!;
        var s = await host.Client.LoginAsync();
        Assert.Equal(0, (await Admin("ban", s.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--db", host.Options.SqlitePath)).Code);

        Assert.Equal("BANNED", (await host.Client.TryLevelAsync(s, 1)).Response);
        var login = (await host.Client.LoginAnswerAsync(s.Uid)).AssertOk();
        Assert.Equal(1, login.Int("player", "ban"));
        var banned = s with { Token = login.Text("player", "hash_session") };
        Assert.Equal("BANNED", (await host.Client.GetDailyLevelAsync(banned)).Response);

        Assert.Equal(0, (await Admin("unban", $"{s.Id}", "--db", host.Options.SqlitePath)).Code);
        (await host.Client.TryLevelAsync(banned, 1)).AssertOk();
        Assert.Equal(1, (await Admin("ban", "999999", "--db", host.Options.SqlitePath)).Code);
    }

    [Fact]
    public async Task A_clean_up_order_reaches_the_next_fresh_login_once()
    {
        await using var host = (await TestHost.StartAsync(Backend.Sqlite))!;
        var s = await host.Client.LoginAsync();
        Assert.Equal(0, (await Admin("reboot", $"{s.Id}", "-666", "--db", host.Options.SqlitePath)).Code);
        Assert.NotEqual(0, (await Admin("reboot", $"{s.Id}", "101", "--db", host.Options.SqlitePath)).Code);

        // A renewing login (the game coming back from a pause) reads only the token, so the order waits.
        var renewing = (await host.Client.LoginAnswerAsync(s.Uid, s.Id, s.Token)).AssertOk();
        Assert.Equal(0, renewing.Int("player", "reboot_level"));
        Assert.Equal(-666, (await host.Client.LoginAnswerAsync(s.Uid)).AssertOk().Int("player", "reboot_level"));
        Assert.Equal(0, (await host.Client.LoginAnswerAsync(s.Uid)).AssertOk().Int("player", "reboot_level"));
    }

    [Fact]
    public async Task The_audit_command_reports_a_clean_ledger()
    {
        await using var host = (await TestHost.StartAsync(Backend.Sqlite))!;
        var s = await host.Client.LoginAsync();
        await host.Client.PlayThroughAsync(s, 1, 3);
        var audit = await Admin("audit", "--db", host.Options.SqlitePath);
        Assert.Equal(0, audit.Code);
        Assert.Contains("every balance matches", audit.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("frobnicate")]
    [InlineData("ban")]
    [InlineData("ban", "x")]
    [InlineData("maintenance", "maybe")]
    public async Task Unknown_or_incomplete_admin_commands_fail_without_touching_anything(params string[] words)
    {
        var folder = Path.Combine(Path.GetTempPath(), "morvane-admin-" + Guid.NewGuid().ToString("N"));
        var settings = Path.Combine(folder, "settings.json");
        var result = await Admin([.. words, "--settings", settings, "--db", Path.Combine(folder, "s.db")]);
        Assert.NotEqual(0, result.Code);
        Assert.False(File.Exists(settings));
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
