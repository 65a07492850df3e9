/*
 * Checks how GameManager turns server JSON into level prices and the daily level, and how
 * completions and coin changes alter Player. Most tests start a harness, load data or set the
 * static Player fields, make one call and read the statics back. Level numbers run from 1 to 100
 * and map to list slots one lower, while a negative number means the daily level.
 */
using System.Text.Json;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.State;

public class GameManagerTests
{
    /// <summary>
    /// The clone detaches the element from its document, so it stays readable without anyone
    /// holding or disposing the JsonDocument.
    /// </summary>
    private static JsonElement Json(string _text) => JsonDocument.Parse(_text).RootElement.Clone();

    [Fact]
    public void A_group_prices_its_levels_and_leaves_the_rest_empty()
    {
        using var h = new GameHarness();
        // One group covers several levels: "boosters" fills the three prices for adding a cube,
        // removing a cube and the solved map, and "coins" is the reward for completing.
        GameManager.LoadLevelsData(Json("""[{"ids":"1,2,3","difficulty":1,"boosters":10,"coins":5}]"""));
        for (int n = 1; n <= 3; n++)
        {
            var d = GameManager.GetLevelData(n);
            Assert.Equal((n, 1, 10, 10, 10, 5), (d.id, d.difficulty, d.coinsAddCube, d.coinsRemoveCube, d.coinsSolvedMap, d.coinsComplete));
        }
        // Levels that no group names still have a record, with id 0 and an empty solved map, so a
        // lookup never has to deal with a missing entry.
        for (int n = 4; n <= 100; n++)
        {
            var d = GameManager.GetLevelData(n);
            Assert.Equal((0, 0, 0, 0), (d.id, d.coinsAddCube, d.coinsComplete, d.solvedMap.Length));
        }
        Assert.Equal(100, GameManager.levels.Count);
        Assert.Equal(100, GameManager.solvedMaps.Count);
    }

    /// <summary>
    /// Groups apply in order, so level 5 first gets 2/20/7 and then 3/30/9 from the second group.
    /// Ids outside 1 to 100 are dropped one by one, which is why 6 survives beside 0 and 101. A
    /// group with an unreadable or absent field is dropped whole, so 7 and 8 keep id 0.
    /// </summary>
    [Fact]
    public void Later_groups_win_numbers_and_texts_serve_alike_and_bad_groups_are_skipped()
    {
        using var h = new GameHarness();
        GameManager.LoadLevelsData(Json("""
            [{"ids":"4, 5","difficulty":"2","boosters":" 20 ","coins":7},
             {"ids":5,"difficulty":3,"boosters":30,"coins":"9"},
             {"ids":"0,101,6","difficulty":1,"boosters":1,"coins":1},
             {"ids":"7","difficulty":"hard","boosters":1,"coins":1},
             {"ids":"8","boosters":1,"coins":1}]
            """));
        Assert.Equal((2, 20, 7), (GameManager.GetLevelData(4).difficulty, GameManager.GetLevelData(4).coinsAddCube, GameManager.GetLevelData(4).coinsComplete));
        Assert.Equal((3, 30, 9), (GameManager.GetLevelData(5).difficulty, GameManager.GetLevelData(5).coinsSolvedMap, GameManager.GetLevelData(5).coinsComplete));
        Assert.Equal(6, GameManager.GetLevelData(6).id);
        Assert.Equal(0, GameManager.GetLevelData(7).id);
        Assert.Equal(0, GameManager.GetLevelData(8).id);
        Assert.True(h.log.Contains("LoadLevelsData: group skipped"));
    }

    /// <summary>
    /// Numbers from 0 up are clamped into 1 to 100: 0 reads record 1 and 150 reads record 100.
    /// Negative numbers are left out here because they lead to the daily level.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(99, 99)]
    [InlineData(100, 100)]
    [InlineData(150, 100)]
    public void Level_numbers_read_the_nearest_record(int _asked, int _record)
    {
        using var h = new GameHarness();
        GameManager.LoadLevelsData(Json("""[{"ids":"1,99,100","difficulty":1,"boosters":1,"coins":1}]"""));
        // Compares references, since records with equal prices would pass a comparison by value.
        Assert.Same(GameManager.levels[_record - 1], GameManager.GetLevelData(_asked));
    }

    [Fact]
    public void A_negative_level_reads_the_daily_level()
    {
        using var h = new GameHarness();
        Assert.True(GameManager.LoadDailyLevelData(Json("""
            {"id":"812","map":"center[0,50,0,00,0,50]floors[0,0,0]blocks[]lifts[]yellowGoals[1,0,0]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]","solved_map":"center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,0,1]purplePlayers[]","difficulty":4,"boosters":25,"coins":"40"}
            """)));
        // Which negative number is asked for does not matter; -45 still returns the one daily
        // level held, whose own id is 812.
        var d = GameManager.GetLevelData(-45);
        Assert.Same(GameManager.dailyLevel, d);
        // The id and coins arrive as texts and the other two as numbers, yet all end up as
        // integers.
        Assert.Equal((812, 4, 25, 25, 25, 40), (d.id, d.difficulty, d.coinsAddCube, d.coinsRemoveCube, d.coinsSolvedMap, d.coinsComplete));
        Assert.Equal("center[0,50,0,00,0,50]floors[0,0,0]blocks[]lifts[]yellowGoals[1,0,0]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]", d.map);
        Assert.Equal("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,0,1]purplePlayers[]", d.solvedMap);
        // A server that names no minimum leaves the par unknown.
        Assert.Equal(0, d.minMoves);

        // A refused daily level returns false and must leave the earlier one in place, checked
        // next by reference.
        Assert.False(GameManager.LoadDailyLevelData(Json("""{"id":"x","map":""}""")));
        Assert.Same(d, GameManager.dailyLevel);

        Assert.True(GameManager.LoadDailyLevelData(Json("""
            {"id":"813","map":"center[0,50,0,00,0,50]floors[0,0,0]blocks[]lifts[]yellowGoals[1,0,0]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]","solved_map":"center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,0,1]purplePlayers[]","difficulty":4,"boosters":25,"coins":40,"min_moves":6}
            """)));
        Assert.Equal(6, GameManager.dailyLevel!.minMoves);
    }

    /// <summary>
    /// The highest open level becomes the larger of its old value and the level after the completed
    /// one, capped at 100. Replaying 7 with 12 open changes nothing, completing 12 opens 13, and
    /// completing 100 stays at 100.
    /// </summary>
    [Theory]
    [InlineData(7, 12, 12)]
    [InlineData(12, 12, 13)]
    [InlineData(99, 99, 100)]
    [InlineData(100, 100, 100)]
    public void Completing_a_level_opens_the_next_one_at_most(int _level, int _max, int _after)
    {
        using var h = new GameHarness();
        Player.currLevel = _level;
        Player.maxLevel = _max;
        GameManager.OnCompleteLevel();
        Assert.Equal(_after, Player.maxLevel);
    }

    /// <summary>
    /// With a negative current level the completion goes to Player.lastDaily, taking the id from
    /// dailyLevel rather than from currLevel, and the numbered progress stays at 40.
    /// </summary>
    [Fact]
    public void Completing_the_daily_level_records_its_id()
    {
        using var h = new GameHarness();
        GameManager.dailyLevel = new LevelData { id = 812 };
        Player.currLevel = -120;
        Player.maxLevel = 40;
        GameManager.OnCompleteLevel();
        Assert.Equal(812, Player.lastDaily);
        Assert.Equal(40, Player.maxLevel);
    }

    /// <summary>
    /// The delta is signed, so one call serves both earning and spending: 100 with -40 gives 60.
    /// </summary>
    [Theory]
    [InlineData(100, 25, 125)]
    [InlineData(100, -40, 60)]
    [InlineData(100, 0, 100)]
    public void Coin_updates_add_to_the_balance(int _coins, int _delta, int _after)
    {
        using var h = new GameHarness();
        Player.coins = _coins;
        GameManager.UpdateCoins(_delta, true);
        Assert.Equal(_after, Player.coins);
    }

    /// <summary>
    /// Unlike an update, this replaces the balance. Zero is a real balance and is stored; a
    /// negative value leaves the old one.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 30)]
    [InlineData(100, 0, 0)]
    [InlineData(100, -5, 100)]
    public void Setting_the_balance_ignores_negative_values(int _coins, int _value, int _after)
    {
        using var h = new GameHarness();
        Player.coins = _coins;
        GameManager.SetCoins(_value, false);
        Assert.Equal(_after, Player.coins);
    }

    /// <summary>
    /// Other tests write these same static fields, so this also relies on a new harness starting
    /// from a clean state.
    /// </summary>
    [Fact]
    public void The_flags_start_unknown()
    {
        using var h = new GameHarness();
        Assert.Equal((0, 0, 0, ""), (GameManager.internet, GameManager.login, GameManager.analyticsReady, GameManager.serverTime));
        Assert.Null(GameManager.dailyLevel);
    }
}
