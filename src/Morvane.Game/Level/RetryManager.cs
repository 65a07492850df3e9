using Morvane.Engine;
using Morvane.Game.State;

namespace Morvane.Game.Level;

/// <summary>The retry offer: a small panel over the level that restarts it from its initial position when confirmed.</summary>
public sealed class RetryManager : OfferManager<RetryManager>
{
    public static Button? btnRetry => btnConfirm;

    protected override string confirmName => OfferNames.RETRY;

    protected override void Confirm()
    {
        // Without its snapshot the level restarts from its initial position.
        Player.autoCopyDailyMap = "";
        Player.SetAutoCopyMap(Player.currLevel, "");
        Player.SaveData();
        LevelManager.RetryLevel();
    }
}
