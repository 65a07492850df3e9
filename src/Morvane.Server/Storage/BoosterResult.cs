namespace Morvane.Server.Storage;

/// <summary>The decision on one booster use; Charged is what left the balance.</summary>
public sealed record BoosterResult(BoosterOutcome Outcome, int Charged, int Coins, LevelCounts Counts);
