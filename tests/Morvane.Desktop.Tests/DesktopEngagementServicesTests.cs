/*
 * Tests the desktop analytics log and the reminder schedule, both driven by clocks the tests
 * supply. Analytics runs against real files in a temporary folder, reminders against in-memory
 * storage, where a second service on the same path stands for the next start of the program. Log
 * lines are captured so that tests can count the complaints about a bad file. The last test puts
 * the reminder service under the game's own notification code.
 */
using System.Text;
using System.Text.Json;
using Morvane.Desktop.Services;
using Morvane.Engine;
using Morvane.Game.Engagement;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Desktop.Tests;

// Reads the game's log, which the world tests reset: not alongside them.
[Collection("world")]
public sealed class DesktopEngagementServicesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case its own
    /// folder and nothing is left over from the one before.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-engagement-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();

    public DesktopEngagementServicesTests()
    {
        Directory.CreateDirectory(folder);
        Log.AddSink(log);
    }

    public void Dispose()
    {
        // The log is static and outlives this instance, so the sink has to come off or later tests
        // would still write into it. A folder that fails to delete with an IOException does not
        // fail the test.
        Log.RemoveSink(log);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Marked as UTC so that ToLocalTime really converts: reminders are scheduled in local time
    /// while the service's clock runs in UTC, and the results must hold in any time zone.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);

    [Fact]
    public async Task Analytics_events_are_one_JSON_object_per_line_with_their_parameters_in_order()
    {
        // The "sub" folder does not exist yet, so the service has to create it before it can
        // write.
        var path = Path.Combine(folder, "sub", DesktopAnalyticsService.FILE_NAME);
        var sink = new DesktopAnalyticsService(path, () => T0);
        Assert.True(await sink.CheckAndFixDependenciesAsync());
        sink.LogEvent("share", new KeyValuePair<string, object>[] { new("method", "rate"), new("item_id", "settings"), new("level", -34), new("character", "Zoë \"Z\"") });
        sink.LogEvent("view_item", new KeyValuePair<string, object>[] { new("item_id", "view_signup") });

        // Read with no flush or dispose in between: an event must be in the file by the time
        // LogEvent returns.
        var lines = File.ReadAllLines(path, Encoding.UTF8);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2026-03-14T09:00:00.000Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("share", first.RootElement.GetProperty("event").GetString());
        // EnumerateObject walks the members in the order they stand in the text, which is what
        // lets the next check see their order.
        var ps = first.RootElement.GetProperty("params").EnumerateObject().ToArray();
        Assert.Equal(new[] { "method", "item_id", "level", "character" }, ps.Select(p => p.Name));
        Assert.Equal(JsonValueKind.Number, ps[2].Value.ValueKind);
        Assert.Equal(-34, ps[2].Value.GetInt32());
        Assert.Equal("Zoë \"Z\"", ps[3].Value.GetString());
    }

    [Fact]
    public void A_full_analytics_file_is_moved_aside_once_and_a_fresh_one_started()
    {
        var path = Path.Combine(folder, DesktopAnalyticsService.FILE_NAME);
        // The limit is 400 bytes. A line with this time, event and parameters takes at least 96,
        // so twelve need over 1100 and cannot all fit in two files of 400: the oldest events are
        // given up.
        var sink = new DesktopAnalyticsService(path, () => T0, 400);
        for (int i = 0; i < 12; i++) sink.LogEvent("level_start", new KeyValuePair<string, object>[] { new("level", i), new("character", "Ana") });

        Assert.True(File.Exists(path + ".1"));
        Assert.InRange(new FileInfo(path).Length, 1, 400);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 400);
        // Parse throws on a broken line, so this also shows that no event was split between the
        // two files.
        Assert.All(File.ReadAllLines(path).Concat(File.ReadAllLines(path + ".1")), l => JsonDocument.Parse(l).Dispose());
        // Level 11 is the last event logged and must be in the current file, not in the one moved
        // aside.
        Assert.Contains("\"level\":11", File.ReadAllText(path));
    }

    [Fact]
    public async Task An_unwritable_analytics_file_fails_the_set_up_and_events_are_dropped_quietly()
    {
        // An ordinary file stands where the folder should be, so the path cannot be created
        // whatever rights the user has.
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "x");
        var sink = new DesktopAnalyticsService(Path.Combine(blocker, "analytics.jsonl"), () => T0);
        Assert.False(await sink.CheckAndFixDependenciesAsync());
        sink.LogEvent("level_start", Array.Empty<KeyValuePair<string, object>>());
        sink.LogEvent("level_start", Array.Empty<KeyValuePair<string, object>>());
        // One line in total for the failed set-up and both dropped events: the failure is not
        // reported again for each event.
        Assert.Single(log.Lines, l => l.line.StartsWith("analytics file ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_reminder_schedule_outlives_the_program_and_the_newest_past_reminder_is_the_launch_intent()
    {
        var files = new MemoryFileStorage();
        var path = "/data/" + DesktopNotificationService.FILE_NAME;
        // The lambdas capture the variable, not its value, so assigning now later moves the clock.
        var now = T0;
        var first = new DesktopNotificationService(path, files, () => now);
        Assert.Null(first.GetLastIntent());
        first.Schedule("channel_2days", "t2", "x2", T0.AddDays(2).ToLocalTime());
        first.Schedule("channel_5days", "t5", "x5", T0.AddDays(5).ToLocalTime());
        first.Schedule("channel_1week", "t7", "🥺 x7", T0.AddDays(7).ToLocalTime());

        // Six days later the game starts again: the 5-day reminder is the newest one that has fired.
        now = T0.AddDays(6);
        var second = new DesktopNotificationService(path, files, () => now);
        Assert.Equal("channel_5days", second.GetLastIntent());
        // Asking for the intent removes nothing: reminders already past stay in the schedule until
        // they are cancelled.
        Assert.Equal(3, second.pending.Count);
        Assert.Equal("🥺 x7", second.pending[2].text);
        Assert.Equal(new[] { "channel_2days", "channel_5days" }, second.Due(now).Select(r => r.channel));

        second.CancelAll();
        // At day 30 all three reminders would be past, so a null intent from a new service proves
        // that the stored file was emptied, not just the list in memory.
        var third = new DesktopNotificationService(path, files, () => T0.AddDays(30));
        Assert.Null(third.GetLastIntent());
        Assert.Empty(third.pending);
    }

    // The game cancels every reminder when it starts, on its own thread: with none kept, the file is not written
    // again (a missing one stays missing); a damaged one is still replaced by an empty schedule.
    [Theory]
    [InlineData(null, null)]
    [InlineData("[ ]", "[ ]")]
    [InlineData("not json", "[]")]
    public void Cancelling_writes_the_schedule_only_when_the_file_holds_something_else(string? _before, string? _after)
    {
        var files = new MemoryFileStorage();
        var path = "/data/" + DesktopNotificationService.FILE_NAME;
        if (_before != null) files.WriteAllBytesDurably(path, Encoding.UTF8.GetBytes(_before));
        var service = new DesktopNotificationService(path, files, () => T0);
        service.CancelAll();
        var bytes = files.ReadAllBytes(path);
        // The space in "[ ]" is the marker: an empty schedule is written as "[]", so a space that
        // survives shows the file was left alone. Null stands for no file at all.
        Assert.Equal(_after, bytes == null ? null : Encoding.UTF8.GetString(bytes));
        Assert.Empty(new DesktopNotificationService(path, files, () => T0).pending);
    }

    /// <summary>
    /// One row for each kind of damage: no JSON, a missing time, an empty channel, an object in
    /// place of the list, and a time that cannot be read.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[{\"channel\":\"channel_2days\"}]")]
    [InlineData("[{\"channel\":\"\",\"fire_time\":\"2026-03-01T00:00:00.000Z\"}]")]
    [InlineData("{\"channel\":\"channel_2days\"}")]
    [InlineData("[{\"channel\":\"channel_2days\",\"fire_time\":\"yesterday\"}]")]
    public void A_damaged_schedule_is_dropped_whole(string _content)
    {
        var files = new MemoryFileStorage();
        var path = "/data/" + DesktopNotificationService.FILE_NAME;
        files.WriteAllBytesDurably(path, Encoding.UTF8.GetBytes(_content));
        var service = new DesktopNotificationService(path, files, () => T0);
        Assert.Null(service.GetLastIntent());
        Assert.Empty(service.pending);
        // Both the intent and the list were asked for above, yet the damage is logged once.
        Assert.Single(log.Lines, l => l.line.StartsWith("reminder schedule ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_on_the_desktop_service_reports_the_opening_reminder_then_cancels_everything()
    {
        using var h = new GameHarness();
        var path = "/data/" + DesktopNotificationService.FILE_NAME;
        var leaving = new DesktopNotificationService(path, h.files, () => T0);
        // The game reaches notifications through this static slot, so it must be filled before
        // InitNotifications runs.
        Morvane.Engine.Platform.Services.notifications = leaving;
        Player.maxLevel = 12;
        Player.lang = "en";
        h.clock.Now = T0.ToLocalTime();
        NotificationsManager.InitNotifications();
        Assert.Equal(5, leaving.pending.Count);

        // Back after eight days: started from the 1-week reminder.
        Morvane.Engine.Platform.Services.notifications = new DesktopNotificationService(path, h.files, () => T0.AddDays(8));
        new SceneObject("NotificationsManager").AddComponent<NotificationsManager>();
        // The intent is worked out from the stored schedule, so the game has to read it before it
        // cancels; the other order would leave nothing to report.
        Assert.Equal("channel_1week", NotificationsManager.lastIntent);
        Assert.Empty(new DesktopNotificationService(path, h.files, () => T0.AddDays(8)).pending);
    }
}
