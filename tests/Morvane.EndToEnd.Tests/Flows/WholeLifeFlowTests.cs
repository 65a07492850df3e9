/*
 * Plays the levels in order in one session, each by the solver's shortest line, and follows the
 * coins on both sides. The client's balance is checked after each level and against the sum of
 * rewards at the end; then the server's database is opened directly and its coin ledger audited.
 */
using Morvane.Game.Level;
using Morvane.Game.Screens;
using Morvane.Game.State;
using Morvane.EndToEnd.Tests.Flows.Support;
using Morvane.Server.Storage;

namespace Morvane.EndToEnd.Tests.Flows;

/// <summary>A player's whole life, level 1 to 100, played through the real client against the real server, which
/// replays every completion's line of play before it pays.</summary>
public sealed class WholeLifeFlowTests
{
    [Fact]
    public async Task Every_level_played_by_the_solvers_line_is_paid_its_first_reward_and_the_ledger_balances()
    {
        await using var f = await Flow.StartAsync();
        f.SignUpToBrowser();
        // Taken after sign-up, so coins the player already has do not count as rewards.
        int before = Player.coins;
        int rewards = Enumerable.Range(1, GameManager.NUM_LEVELS).Sum(n => GameManager.GetLevelData(n).coinsComplete);
        f.OpenLevel(1);
        for (int level = 1; level <= GameManager.NUM_LEVELS; level++)
        {
            int coins = Player.coins;
            f.Play(level, Flow.SolutionOf(level));
            // The last level has no next one, so its curtain is awaited by the medal button.
            f.UntilCurtain(level < GameManager.NUM_LEVELS ? "btnNextLevel" : "btnMedal");
            Assert.True(Player.coins == coins + GameManager.GetLevelData(level).coinsComplete, $"level {level} paid {Player.coins - coins}");
            if (level == GameManager.NUM_LEVELS) break;
            f.Press("btnNextLevel");
            f.OnScene("Level_" + (level + 1));
            // The round that unlocks the boosters opens the side menu to show them; the player closes it.
            f.Until(() => LevelManager.state == LevelStateTypes.PLAYING || SideMenuManager.IsVisible(), $"level {level + 1} under way");
            if (SideMenuManager.IsVisible())
            {
                // The menu can be closed only once the unlocking has ended; play gets under way
                // after that.
                f.Until(() => !SideMenuManager.unlocking && f.CanPress("sideMenu/btnClose"), "the boosters unlocked");
                f.Press("sideMenu/btnClose");
                f.Until(() => LevelManager.state == LevelStateTypes.PLAYING, $"level {level + 1} under way");
            }
            f.h.RunFor(1f);
        }
        Assert.Equal(before + rewards, Player.coins);
        // Finishing a level opens the next, but after the last one the highest level stays at
        // NUM_LEVELS.
        Assert.Equal(GameManager.NUM_LEVELS, Player.maxLevel);
        Assert.NotEqual("", Player.endCode);
        Assert.DoesNotContain(f.h.log.Lines, l => l.line.Contains("refused the line", StringComparison.Ordinal));

        // Opened while the session still lives, because disposing the session deletes the folder
        // holding this database. The store, declared later, is disposed first.
        await using var store = new SqlGameStore(new SqliteDialect(f.databasePath));
        Assert.Empty(await store.AuditCoinsAsync(CancellationToken.None));
    }
}
