namespace Morvane.Server.Tests.Support;

/// <summary>A clock the test moves by hand (session expiry, the daily level's day, the settings file's re-reads).</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset now;

    public ManualClock(DateTimeOffset start) => now = start;

    public override DateTimeOffset GetUtcNow() => now;

    // Elapsed time follows the hand-moved clock too, in ticks.
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => now.UtcTicks;

    public void Advance(TimeSpan by) => now += by;
}
