/*
 * Drives PhpManager through DesktopHttpService over real sockets, with answers scripted by a
 * CannedServer or with a port that refuses connections. Each test makes its server, calls
 * UseServer to install the HTTP service and the address, then sends a request and lets SettleUntil
 * run the game until the effect shows. The results are read from static game state, the requests
 * the server recorded and the client's log. Most of the checks turn on the retry rule: a failing
 * request is tried three times, and each failure leads to one report to error.php.
 */
using System.Web;
using Morvane.Desktop.Services;
using Morvane.Engine.Platform;
using Morvane.Game.Online;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.EndToEnd.Tests.Online;

/// <summary>The main paths through the desktop HTTP service against a listener on 127.0.0.1.</summary>
public class RealHttpPathTests : OnlineTest
{
    /// <summary>
    /// Decodes the form body, so "id_player=77&amp;level=8" gives "77" for id_player. An absent
    /// field comes back as an empty string, which makes a comparison fail as a plain mismatch and
    /// not on a null.
    /// </summary>
    private static string Field(CannedServer.Received _r, string _name) => HttpUtility.ParseQueryString(_r.body)[_name] ?? "";

    private void UseServer(Uri _base, int _maxBody = DesktopHttpService.DEFAULT_MAX_BODY_BYTES)
    {
        Services.http = new DesktopHttpService(TimeSpan.FromSeconds(10), _maxBody);
        UrlManager.php = _base.AbsoluteUri;
    }

    [Fact]
    public void A_first_login_then_a_renewal_over_real_HTTP_with_the_token_never_logged()
    {
        const string first = "aaaabbbbccccddddeeeeffff00001111";
        const string second = "2222333344445555666677778888999a";
        // The answer depends on the player id sent: a first login sends 0 and gets the first
        // token, a renewal sends 77 and gets the second. The php entry among the answer's urls is
        // replaced too, and the check on UrlManager.php shows the client still using this server
        // afterwards.
        using var server = CannedServer.Answering(r => r.path switch
        {
            "/login.php" => (200, LoginBody(o => o["urls"]![2] = new System.Text.Json.Nodes.JsonObject { ["php"] = "" },
                _token: Field(r, "id_player") == "0" ? first : second)),
            _ => (404, ""),
        });
        UseServer(server.baseAddress);

        PhpManager.Login();
        SettleUntil(() => GameManager.login == 1, "first login");
        Assert.Equal(77, Player.id);
        Assert.Equal(first, Player.hashSession);
        Assert.Equal(server.baseAddress.AbsoluteUri, UrlManager.php);

        PhpManager.Login();
        // The login state is already 1 from the first login, so only the changed token marks the
        // renewal as done.
        SettleUntil(() => Player.hashSession == second, "renewal");
        var renewal = server.requests.Last();
        Assert.Equal("77", Field(renewal, "id_player"));
        Assert.Equal(first, Field(renewal, "hash_session"));

        Assert.Equal(2, server.requests.Count);
        Assert.DoesNotContain(h.log.Lines, l => l.line.Contains(first) || l.line.Contains(second));
        // Both login answers must be in the log with their tokens masked; without this, the check
        // above would also pass if the answers were not logged at all.
        Assert.Equal(2, h.log.Lines.Count(l => l.line.Contains("\"hash_session\":\"****\"")));
    }

    [Fact]
    public void A_level_start_with_the_server_unreachable_is_tried_three_times_and_reported_within_the_budget()
    {
        // The level start and its error reports go to the same address, so both kinds of request
        // fail here.
        using var nobody = new RefusingPort();
        UseServer(nobody.baseAddress);
        LoggedIn();
        Player.currLevel = 8;

        PhpManager.TryLevel();
        SettleUntil(() => Errors.Count(l => l.StartsWith("error.php: SendError Error: ", StringComparison.Ordinal)) == 3, "three failed reports");
        Assert.Equal(3, Errors.Count(l => l == "try_level.php: TryLevel Error: Cannot connect to destination host"));
        Assert.Equal(3, PhpManager.error);

        PhpManager.LeaveLevel();
        SettleUntil(() => Errors.Any(l => l.StartsWith("logout.php: Logout Error: ", StringComparison.Ordinal)), "the logout failure");
        // Gives a fourth report time to appear. The logout failure is logged, but the three
        // reports already tried have used up the budget, so the count must stay at 3.
        Settle(20);
        Assert.Equal(3, Errors.Count(l => l.StartsWith("error.php: SendError Error: ", StringComparison.Ordinal)));
        Assert.DoesNotContain(h.log.Lines, l => l.line.Contains(TOKEN));
    }

    /// <summary>
    /// The number after TryLevel tells the failures apart: 2 for an HTTP error status, 3 for
    /// readable JSON with a refusing response, 4 for text that does not parse, whether plain or cut
    /// short. The status line follows, and where there is none its place stays empty, which leaves
    /// two spaces.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"response\":\"ERROR\"}", "TryLevel2: HTTP/1.1 500 Internal Server Error 42 " + TOKEN + " 8 2.3.8")]
    [InlineData(200, "OK", "TryLevel4:  42 " + TOKEN + " 8 2.3.8")]
    [InlineData(200, "{\"response\":\"SESSION_EXPIRED\"}", "TryLevel3:  42 " + TOKEN + " 8 2.3.8")]
    [InlineData(200, "{\"response\":\"OK\",\"solved_map\":", "TryLevel4:  42 " + TOKEN + " 8 2.3.8")]
    public void Failed_level_starts_reach_the_error_script_with_their_texts(int _status, string _body, string _report)
    {
        // All paths but /error.php get the failing answer, /login.php included, so in the
        // SESSION_EXPIRED case the login in between does not succeed either.
        using var server = CannedServer.Answering(r => r.path == "/error.php" ? (200, "{\"response\":\"OK\"}") : (_status, _body));
        UseServer(server.baseAddress);
        LoggedIn();
        Player.currLevel = 8;

        PhpManager.TryLevel();
        // The server records a request before the client has handled its answer, so the wait needs
        // both counts to reach three.
        SettleUntil(() => server.requests.Count(r => r.path == "/error.php") == 3 && h.log.Lines.Count(l => l.line == "{\"response\":\"OK\"}") == 3, "three reports answered");
        // A session refusal is first answered by a login and one repeat; the three attempts follow as for any refusal.
        Assert.Equal(_body.Contains("SESSION_", StringComparison.Ordinal) ? 4 : 3, server.requests.Count(r => r.path == "/try_level.php"));
        var reports = server.requests.Where(r => r.path == "/error.php").ToArray();
        Assert.All(reports, r => Assert.Equal(_report, Field(r, "error")));
        Assert.All(reports, r => Assert.Equal(TOKEN, Field(r, "hash_session")));
    }

    [Fact]
    public void A_huge_login_answer_is_refused_as_a_data_error()
    {
        using var server = CannedServer.Answering(r => r.path == "/login.php"
            ? (200, LoginBody(o => o["padding"] = new string('p', 20000)))
            : (200, "{\"response\":\"OK\"}"));
        // The padding alone is 20000 characters against a limit of 8192 bytes, so the size of the
        // answer is what gets it refused.
        UseServer(server.baseAddress, 8192);

        PhpManager.Login();
        SettleUntil(() => server.requests.Count(r => r.path == "/error.php") == 3, "three reports");
        Assert.Equal(-1, GameManager.login);
        // Still 0: nothing of the oversized answer was taken over into the player.
        Assert.Equal(0, Player.id);
        Assert.All(server.requests.Where(r => r.path == "/error.php"), r => Assert.Equal("Login1: Answer too large", Field(r, "error")));
    }
}
