using Morvane.Desktop.Services;
using Morvane.Desktop.Services.Reminders;
using Morvane.Desktop.Tests.Support;
using Morvane.Engine;

namespace Morvane.Desktop.Tests;

/// <summary>Reminders shown on the desktop while the game waits in the background, against a stand-in notification service.
/// Alone, after the others: it reads the process's one log, which the in-process game tests reset.</summary>
[Collection("world")]
public sealed class ReminderDeskTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("morvane-reminders").FullName;
    private static readonly DateTime LEFT = new(2026, 12, 20, 18, 0, 0, DateTimeKind.Utc);

    public void Dispose() => Directory.Delete(dir, true);

    private sealed class Lines : ILogSink
    {
        public readonly List<string> lines = new();
        public void Write(LogLevel _level, string _line) { lock (lines) lines.Add(_line); }
        public int Count(string _part) { lock (lines) return lines.Count(l => l.Contains(_part, StringComparison.Ordinal)); }
    }

    private DesktopNotificationService Schedule(params (string channel, string title, string text, int days)[] _reminders)
    {
        var s = new DesktopNotificationService(Path.Combine(dir, Guid.NewGuid().ToString("N") + ".json"), new DesktopFileStorage(), () => LEFT);
        foreach (var r in _reminders) s.Schedule(r.channel, r.title, r.text, LEFT.AddDays(r.days));
        return s;
    }

    [BusFact]
    public async Task A_reminder_due_in_the_background_is_shown_once_and_its_click_is_the_channel_that_brought_the_player_back()
    {
        await using var bus = await FakeNotificationBus.StartAsync();
        await bus.ServeNotificationsAsync();
        var now = LEFT;
        var schedule = Schedule(("channel_2days", "Morvane te invita a jugar", "🤓 ¿Te atreves con el nivel 12?", 2),
            ("channel_5days", "Morvane te desafía al RETO DIARIO", "📌 Recuerda que hay uno nuevo cada 24 horas", 5));
        var desk = new ReminderDesk(schedule, () => now);
        await using var notifier = await FreedesktopNotifier.ConnectAsync(bus.address);
        Assert.NotNull(notifier);
        desk.Attach(notifier);
        // after the desk's own handler, so the click has reached it when this one fires
        var clicked = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        notifier!.Clicked += c => clicked.TrySetResult(c);

        now = LEFT.AddDays(2).AddMinutes(1);
        // In front, nothing is shown: the game itself is there.
        await desk.Poll(false);
        await desk.Poll(true);
        var first = bus.NextShown();
        Assert.Equal(("Morvane", "Morvane te invita a jugar", "🤓 ¿Te atreves con el nivel 12?"), (first.app, first.title, first.text));
        Assert.Contains("default", first.actions);

        // Polled again, and later when the next one falls due: the first is not shown twice.
        await desk.Poll(true);
        now = LEFT.AddDays(5).AddMinutes(1);
        await desk.Poll(true);
        var second = bus.NextShown();
        Assert.Equal("Morvane te desafía al RETO DIARIO", second.title);
        Assert.Equal(0, bus.pendingShown);

        Assert.Null(desk.TakeClick());
        bus.Click(first.id);
        Assert.Equal("channel_2days", await clicked.Task.WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.Equal("channel_2days", desk.TakeClick());
        Assert.Null(desk.TakeClick());
    }

    [BusFact]
    public async Task Without_a_notification_service_nothing_is_shown_and_one_line_says_so()
    {
        await using var bus = await FakeNotificationBus.StartAsync();
        var log = new Lines();
        Log.AddSink(log);
        try
        {
            var now = LEFT;
            var desk = new ReminderDesk(Schedule(("channel_2days", "t", "x", 2), ("channel_5days", "t", "x", 5)), () => now);
            await using var notifier = await FreedesktopNotifier.ConnectAsync(bus.address);
            desk.Attach(notifier);
            now = LEFT.AddDays(6);
            await desk.Poll(true);
            await desk.Poll(true);
            Assert.Equal(1, log.Count("no desktop notification service"));

            // No bus at all is the same.
            now = LEFT;
            var alone = new ReminderDesk(Schedule(("channel_10days", "t", "x", 10)), () => now);
            alone.Attach(null);
            now = LEFT.AddDays(11);
            await alone.Poll(true);
            Assert.Equal(2, log.Count("no desktop notification service"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public async Task Reminders_already_due_when_the_game_starts_are_not_shown_again()
    {
        var now = LEFT.AddDays(3);
        var desk = new ReminderDesk(Schedule(("channel_2days", "t", "x", 2)), () => now);
        var fake = new RecordingNotifier();
        desk.Attach(fake);
        await desk.Poll(true);
        Assert.Empty(fake.titles);
    }

    private sealed class RecordingNotifier : IDesktopNotifier
    {
        public readonly List<string> titles = new();
        public event Action<string>? Clicked { add { } remove { } }
        public Task ShowAsync(string _title, string _text, string _channel) { titles.Add(_title); return Task.CompletedTask; }
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
