using System.Text.Json.Nodes;
using Morvane.EndToEnd.Tests.Support;
using Morvane.Game.Online;
using Morvane.Game.Screens;
using Morvane.Game.State;

namespace Morvane.EndToEnd.Tests;

/// <summary>A daily board that cannot be played arrives from the server.</summary>
public sealed class DailyMapTests
{
    [Theory]
    // Malformed: an unclosed section, a word for a number, a square cut short.
    [InlineData("center[0,50,0,00,0,50]floors[0,0,0,1,0")]
    [InlineData("center[0,50,0,00,0,50]floors[0,0,zero]blocks[]lifts[]yellowGoals[1,0,0]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]")]
    [InlineData("center[0,50,0,00,0,50]floors[0,0,0,1,0]blocks[]lifts[]yellowGoals[1,0,0]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]")]
    // Unplayable: the only player has no goal of its colour; the player floats over its floor.
    [InlineData("center[0,50,0,00,0,50]floors[0,0,0]blocks[]lifts[]yellowGoals[]purpleGoals[1,0,0]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]")]
    [InlineData("center[0,50,0,00,0,50]floors[0,0,0]blocks[]lifts[]yellowGoals[1,0,0]purpleGoals[]boxes[]yellowPlayers[0,2,0,0]purplePlayers[]")]
    public async Task A_daily_map_that_cannot_be_played_is_refused_whole_the_level_stays_shut_and_the_menu_works(string _map)
    {
        using var g = new LiveGame();
        await ProgressTests.ThirtyLevelsIn(g);
        g.OpenApp();
        Assert.Equal(31, Player.maxLevel);
        g.Until(() => !SecurityManager.IsVisible(), "the loading screen lifted", 30);

        g.proxy.Rewrite("get_daily_level.php", body =>
        {
            var o = JsonNode.Parse(body)!.AsObject();
            o["daily"]!["map"] = _map;
            return o.ToJsonString();
        });
        g.Press("btnDaily");
        g.Until(() => g.proxy.To("get_daily_level.php").Any(), "the daily level asked for");
        g.For(3f);
        Assert.Equal("MainMenu", SceneManager.GetCurrentSceneName());
        Assert.NotEqual("Level_daily", SceneManager.nextScene);
        Assert.True(Player.currLevel > 0);
        Assert.Contains(g.ClientErrors, l => l.Contains("daily", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(1, PhpManager.error);

        // The menu still answers: Play leads on.
        g.Press("btnPlay");
        g.Until(() => SignUpManager.IsOpen(), "the sign-up dialog");
    }
}
