namespace Morvane.Desktop.Services.Reminders;

/// <summary>The desktop's own notification service: shows a notification, says when one was clicked.</summary>
internal interface IDesktopNotifier : IAsyncDisposable
{
    /// <summary>Shows _title and _text; throws when the service cannot show it.</summary>
    Task ShowAsync(string _title, string _text, string _channel);

    /// <summary>A notification was clicked: its channel (raised on a worker thread).</summary>
    event Action<string>? Clicked;
}
