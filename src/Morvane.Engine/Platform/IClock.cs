namespace Morvane.Engine.Platform;

/// <summary>The wall clock (day of the year, reminders, the daily countdown).</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}
