namespace Morvane.Server.Storage;

/// <summary>A player whose balance disagrees with the sum of rewards and charges.</summary>
public sealed record CoinAudit(int PlayerId, int Coins, long Ledger);
