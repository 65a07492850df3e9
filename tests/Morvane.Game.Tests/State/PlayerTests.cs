/*
 * Checks the profile's first start and the limits on map snapshots. Player.Init sets the defaults
 * and Player.LoadData then reads the save file, or writes a new one when there is none, so the two
 * are called in that order.
 */
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.State;

public class PlayerTests
{
    [Fact]
    public void First_start_writes_a_fresh_file_that_loads_back_equal()
    {
        using var h = new GameHarness();
        Player.Init();
        Player.LoadData();

        Assert.True(h.log.Contains("LoadData file not found /data/morvane_save.fun"));
        var bytes = h.files.ReadAllBytes("/data/morvane_save.fun");
        Assert.NotNull(bytes);
        // Decoding the raw bytes checks the file itself, apart from what Player holds in memory.
        var data = SaveFile.Decode(bytes!, out var problem);
        Assert.True(data != null, problem);
        Assert.Equal(string.Join(",", Enumerable.Repeat("0", 100)), data!.retries);
        Assert.Equal("0,0", data.dailyRetries);
        Assert.Equal("test-device-0001", data.uid);
        Assert.Equal("en", data.lang);

        // The second start finds the file, so these values come from loading it.
        Player.Init();
        Player.LoadData();
        Assert.Equal(new int[100], Player.retries);
        Assert.Equal(new[] { 0, 0 }, Player.dailyRetries);
        Assert.Equal(Enumerable.Repeat("", 100), Player.autoCopyMap);
    }

    /// <summary>
    /// Snapshots exist for levels 1 to 100. Writing to 0, -200 or 101 must neither throw nor land
    /// in another level's slot, and reading them gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-200)]
    [InlineData(101)]
    public void Snapshots_outside_the_numbered_levels_are_ignored(int _level)
    {
        using var h = new GameHarness();
        Player.Init();
        Player.SetAutoCopyMap(_level, "center[]floors[]");
        Assert.Equal("", Player.GetAutoCopyMap(_level));
        Assert.All(Player.autoCopyMap, m => Assert.Equal("", m));
    }
}
