/*
 * Reads the system time afresh on each access, local or UTC.
 */
using Morvane.Engine.Platform;

namespace Morvane.Desktop.Services;

/// <summary>The machine's clock.</summary>
internal sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}
