using Morvane.Engine;

namespace Morvane.Desktop.Services.Reminders;

/// <summary>
/// Reminders while the game waits in the background. The game keeps its schedule in the reminder file; while it is
/// minimised or unfocused, each reminder that falls due is shown once as a desktop notification with the title and
/// text it was scheduled with (the player's language). A click is handed to the game's thread as the channel that
/// brought the player back. Without a notification service nothing is shown and one log line says so.
/// </summary>
internal sealed class ReminderDesk
{
    private readonly DesktopNotificationService schedule;
    private readonly Func<DateTime> utcNow;
    private readonly HashSet<DesktopNotificationService.Reminder> handled = new();
    private IDesktopNotifier? notifier;
    private int saidMissing;
    private string? click;
    private readonly object gate = new();

    public ReminderDesk(DesktopNotificationService _schedule, Func<DateTime>? _utcNow = null)
    {
        schedule = _schedule;
        utcNow = _utcNow ?? (() => DateTime.UtcNow);
        // What was already due when the program started brought the player back; it is not shown again.
        foreach (var r in schedule.Due(utcNow())) handled.Add(r);
    }

    /// <summary>The notification service, once it is reached (null: there is none).</summary>
    public void Attach(IDesktopNotifier? _notifier)
    {
        lock (gate)
        {
            notifier = _notifier;
            if (notifier != null) notifier.Clicked += OnClicked;
        }
    }

    /// <summary>
    /// On the game's thread, now and then: shows what fell due while the game is in the background. The task ends
    /// when the service has answered for each (nobody needs to wait for it but a test).
    /// </summary>
    public Task Poll(bool _inBackground)
    {
        if (!_inBackground) return Task.CompletedTask;
        List<Task>? started = null;
        foreach (var r in schedule.Due(utcNow()))
        {
            if (!handled.Add(r)) continue;
            IDesktopNotifier? n;
            lock (gate) n = notifier;
            if (n == null)
            {
                if (Interlocked.Exchange(ref saidMissing, 1) == 0) Log.Info("no desktop notification service: reminders are kept in the reminder file only");
                continue;
            }
            (started ??= new List<Task>()).Add(Show(n, r));
        }
        return started == null ? Task.CompletedTask : Task.WhenAll(started);
    }

    private async Task Show(IDesktopNotifier _n, DesktopNotificationService.Reminder _r)
    {
        try
        {
            await _n.ShowAsync(_r.title, _r.text, _r.channel).ConfigureAwait(false);
            Log.Info($"reminder shown on the desktop: {_r.channel}");
        }
        catch (Exception e)
        {
            // shows run side by side: only the first failure says so
            if (Interlocked.Exchange(ref saidMissing, 1) != 0) return;
            Log.Info($"no desktop notification service ({e.GetType().Name}: {e.Message}): reminders are kept in the reminder file only");
        }
    }

    private void OnClicked(string _channel)
    {
        lock (gate) click = _channel;
    }

    /// <summary>The channel of a notification clicked since the last call, once; null when none was.</summary>
    public string? TakeClick()
    {
        lock (gate)
        {
            var c = click;
            click = null;
            return c;
        }
    }
}
