using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;

namespace Morvane.Server;

/// <summary>
/// Caps the open connections, in all and per client address, before a byte of a request is read. A flood of idle
/// sockets is closed as it arrives instead of piling up until the process runs out of file descriptors, and the
/// players already connected keep their connections. Refusals are logged at most once a second, with their count.
/// </summary>
internal sealed class ConnectionGate
{
    private static readonly long LogEvery = System.Diagnostics.Stopwatch.Frequency;

    private readonly int total;
    private readonly int perAddress;
    private readonly IReadOnlyCollection<IPAddress> exempt;
    private readonly ConcurrentDictionary<IPAddress, int> byAddress = new();
    private int open;
    private long refusedSinceLog;
    private long nextLog;

    public ConnectionGate(int total, int perAddress, IReadOnlyCollection<IPAddress> exempt)
    {
        this.total = Math.Max(1, total);
        this.perAddress = Math.Max(1, perAddress);
        this.exempt = exempt;
    }

    /// <summary>Set once the server's logging is built, before the first connection.</summary>
    public ILogger Logger { get; set; } = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    public int Total => total;

    public int Open => Volatile.Read(ref open);

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async context =>
    {
        var address = Normalise((context.RemoteEndPoint as IPEndPoint)?.Address);
        var counted = !exempt.Contains(address);
        if (!TryEnter(address, counted, out var why))
        {
            Refused(why);
            context.Abort(new ConnectionAbortedException(why));
            return;
        }
        try
        {
            await next(context);
        }
        finally
        {
            Leave(address, counted);
        }
    };

    private static IPAddress Normalise(IPAddress? address) =>
        address is null ? IPAddress.None : address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    private bool TryEnter(IPAddress address, bool counted, out string why)
    {
        why = "";
        if (Interlocked.Increment(ref open) > total)
        {
            Interlocked.Decrement(ref open);
            why = "the server's connection limit";
            return false;
        }
        if (!counted)
            return true;
        if (byAddress.AddOrUpdate(address, 1, (_, n) => n + 1) > perAddress)
        {
            Leave(address, counted: true);
            why = "the per-address connection limit";
            return false;
        }
        return true;
    }

    private void Leave(IPAddress address, bool counted)
    {
        Interlocked.Decrement(ref open);
        if (!counted)
            return;
        if (byAddress.AddOrUpdate(address, 0, (_, n) => n - 1) <= 0)
            byAddress.TryRemove(new KeyValuePair<IPAddress, int>(address, 0));
    }

    private void Refused(string why)
    {
        var count = Interlocked.Increment(ref refusedSinceLog);
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        var due = Volatile.Read(ref nextLog);
        if (now < due || Interlocked.CompareExchange(ref nextLog, now + LogEvery, due) != due)
            return;
        count = Interlocked.Exchange(ref refusedSinceLog, 0);
        // The address stays out of the line: it is the player's, and a flood would make it noise anyway.
        Logger.LogWarning("Refused {Count} connection(s) at {Why} ({Open} open)", count, why, Open);
    }
}
