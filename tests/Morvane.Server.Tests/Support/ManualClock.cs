namespace Morvane.Server.Tests.Support;

/// <summary>A clock the test moves by hand (session expiry, the daily level's day).</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset now;

    public ManualClock(DateTimeOffset start) => now = start;

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}
