/*
 * Keeps channels and scheduled notifications in lists for a test to inspect; nothing is ever
 * shown, whatever the clock says.
 */
using Morvane.Engine.Platform;

namespace Morvane.Testing;

public sealed class FakeNotifications : INotificationService
{
    public List<(string id, string name, string description)> channels { get; } = new();
    public List<(string channel, string title, string text, DateTime fireTime)> scheduled { get; } = new();
    public int cancelCount { get; private set; }
    public string? lastIntent { get; set; }

    public void RegisterChannel(string _id, string _name, string _description) => channels.Add((_id, _name, _description));
    public void Schedule(string _channel, string _title, string _text, DateTime _fireTime) => scheduled.Add((_channel, _title, _text, _fireTime));
    /// <summary>
    /// Empties the list, so scheduled holds what was added since the last cancel; channels stay
    /// registered.
    /// </summary>
    public void CancelAll() { cancelCount++; scheduled.Clear(); }
    public string? GetLastIntent() => lastIntent;
}
