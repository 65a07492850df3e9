using Morvane.Engine.Platform;

namespace Morvane.Testing;

/// <summary>A wall clock that only moves when the harness steps frames (or a test sets it).</summary>
public sealed class FakeClock : IClock
{
    public DateTime Now { get; set; } = new(2026, 3, 14, 10, 0, 0, DateTimeKind.Local);
    public DateTime UtcNow => DateTime.SpecifyKind(Now, DateTimeKind.Utc);
    public void Advance(double _seconds) => Now = Now.AddSeconds(_seconds);
}
