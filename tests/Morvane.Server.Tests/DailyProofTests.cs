using Morvane.Server.Content;
using Morvane.Server.Tests.Support;

namespace Morvane.Server.Tests;

/// <summary>The daily pool holds only boards the solver has proven, and hands a board's answer only to those who may play it.</summary>
public sealed class DailyProofTests(ITestOutputHelper output)
{
    private const string Solved = "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[2,0,0,1]purplePlayers[]";

    [Theory]
    // A gap between the cube and its goal: well formed, never solvable.
    [InlineData("center[0,50,0,00,0,50]floors[0,0,0]blocks[]lifts[]yellowGoals[2,0,0]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]", "no way to solve")]
    // A cube standing on no square.
    [InlineData("center[0,50,0,00,0,50]floors[0,0,0,1,0,0]blocks[]lifts[]yellowGoals[2,0,0]purpleGoals[]boxes[]yellowPlayers[5,1,5,0]purplePlayers[]", "stands on no square")]
    public void A_board_the_solver_cannot_prove_is_refused_with_its_reason(string map, string reason)
    {
        var json = $$"""{"map":"{{map}}","solved_map":"{{Solved}}","difficulty":1,"boosters":1,"coins":1,"min_moves":1}""";
        var refused = Assert.Throws<FormatException>(() => DailyBoard.Parse("bad", json));
        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        var good = map.Replace("floors[0,0,0]", "floors[0,0,0,1,0,0]", StringComparison.Ordinal).Replace("[5,1,5,0]", "[0,1,0,0]", StringComparison.Ordinal);
        Assert.Equal(3, DailyBoard.Parse("good", json.Replace(map, good, StringComparison.Ordinal)).Board.squares.Length);
    }

    [BackendTheory]
    [MemberData(nameof(TestHost.Backends), MemberType = typeof(TestHost))]
    public async Task The_days_solved_map_goes_only_to_a_player_who_can_play_the_daily_level(Backend backend)
    {
        await using var host = await TestHost.StartAsync(backend, output: output);
        var s = await host.Client.LoginAsync();
        var locked = (await host.Client.GetDailyLevelAsync(s)).AssertOk();
        Assert.NotEqual("", locked.Text("daily", "map"));
        Assert.Equal("", locked.Text("daily", "solved_map"));

        await host.Client.PlayThroughAsync(s, 1, 31);
        var open = (await host.Client.GetDailyLevelAsync(s)).AssertOk();
        Assert.Equal(locked.Text("daily", "map"), open.Text("daily", "map"));
        Assert.NotEqual("", open.Text("daily", "solved_map"));
    }
}
