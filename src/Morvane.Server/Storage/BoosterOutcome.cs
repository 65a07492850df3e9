/*
 * Tells whether a booster use was approved or why not.
 */
namespace Morvane.Server.Storage;

public enum BoosterOutcome
{
    Approved,
    NotStarted,
    AlreadyUsed,
    NotEnoughCoins,
}
