namespace Morvane.EndToEnd.Tests.Support;

/// <summary>The real clock, which the test can move ahead: the server then sees that much more time has passed.</summary>
public sealed class SkippingClock : TimeProvider
{
    private long skippedTicks;

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow().AddTicks(Interlocked.Read(ref skippedTicks));

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => System.GetUtcNow().UtcTicks + Interlocked.Read(ref skippedTicks);

    public void Skip(TimeSpan _by) => Interlocked.Add(ref skippedTicks, _by.Ticks);
}
