/*
 * Runs a private D-Bus daemon so that desktop notifications can be tested without the user's own
 * session. StartAsync launches the daemon and learns its address, which the code under test
 * connects to; ServeNotificationsAsync then puts a fake notification service on that bus. Each
 * Notify call is answered with a new id and queued, NextShown takes it from the queue, and Click
 * sends the signal a real desktop would send back. Without the second step the bus runs with no
 * notification service, NextShown throws and Click cannot be used.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Morvane.Desktop.Services.Reminders;
using Tmds.DBus.Protocol;

namespace Morvane.Desktop.Tests.Support;

/// <summary>
/// A private session bus (dbus-daemon) and, when asked, a stand-in for the desktop's notification service on it
/// that records every Notify call and can click a notification.
/// </summary>
internal sealed class FakeNotificationBus : IAsyncDisposable
{
    public sealed record Shown(uint id, string app, string title, string text, string[] actions);

    private sealed class Service : IPathMethodHandler
    {
        /// <summary>
        /// Filled by the connection's handler and emptied by the test, which may be on another
        /// thread, so the collection has to be thread-safe and able to wait.
        /// </summary>
        public readonly BlockingCollection<Shown> shown = new();
        /// <summary>
        /// Incremented before use, so the first notification gets id 41.
        /// </summary>
        private uint next = 40;

        public string Path => FreedesktopNotifier.PATH;
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext _context)
        {
            var request = _context.Request;
            // Other calls get an error reply, so the caller is not left waiting for an answer.
            if (request.InterfaceAsString != FreedesktopNotifier.SERVICE || request.MemberAsString != "Notify")
            {
                _context.ReplyUnknownMethodError();
                return default;
            }
            // The body has no field names and must be read in the order Notify defines. The id to
            // replace and the icon are read only to get past them; what follows the actions is
            // left unread.
            var r = request.GetBodyReader();
            string app = r.ReadString();
            r.ReadUInt32();
            r.ReadString();
            string title = r.ReadString(), text = r.ReadString();
            var actions = r.ReadArrayOfString();
            uint id = Interlocked.Increment(ref next);
            using (var w = _context.CreateReplyWriter("u"))
            {
                w.WriteUInt32(id);
                // Replied before the call is queued for the test: once NextShown returns, the
                // reply with the id is ahead of any click signal on the same connection.
                _context.Reply(w.CreateMessage());
            }
            shown.Add(new Shown(id, app, title, text, actions));
            return default;
        }
    }

    private readonly Process daemon;
    /// <summary>
    /// Null until ServeNotificationsAsync has run.
    /// </summary>
    private DBusConnection? serviceConnection;
    private Service? service;

    public string address { get; }

    public static bool available => File.Exists("/usr/bin/dbus-daemon") || File.Exists("/bin/dbus-daemon");

    private FakeNotificationBus(Process _daemon, string _address)
    {
        daemon = _daemon;
        address = _address;
    }

    /// <summary>Starts the bus and waits for it to say its address.</summary>
    public static async Task<FakeNotificationBus> StartAsync()
    {
        var psi = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        // With --nofork the daemon stays the process started here, so killing that process ends
        // the bus. The address is printed to descriptor 1, the redirected standard output.
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Gives up with a TimeoutException after 20 seconds; a null line means the daemon closed
        // its output without printing an address.
        var line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
        if (string.IsNullOrEmpty(line)) throw new InvalidOperationException("dbus-daemon gave no address");
        return new FakeNotificationBus(p, line.Trim());
    }

    /// <summary>Puts the stand-in notification service on the bus.</summary>
    public async Task ServeNotificationsAsync()
    {
        serviceConnection = new DBusConnection(address);
        await serviceConnection.ConnectAsync();
        service = new Service();
        // The handler is in place before the name is claimed, so a caller that finds the service
        // by name also finds it answering.
        serviceConnection.AddMethodHandler(service);
        await serviceConnection.RequestNameAsync(FreedesktopNotifier.SERVICE, RequestNameOptions.Default);
    }

    /// <summary>The next notification the service was asked to show.</summary>
    public Shown NextShown()
    {
        // Throws at once when no service was started, otherwise after 20 seconds without a call.
        // Each notification is handed out once.
        if (service == null || !service.shown.TryTake(out var s, TimeSpan.FromSeconds(20)))
            throw new TimeoutException("no notification was shown");
        return s;
    }

    /// <summary>
    /// Counts the notifications NextShown has not yet taken.
    /// </summary>
    public int pendingShown => service?.shown.Count ?? 0;

    /// <summary>The player clicks notification _id (its default action).</summary>
    public void Click(uint _id)
    {
        using var w = serviceConnection!.GetMessageWriter();
        // A signal with no destination goes to whoever subscribed to it. Its body "us" is the
        // notification's id followed by the action's key.
        w.WriteSignalHeader(null, FreedesktopNotifier.PATH, FreedesktopNotifier.SERVICE, "ActionInvoked", "us");
        w.WriteUInt32(_id);
        w.WriteString("default");
        serviceConnection.TrySendMessage(w.CreateMessage());
    }

    public ValueTask DisposeAsync()
    {
        // The connection is closed while its daemon still runs. The wait for the killed process is
        // limited to five seconds so that a test run cannot hang here.
        serviceConnection?.Dispose();
        try { daemon.Kill(); daemon.WaitForExit(5000); } catch (InvalidOperationException) { }
        daemon.Dispose();
        return ValueTask.CompletedTask;
    }
}
