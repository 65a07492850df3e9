namespace Morvane.Engine.Platform;

/// <summary>Local reminder notifications on named channels.</summary>
public interface INotificationService
{
    void RegisterChannel(string _id, string _name, string _description);
    void Schedule(string _channel, string _title, string _text, DateTime _fireTime);
    void CancelAll();
    /// <summary>The channel of the notification that opened the app, or null.</summary>
    string? GetLastIntent();
}
