using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Morvane.Server.Storage;

namespace Morvane.Server.Protocol;

/// <summary>
/// How often one address may log in and create players, and one player may post the scripts. The login and
/// new-player counts live in the database, so every server process on it shares them; the per-player count is the
/// process's own (a player's requests mostly reach one process, and the limit is far above any real play).
/// </summary>
public sealed class RequestLimits : IDisposable
{
    private const int Minute = 60;
    private const int Hour = 3600;

    private readonly IGameStore store;
    private readonly ServerClock clock;
    private readonly int loginsPerMinute;
    private readonly int newPlayersPerHour;
    private readonly PartitionedRateLimiter<int> perPlayer;
    private long nextSweep;

    public RequestLimits(IGameStore store, ServerClock clock, int loginsPerMinute, int newPlayersPerHour, int scriptsPerPlayerPerMinute)
    {
        this.store = store;
        this.clock = clock;
        this.loginsPerMinute = Math.Max(1, loginsPerMinute);
        this.newPlayersPerHour = Math.Max(1, newPlayersPerHour);
        perPlayer = PartitionedRateLimiter.Create<int, int>(id => RateLimitPartition.GetFixedWindowLimiter(id, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, scriptsPerPlayerPerMinute),
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
    }

    public Task<bool> TakeLoginAsync(IPAddress? address, CancellationToken ct) => TakeAsync("login", address, Minute, loginsPerMinute, ct);

    public Task<bool> TakeNewPlayerAsync(IPAddress? address, CancellationToken ct) => TakeAsync("new", address, Hour, newPlayersPerHour, ct);

    /// <summary>One script post of a player whose session was checked.</summary>
    public bool TakeScript(int playerId)
    {
        using var lease = perPlayer.AttemptAcquire(playerId);
        return lease.IsAcquired;
    }

    public void Dispose() => perPlayer.Dispose();

    private async Task<bool> TakeAsync(string kind, IPAddress? address, int seconds, int permits, CancellationToken ct)
    {
        var now = clock.UnixSeconds;
        var slot = now - now % seconds;
        // Old slots are swept by whichever request comes first after a minute.
        long forget = 0;
        var due = Volatile.Read(ref nextSweep);
        if (now >= due && Interlocked.CompareExchange(ref nextSweep, now + Minute, due) == due)
            forget = now - 2 * Hour;
        return await store.HitAsync(kind + ":" + AddressKey(address), slot, forget, ct) <= permits;
    }

    /// <summary>The count needs only to tell addresses apart; the database need not hold them.</summary>
    private static string AddressKey(IPAddress? address)
    {
        var text = address is null ? "unknown" : (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..32];
    }
}
