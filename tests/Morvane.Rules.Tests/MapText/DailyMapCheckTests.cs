/*
 * Runs DailyMapCheck.Problem on hand-written maps, each accepted or showing one kind of fault, and
 * then on every JSON file in the daily content folder. The check returns null for a playable board
 * and otherwise a text naming the problem, which the tests match by a fragment.
 */
using System.Text.Json;
using Morvane.Rules.MapText;
using Morvane.Rules.Levels;

namespace Morvane.Rules.Tests.MapText;

public sealed class DailyMapCheckTests
{
    /// <summary>
    /// Holds one yellow player at 1,1,0 whose last number, 1, marks it as having left the board.
    /// </summary>
    private const string SOLVED = "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,0,1]purplePlayers[]";

    /// <summary>
    /// The rows vary one small board: a floor at 0,0,0, a goal at 1,0,0 and a player at height 1.
    /// Raising the player to height 2 leaves it on nothing, while the same player with a box at
    /// height 1 beneath it passes.
    /// </summary>
    [Theory]
    [InlineData("center[0,50,0,00,0,50]floors[0,0,0]blocks[]lifts[]yellowGoals[1,0,0]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]", SOLVED, null)]
    [InlineData("", SOLVED, "the map is empty")]
    [InlineData("center[0,50,0,00,0,50]floors[0,0,0,1,0", SOLVED, "does not end")]
    [InlineData("center[0,50,0,00,0,50]floors[0,0,0]blocks[]lifts[]yellowGoals[1,0,0]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]", "lifts[x]", "solved map")]
    [InlineData("center[0,50,0,00,0,50]floors[0,0,0]blocks[]lifts[]yellowGoals[]purpleGoals[1,0,0]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]", SOLVED, "no player has a goal")]
    [InlineData("center[0,50,0,00,0,50]floors[0,0,0]blocks[]lifts[]yellowGoals[1,0,0]purpleGoals[]boxes[]yellowPlayers[0,2,0,0]purplePlayers[]", SOLVED, "stands on nothing")]
    [InlineData("center[0,50,0,00,0,50]floors[0,0,0]blocks[]lifts[]yellowGoals[1,0,0]purpleGoals[]boxes[0,1,0,0]yellowPlayers[0,2,0,0]purplePlayers[]", SOLVED, null)]
    [InlineData("center[0,50,0,00,0,50]floors[0,0,0,0,0,0]blocks[]lifts[]yellowGoals[1,0,0]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]", SOLVED, "two squares")]
    [InlineData("center[0,50,0,00,0,50]floors[40,0,0]blocks[]lifts[]yellowGoals[1,0,0]purpleGoals[]boxes[]yellowPlayers[40,1,0,0]purplePlayers[]", SOLVED, "off the board")]
    public void A_daily_board_is_refused_before_its_scene_when_it_cannot_be_played(string _map, string _solved, string? _problem)
    {
        var problem = DailyMapCheck.Problem(_map, _solved, CellRect.DAILY);
        if (_problem == null) Assert.Null(problem);
        else Assert.Contains(_problem, problem);
    }

    [Fact]
    public void Every_board_of_the_daily_pool_passes()
    {
        // Climbs from the test's output folder until a parent holds content/daily; folder ends as
        // null if none does.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !Directory.Exists(Path.Combine(folder.FullName, "content", "daily"))) folder = folder.Parent;
        Assert.NotNull(folder);
        var files = Directory.GetFiles(Path.Combine(folder!.FullName, "content", "daily"), "*.json");
        // Without this, an empty folder would let the loop below pass without checking a board.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var map = doc.RootElement.GetProperty("map").GetString()!;
            var solved = doc.RootElement.GetProperty("solved_map").GetString()!;
            // The problem is worked out a second time for the message, so a failure names both the
            // file and the reason.
            Assert.True(DailyMapCheck.Problem(map, solved, CellRect.DAILY) == null, Path.GetFileName(file) + ": " + DailyMapCheck.Problem(map, solved, CellRect.DAILY));
        }
    }
}
