namespace Morvane.Server.Storage;

/// <summary>A paid-out (or replayed) completion; null from the store means no open start.</summary>
public sealed record CompletionResult(int Paid, bool First, int Coins, int MaxLevel, string EndCode, int LastDaily);
