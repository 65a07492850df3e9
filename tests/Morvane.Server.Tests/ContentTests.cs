/*
 * Checks the level catalogue, the daily board texts and the daily pool, first as shipped and then
 * with broken input. LevelCatalogue.Parse refuses a bad catalogue as a whole, while the pool skips
 * a bad file, logs it and carries on with the rest. DailyBoardTexts answers null for a good text
 * and a description of the fault otherwise. The last test runs a server on a manual clock to
 * follow the daily level across midnight.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Morvane.Server.Content;
using Morvane.Server.Tests.Support;

namespace Morvane.Server.Tests;

/// <summary>The shipped catalogue and daily pool, and how broken content is kept away from players.</summary>
public sealed class ContentTests
{
    /// <summary>
    /// A valid board with one lift and one yellow player. It serves as an accepted text and also as
    /// the board that solved maps are measured against.
    /// </summary>
    private const string Example =
        "center[2,50,0,00,3,50]floors[0,0,0,1,0,0]blocks[]lifts[2,0,0]yellowGoals[1,0,1]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]";

    /// <summary>
    /// Content is read from the test's output folder, so it has to be copied there by the build.
    /// </summary>
    private static string Shipped(string relative) => Path.Combine(AppContext.BaseDirectory, "content", relative);

    [Fact]
    public void The_shipped_catalogue_prices_every_level()
    {
        var catalogue = LevelCatalogue.Parse(File.ReadAllText(Shipped("catalogue.json")));
        for (var level = 1; level <= LevelCatalogue.NumLevels; level++)
        {
            var group = catalogue.For(level);
            Assert.True(group.Boosters > 0 && group.Coins > 0, $"level {level}");
        }
    }

    [Fact]
    public void Every_shipped_daily_board_loads()
    {
        var files = Directory.GetFiles(Shipped("daily"), "*.json");
        Assert.NotEmpty(files);
        var pool = DailyPool.Load(Shipped("daily"), NullLogger.Instance);
        // A refused file would be missing from the pool, so equal counts mean that every shipped
        // board was accepted.
        Assert.Equal(files.Length, pool.Boards.Count);
    }

    /// <summary>
    /// The first group covers levels 1 to 100 and the second names level 7 again, so 7 takes the
    /// second group's values and 8 keeps the first's. Numbers may be written as text with spaces
    /// around them, as in " 40".
    /// </summary>
    [Fact]
    public void Catalogue_groups_take_text_or_numbers_and_a_later_group_wins()
    {
        var all = string.Join(",", Enumerable.Range(1, 100));
        var catalogue = LevelCatalogue.Parse($$"""{"levels":[{"ids":"{{all}}","difficulty":1,"boosters":10,"coins":5},{"ids":" 7 ","difficulty":"3","boosters":" 40","coins":9}]}""");
        var seven = catalogue.For(7);
        Assert.Equal((3, 40, 9), (seven.Difficulty, seven.Boosters, seven.Coins));
        Assert.Equal(10, catalogue.For(8).Boosters);
    }

    /// <summary>
    /// The cases are levels left out, a level number out of range, a negative price, no groups,
    /// cut-off JSON and a property given twice. The last one lists all levels through ALL, so that
    /// the repeated property is its only defect.
    /// </summary>
    [Theory]
    [InlineData("""{"levels":[{"ids":"1,2,3","difficulty":1,"boosters":10,"coins":5}]}""")]
    [InlineData("""{"levels":[{"ids":"0","difficulty":1,"boosters":10,"coins":5}]}""")]
    [InlineData("""{"levels":[{"ids":"1","difficulty":1,"boosters":-1,"coins":5}]}""")]
    [InlineData("""{"levels":[]}""")]
    [InlineData("""{"levels":""")]
    // ALL stands for every level's number.
    [InlineData("""{"levels":[{"ids":"ALL","difficulty":1,"difficulty":2,"boosters":10,"coins":5}]}""")]
    public void Incomplete_or_malformed_catalogues_are_refused(string json) =>
        Assert.Throws<FormatException>(() => LevelCatalogue.Parse(json.Replace("ALL", string.Join(",", Enumerable.Range(1, 100)))));

    /// <summary>
    /// A board text is nine bracketed sections in a fixed order, and their names are not checked: a
    /// to i pass as well. Sections are counted from 0, so the five numbers in floors, which should
    /// come in threes, are reported as section 1.
    /// </summary>
    [Theory]
    [InlineData(Example, null)]
    [InlineData("a[2,50,0,00,3,50]b[0,0,0]c[]d[]e[1,0,1]f[]g[]h[0,1,0,0]i[]", null)]
    [InlineData("center[2,50,0,00,3,50]floors[0,0,0,1,0]blocks[]lifts[]yellowGoals[1,0,1]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]", "section 1")]
    [InlineData("center[2,50]floors[]blocks[]lifts[]yellowGoals[1,0,1]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]", "centre")]
    [InlineData("center[2,50,0,00,3,50]floors[x]blocks[]lifts[]yellowGoals[1,0,1]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]", "not a number")]
    [InlineData("center[2,50,0,00,3,50]floors[]blocks[]lifts[]yellowGoals[1,0,1]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]", "nine sections")]
    [InlineData("center[2,50,0,00,3,50]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]", "goal")]
    [InlineData("center[2,50,0,00,3,50]floors[]blocks[]lifts[]yellowGoals[1,0,1]purpleGoals[]boxes[]yellowPlayers[]purplePlayers[]", "player")]
    [InlineData("center[2,50,0,00,3,50]floors[]blocks[]lifts[]yellowGoals[1,0,1]purpleGoals[]boxes[]yellowPlayers[0,1,0,2]purplePlayers[]", "flag")]
    public void Entire_map_texts_are_checked_whole(string text, string? fault)
    {
        var found = DailyBoardTexts.CheckEntire(text);
        if (fault is null)
            Assert.Null(found);
        else
            Assert.Contains(fault, found ?? "(accepted)", StringComparison.Ordinal);
    }

    /// <summary>
    /// A solved map holds one number for each lift and four for each player, and its centre stays
    /// empty. The example board has one lift and one player, so a missing lift, a second player or
    /// a filled centre is refused.
    /// </summary>
    [Theory]
    [InlineData("center[]floors[]blocks[]lifts[0]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,1,1]purplePlayers[]", true)]
    [InlineData("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,1,1]purplePlayers[]", false)]
    [InlineData("center[]floors[]blocks[]lifts[0]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,1,1,0,1,0,0]purplePlayers[]", false)]
    [InlineData("center[1]floors[]blocks[]lifts[0]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,1,1]purplePlayers[]", false)]
    public void Solved_maps_must_fit_their_board(string solved, bool fits) =>
        Assert.Equal(fits, DailyBoardTexts.CheckSolved(solved, Example) is null);

    [Fact]
    public async Task A_broken_pool_file_is_logged_and_skipped_and_the_daily_changes_each_day()
    {
        // Ten seconds before midnight UTC, so that the 20-second step further down ends ten
        // seconds into the next day.
        var clock = new ManualClock(new DateTimeOffset(2026, 2, 3, 23, 59, 50, TimeSpan.Zero));
        var pool = Path.Combine(Path.GetTempPath(), "morvane-pool-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(pool);
        // Two good boards are needed for the daily map to differ from one day to the next. Sorting
        // the names makes the choice the same on each run.
        foreach (var file in Directory.GetFiles(Shipped("daily"), "*.json").Order().Take(2))
            File.Copy(file, Path.Combine(pool, Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(pool, "050.json"), """{"map":"center[]","solved_map":"","difficulty":1,"boosters":1,"coins":1,"min_moves":1}""");
        File.WriteAllText(Path.Combine(pool, "051.json"), "not json");
        File.WriteAllText(Path.Combine(pool, "052.json"), """{"map":"center[]","map":"center[]","solved_map":"","difficulty":1,"boosters":1,"coins":1,"min_moves":1}""");
        // The catalogue goes to a folder next to the pool, since a JSON file inside it would be
        // read as a board.
        var catalogue = TestHost.WriteFlatCatalogue(pool + "-cat", boosters: 1, coins: 1);
        await using var host = (await TestHost.StartAsync(Backend.Sqlite, o =>
        {
            o.TimeProvider = clock;
            o.DailyPoolPath = pool;
            o.CataloguePath = catalogue;
            o.SessionIdleExpiry = TimeSpan.FromDays(30);
        }))!;
        // The pool is read in the background, so the log lines can be counted only after this task
        // is done. Three files are broken: one lacks sections, one is not JSON and one gives its
        // map twice.
        await host.Server.DailyPoolRead;
        Assert.Equal(3, host.Logs.Lines.Count(l => l.Contains("skipped", StringComparison.Ordinal)));

        var s = await host.Client.LoginAsync();
        // Levels 1 to 31 are completed first because the daily level has to be unlocked before it
        // can be played.
        await host.Client.PlayThroughAsync(s, 1, 31);
        var first = (await host.Client.GetDailyLevelAsync(s)).AssertOk();
        var firstId = first.Int("daily", "id");

        // Started just before midnight, finished just after: the start's day is paid and recorded.
        (await host.Client.TryLevelAsync(s, -34)).AssertOk();
        clock.Advance(TimeSpan.FromSeconds(20));
        // The line is played on the board of the start's day.
        var (line, moves) = SolvedLines.ForDailyMap(first.Text("daily", "map"));
        var done = (await host.Client.CompleteLevelAsync(s, -34, moves: moves, line: line)).AssertOk();
        // Although the clock already shows the next day, the completion is booked under the id and
        // the reward of the day it was started.
        Assert.Equal((firstId, first.Int("daily", "coins")), (done.Int("last_daily"), done.Int("add_coins")));

        var next = (await host.Client.GetDailyLevelAsync(s)).AssertOk();
        // Daily ids go up by one per day, so one midnight moves the id by exactly one.
        Assert.Equal(firstId + 1, next.Int("daily", "id"));
        Assert.NotEqual(first.Text("daily", "map"), next.Text("daily", "map"));
        Assert.Equal(firstId + 1, (await host.Client.LoginAnswerAsync(s.Uid)).Int("server", "daily_id"));
        Directory.Delete(pool, recursive: true);
        Directory.Delete(pool + "-cat", recursive: true);
    }
}
