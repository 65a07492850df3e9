namespace Morvane.Server.Protocol;

/// <summary>The server's day and time of day, in the server's time zone.</summary>
public sealed class ServerClock
{
    private static readonly int Epoch = new DateOnly(2000, 1, 1).DayNumber;

    private readonly TimeProvider time;
    private readonly TimeZoneInfo zone;

    public ServerClock(TimeProvider time, TimeZoneInfo zone)
    {
        this.time = time;
        this.zone = zone;
    }

    public DateTimeOffset LocalNow => TimeZoneInfo.ConvertTime(time.GetUtcNow(), zone);

    public long UnixSeconds => time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Days since 1 January 2000 in the server's zone: a new daily id every day, never repeated.</summary>
    public int DayId => DateOnly.FromDateTime(LocalNow.DateTime).DayNumber - Epoch;

    public string TimeOfDay => LocalNow.ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
}
