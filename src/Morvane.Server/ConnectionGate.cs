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
    private int total;
    private readonly int perAddress;
    private readonly IReadOnlyCollection<IPAddress> exempt;
    private readonly ConcurrentDictionary<IPAddress, int> byAddress = new();
    private int open;
    private long refusedSinceLog;
    private int flushScheduled;
    private string lastWhy = "";

    public ConnectionGate(int total, int perAddress, IReadOnlyCollection<IPAddress> exempt)
    {
        this.total = Math.Max(1, total);
        this.perAddress = Math.Max(1, perAddress);
        this.exempt = exempt;
    }

    /// <summary>Set once the server's logging is built, before the first connection.</summary>
    public ILogger Logger { get; set; } = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>Open connections allowed in all; set before the server starts accepting.</summary>
    public int Total
    {
        get => total;
        set => total = Math.Max(1, value);
    }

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

    /// <summary>Counts a refusal; the count is logged a second after the first one, so at most once a second.</summary>
    private void Refused(string why)
    {
        Interlocked.Increment(ref refusedSinceLog);
        Volatile.Write(ref lastWhy, why);
        if (Interlocked.Exchange(ref flushScheduled, 1) == 0)
            _ = LogRefusalsLaterAsync();
    }

    private async Task LogRefusalsLaterAsync()
    {
        await Task.Delay(TimeSpan.FromSeconds(1)).ConfigureAwait(false);
        Volatile.Write(ref flushScheduled, 0);
        var count = Interlocked.Exchange(ref refusedSinceLog, 0);
        // The address stays out of the line: it is the player's, and a flood would make it noise anyway.
        if (count > 0)
            Logger.LogWarning("Refused {Count} connection(s) in the last second, the latest at {Why} ({Open} open)", count, Volatile.Read(ref lastWhy), Open);
    }
}
