namespace Morvane.Server.Storage;

/// <summary>
/// An open start of a level: the booster uses approved in it, how often it was resumed from a snapshot or paused, and
/// when it was opened by the server's clock (Unix seconds; 0 for a start opened before the server kept it).
/// </summary>
public sealed record OpenStart(LevelCounts Counts, int Resumes, long Opened);
