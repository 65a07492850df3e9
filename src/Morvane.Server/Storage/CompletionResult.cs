namespace Morvane.Server.Storage;

/// <summary>
/// A paid-out (or replayed) completion with the player's best of the level after it; null from the store means no
/// open start. <see cref="Paid"/> is what the answer shows; a <see cref="Repeat"/> shows the first answer's amount
/// again and has paid nothing.
/// </summary>
public sealed record CompletionResult(int Paid, bool First, int Coins, int MaxLevel, string EndCode, int LastDaily, int BestMoves = 0, int BestSeconds = 0)
{
    public bool Repeat { get; init; }

    /// <summary>The start was open but its completion was not accepted; nothing changed.</summary>
    public bool Refused { get; init; }
}
