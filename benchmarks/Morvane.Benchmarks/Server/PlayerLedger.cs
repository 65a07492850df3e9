namespace Morvane.Benchmarks.Server;

/// <summary>What one simulated player was paid and charged, as the answers told it.</summary>
internal sealed record PlayerLedger(string? Uid, long Rewards, long Charges, int Completions, int Boosters);
