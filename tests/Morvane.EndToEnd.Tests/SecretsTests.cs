using Morvane.Engine;
using Morvane.EndToEnd.Tests.Support;
using Morvane.Game.Online;
using Morvane.Game.State;

namespace Morvane.EndToEnd.Tests;

/// <summary>Session tokens stay out of every log line and every error report, on both sides, whatever happens.</summary>
public sealed class SecretsTests
{
    [Fact]
    public void Tokens_issued_through_logins_renewals_failures_and_reports_never_reach_a_log_or_the_report_store()
    {
        using var g = new LiveGame();
        NewcomerTests.SignUp(g, "Quiet123");
        string first = Player.hashSession;

        // Failures whose reports carry the token: an empty answer and a cut one to the level start.
        g.proxy.Arm("try_level.php", Fault.EMPTY);
        g.proxy.Arm("try_level.php", Fault.CUT);
        NewcomerTests.OpenLevel(g, 1);
        g.Until(() => g.ErrorReports.Count() == 2, "the two reports at the server", 30);
        Assert.All(g.ErrorReports, r => Assert.Contains("****", r));
        Assert.Contains(g.ErrorReports, r => r.Contains("TryLevel4: ", StringComparison.Ordinal));
        Assert.Contains(g.ErrorReports, r => r.Contains("TryLevel1: ", StringComparison.Ordinal));

        // A pause logs out; coming back logs in again with a new token.
        World.SetApplicationPaused(true);
        g.Until(() => g.proxy.To("logout.php").Any(e => e.requestBody.Contains("logout=true")), "the logout on pause");
        World.SetApplicationPaused(false);
        g.Until(() => Player.hashSession != first && g.proxy.To("login.php").Count() == 2, "the renewal");
        g.For(1f);
        g.Until(() => g.proxy.Tokens.Count == 2, "both tokens seen on the wire");

        Assert.Empty(g.LeakedTokens());
        // The token masks in the game's own log show the answers were logged, just not the secrets.
        Assert.Contains(g.ClientLog, l => l.Contains("\"hash_session\":\"****\"", StringComparison.Ordinal));
    }
}
