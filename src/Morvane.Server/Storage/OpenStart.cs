namespace Morvane.Server.Storage;

/// <summary>An open start of a level: the booster uses approved in it and how often it was resumed from a snapshot.</summary>
public sealed record OpenStart(LevelCounts Counts, int Resumes);
