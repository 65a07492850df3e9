using Morvane.EndToEnd.Tests.Support;
using Morvane.Game.Level;
using Morvane.Game.Online;
using Morvane.Game.State;

namespace Morvane.EndToEnd.Tests;

/// <summary>The completion's answer spoilt on its way to the game, before or after the server booked it.</summary>
public sealed class AnswerFaultTests
{
    [Theory]
    // fault, whether the server saw the request, the reports that follow (kind by kind), whether the curtain comes
    [InlineData(Fault.DELAY, true, "", true)]
    [InlineData(Fault.WRONG_TYPE, true, "", true)]
    [InlineData(Fault.CUT, false, "1", true)]
    [InlineData(Fault.EMPTY, false, "4", true)]
    [InlineData(Fault.HUGE, false, "1", true)]
    [InlineData(Fault.DROP, false, "1", true)]
    // Booked, but the answer lost: the repeat gets the booked result again, so the level ends as usual.
    [InlineData(Fault.CUT, true, "1", true)]
    [InlineData(Fault.DROP, true, "1", true)]
    [InlineData(Fault.EMPTY, true, "4", true)]
    public async Task A_spoilt_completion_answer_is_classified_repeated_and_reported_and_no_coin_is_lost_or_paid_twice(
        Fault _fault, bool _reachesServer, string _reports, bool _curtain)
    {
        using var g = new LiveGame();
        NewcomerTests.SignUp(g, "Faulty01");
        var solution = LiveGame.Solution(1);
        NewcomerTests.OpenLevel(g, 1);
        g.proxy.Arm("complete_level.php", _fault, _reachesServer, _seconds: 3);
        g.Play(solution, 1);
        g.Until(() => LevelManager.finishState == LevelFinishStateTypes.COMPLETED, "level 1 solved");
        int reward = GameManager.GetLevelData(1).coinsComplete;
        var kinds = _reports.Length == 0 ? Array.Empty<string>() : _reports.Split(',');

        if (_curtain)
            g.Until(() => BackgroundManager.curtainCompleteLevel!.rect!.anchoredPosition.X == 0f, "the curtain down");
        else
            g.Until(() => g.proxy.To("complete_level.php").Count() == 3, "three tries");
        g.Until(() => g.ErrorReports.Count() == kinds.Length, "the reports at the server", 30);
        g.For(4f);

        Assert.Equal(kinds.Length + (_curtain ? 1 : 0), g.proxy.To("complete_level.php").Count());
        Assert.Equal(kinds.Length, PhpManager.error);
        var reports = g.ErrorReports.ToList();
        for (int i = 0; i < kinds.Length; i++)
            Assert.Contains($"CompleteLevel{kinds[i]}: ", reports[i]);
        if (kinds.Contains("1"))
            Assert.Contains(g.ClientErrors, l => l.StartsWith("complete_level.php: CompleteLevel Error: ", StringComparison.Ordinal));

        // One reward, booked once, whatever the game saw.
        Assert.Empty(await g.server.AuditCoinsAsync());
        Assert.Equal(_curtain ? reward : 0, Player.coins);
        g.RestartClient();
        g.OpenApp();
        Assert.Equal(reward, Player.coins);
        Assert.Equal(2, Player.maxLevel);
    }

    [Theory]
    [InlineData(Fault.HUGE, "Login1: ")]
    [InlineData(Fault.EMPTY, "Login4: ")]
    [InlineData(Fault.CUT, "Login1: ")]
    public void A_spoilt_login_answer_is_repeated_and_the_second_try_lets_the_player_in(Fault _fault, string _report)
    {
        using var g = new LiveGame();
        g.proxy.Arm("login.php", _fault);
        g.OpenApp();
        // A failed try marks the login failed until a repeat succeeds.
        g.Until(() => GameManager.login == 1, "the repeated login");
        g.Until(() => g.ErrorReports.Any(), "the report at the server", 30);
        Assert.Equal(2, g.proxy.To("login.php").Count());
        Assert.Equal(1, PhpManager.error);
        Assert.Contains(_report, g.ErrorReports.Single());
        NewcomerTests.SignUpFromMenu(g, "Faulty02");
    }
}
