/*
 * Shows desktop notifications over D-Bus and reports clicks on them. ConnectAsync is the way to an
 * instance: it connects, subscribes to ActionInvoked and only then hands the notifier out.
 * ShowAsync stores the id the service returns with the caller's channel in shown, and the signal
 * handler looks that id up to raise Clicked with the channel.
 */
using System.Collections.Concurrent;
using Tmds.DBus.Protocol;

namespace Morvane.Desktop.Services.Reminders;

/// <summary>
/// Notifications through the freedesktop notification service (org.freedesktop.Notifications) on the session
/// bus: Notify with a default action, and its ActionInvoked signal for the click.
/// </summary>
internal sealed class FreedesktopNotifier : IDesktopNotifier
{
    public const string SERVICE = "org.freedesktop.Notifications";
    public const string PATH = "/org/freedesktop/Notifications";
    public const string APP_NAME = "Morvane";
    private const string DEFAULT_ACTION = "default";

    private readonly DBusConnection connection;
    private readonly ConcurrentDictionary<uint, string> shown = new();
    private IDisposable? clicks;

    public event Action<string>? Clicked;

    private FreedesktopNotifier(DBusConnection _connection) { connection = _connection; }

    /// <summary>Connects to the bus at _address (the session bus when null); null when there is no bus to reach.</summary>
    public static async Task<FreedesktopNotifier?> ConnectAsync(string? _address)
    {
        var address = _address ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(address)) return null;
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            var n = new FreedesktopNotifier(connection);
            n.clicks = await connection.WatchSignalAsync(SERVICE, PATH, SERVICE, "ActionInvoked",
                (Message m, object? _) =>
                {
                    // The fields are read in the order the signal carries them: notification id,
                    // then action key.
                    var r = m.GetBodyReader();
                    return (id: r.ReadUInt32(), action: r.ReadString());
                },
                (Notification<(uint id, string action)> note) =>
                {
                    if (!note.HasValue) return;
                    var v = note.Value;
                    // An id missing from shown is ignored, for instance another program's
                    // notification. Removing the entry lets one notification raise Clicked at most
                    // once.
                    if (v.action != DEFAULT_ACTION || !n.shown.TryRemove(v.id, out var channel)) return;
                    n.Clicked?.Invoke(channel);
                }, null, ObserverFlags.None, null).ConfigureAwait(false);
            return n;
        }
        catch (Exception e) when (e is DBusConnectFailedException or DBusConnectionException or DBusErrorReplyException or IOException or System.Net.Sockets.SocketException)
        {
            // No notifier is returned on this path, so the connection has to be released here.
            connection.Dispose();
            Engine.Log.Info($"no session bus for desktop notifications: {e.Message}");
            return null;
        }
    }

    public async Task ShowAsync(string _title, string _text, string _channel)
    {
        MessageBuffer message;
        using (var w = connection.GetMessageWriter())
        {
            // The signature fixes the order and types of the writes below; changing one means
            // changing the other.
            w.WriteMethodCallHeader(SERVICE, PATH, SERVICE, "Notify", "susssasa{sv}i", MessageFlags.None);
            w.WriteString(APP_NAME);
            // Zero replaces no earlier notification, so each call shows a new one.
            w.WriteUInt32(0);
            w.WriteString("morvane");
            w.WriteString(_title);
            w.WriteString(_text);
            // Actions are a flat list of key and label pairs; the key comes back in ActionInvoked.
            w.WriteArray(new[] { DEFAULT_ACTION, APP_NAME });
            var hints = w.WriteDictionaryStart();
            w.WriteDictionaryEnd(hints);
            // -1 leaves the display time to the service.
            w.WriteInt32(-1);
            message = w.CreateMessage();
        }
        // The id exists only once the reply arrives; if the call fails, the exception reaches the
        // caller and nothing is stored.
        uint id = await connection.CallMethodAsync(message, (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
        shown[id] = _channel;
    }

    public ValueTask DisposeAsync()
    {
        // The subscription ends before the connection it runs on.
        clicks?.Dispose();
        connection.Dispose();
        return ValueTask.CompletedTask;
    }
}
