/*
 * Plays level 1 through a live session, resets engine and game, then compares a text dump of the
 * game assembly's statics with one from a second copy of that assembly in which nothing ran.
 */
using Morvane.EndToEnd.Tests.Flows.Support;
using Morvane.Game;
using Morvane.Game.Level;

namespace Morvane.EndToEnd.Tests.Flows;

/// <summary>The reset the tests run between cases: after a whole journey, nothing of it is left in any static.</summary>
public sealed class ResetFlowTests
{
    [Fact]
    public async Task After_a_level_played_to_its_end_a_reset_leaves_every_static_as_a_fresh_start_has_it()
    {
        var fresh = StaticsSnapshot.Take(StaticsSnapshot.FreshGameAssembly());
        await using (var f = await Flow.StartAsync())
        {
            f.SignUpToBrowser();
            f.OpenLevel(1);
            f.Play(1, Flow.SolutionOf(1));
            f.UntilCurtain();
            Assert.Equal(LevelFinishStateTypes.COMPLETED, LevelManager.finishState);
        }
        // The resets come after the session's disposal, because disposing it writes statics too,
        // such as the server address.
        Morvane.Engine.World.Reset();
        GameState.ResetAll();

        var after = StaticsSnapshot.Take(typeof(GameState).Assembly);

        // Equal key sets let the lookup below index both dumps with the same keys.
        Assert.Equal(fresh.Keys, after.Keys);
        var differ = fresh.Keys.Where(k => fresh[k] != after[k]).Select(k => $"{k}\n  fresh: {fresh[k]}\n  after: {after[k]}").ToList();
        Assert.True(differ.Count == 0, $"{differ.Count} static(s) differ from a fresh start:\n" + string.Join("\n", differ));
    }
}
