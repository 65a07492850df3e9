/*
 * Checks two rules of LevelLibrary's shared store: Preload does not replace a level set with
 * Override, and threads asking for the same level get one object. The store is static, so both
 * tests reset it before they start and when they end.
 */
using Morvane.Game.Content;
using Morvane.Game.Scenes;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.LevelFiles;

public sealed class LevelLibraryTests
{
    [Fact]
    public void Reading_ahead_fills_in_every_level_and_leaves_one_put_in_place_alone()
    {
        LevelLibrary.ResetStatics();
        try
        {
            var fixture = LevelPicture.Sample();
            LevelLibrary.Override(5, fixture);
            // An override of null counts as well: Get must go on returning null, not the level
            // read from its file.
            LevelLibrary.Override(6, null);
            LevelLibrary.Preload();
            Assert.Same(fixture, LevelLibrary.Get(5));
            Assert.Null(LevelLibrary.Get(6));
            var numbers = LevelLibrary.Numbers();
            Assert.Contains(1, numbers);
            foreach (var n in numbers.Where(n => n is not (5 or 6)))
                Assert.Equal(n, LevelLibrary.Get(n)!.level);
        }
        finally { LevelLibrary.ResetStatics(); }
    }

    [Fact]
    public void Readers_on_several_threads_at_once_share_one_copy_of_a_level()
    {
        // The read-ahead worker and the game's thread may ask for the same level together: both get the one kept.
        for (int round = 0; round < 20; round++)
        {
            LevelLibrary.ResetStatics();
            // The barrier holds the four threads until all have arrived, so their Get calls
            // overlap as far as possible. The reset above makes every round start with level 10
            // unread.
            using var start = new Barrier(4);
            var seen = new LevelFile?[4];
            var threads = Enumerable.Range(0, 4).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                seen[i] = LevelLibrary.Get(10);
            })).ToList();
            threads.ForEach(t => t.Start());
            // Joining first ensures that each thread has filled its own slot before the slots are
            // compared.
            threads.ForEach(t => t.Join());
            Assert.NotNull(seen[0]);
            Assert.All(seen, f => Assert.Same(seen[0], f));
        }
        LevelLibrary.ResetStatics();
    }
}
