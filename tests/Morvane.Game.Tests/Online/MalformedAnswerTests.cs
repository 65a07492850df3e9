/*
 * Feeds one damaged or hostile body at a time to seven server requests and checks what the game
 * does with it. Bodies supplies the texts, and the theory makes the fake server return the current
 * one for all scripts except error.php, then sends the requests one after another in a single
 * logged-in game. The game state is shared along that run, so the loop repairs the login between
 * requests. The log, the recorded requests and the error code are judged once, at the end.
 */
using System.Text.Json.Nodes;
using Morvane.Game.Boosters;
using Morvane.Game.Online;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.Online;

/// <summary>Whatever the server sends, every routine ends on its own terms: classified, logged, never thrown.</summary>
public class MalformedAnswerTests : OnlineTest
{
    private const string LIVE = "feedfacefeedfacefeedfacefeedface";

    private static readonly (string script, Action send)[] requests =
    {
        ("login.php", PhpManager.Login),
        ("set_nick.php", () => PhpManager.SetNick("Maria", false)),
        ("try_level.php", PhpManager.TryLevel),
        ("use_booster.php", () => PhpManager.UseBooster(BoosterType.REMOVE_CUBE)),
        ("complete_level.php", PhpManager.CompleteLevel),
        ("get_daily_level.php", PhpManager.GetDailyLevel),
        ("logout.php", PhpManager.Logout),
    };

    public static TheoryData<string> Bodies()
    {
        // Covers cut-off JSON, wrong types, a repeated key, a control-character prefix and numbers
        // that do not fit: 99999999999 is beyond the int limit of 2147483647.
        var data = new TheoryData<string>
        {
            "",
            "OK",
            "{",
            "{\"response\":\"OK\"",
            "{\"response\":\"OK\",\"player\":{\"hash_session\":\"" + LIVE,
            "{\"response\":\"OK\"}",
            "{\"response\":null}",
            "{\"response\":{\"a\":1}}",
            "{\"response\":\"OK\",\"player\":null,\"server\":[],\"urls\":\"x\",\"levels\":{},\"daily\":7}",
            "{\"response\":\"OK\",\"solved_map\":1e400,\"subtract_coins\":99999999999,\"booster\":5,\"add_coins\":-1.5,\"server_time\":{},\"end_code\":[]}",
            "{\"response\":\"OK\",\"booster\":\"remove_cube\",\"subtract_coins\":\"12\",\"hash_session\":\"" + LIVE + "\"}",
            "{\"response\":\"OK\",\"daily\":{\"id\":\"x\",\"map\":null}}",
            "{\"response\":\"OK\",\"response\":\"NO\"}",
            "\"just a string\"",
            "{\"response\":\"OK\"," + string.Concat(Enumerable.Repeat("\"a\":[", 300)) + "1" + string.Concat(Enumerable.Repeat("]", 300)) + "}",
            "{\"response\":\"OK\",\"pad\":\"" + new string('x', 1_000_000) + "\"}",
            "\u0000\u0001{\"response\":\"OK\"}",
        };
        var login = JsonNode.Parse(LoginBody(_token: LIVE))!.AsObject();
        // The rest of this login body stays well formed, so reading gets as far as the lists,
        // where usable entries sit beside a number, a null and an id that is not numeric.
        login["levels"] = new JsonArray(new JsonObject { ["ids"] = "1,x,3" }, 5, null, new JsonObject { ["ids"] = "500", ["difficulty"] = 1, ["boosters"] = 1, ["coins"] = 1 });
        login["urls"] = new JsonArray(null, 3, new JsonObject { ["privacy"] = "javascript:x" });
        data.Add(login.ToJsonString());
        return data;
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void No_answer_escapes_a_routine_or_puts_a_token_in_the_log(string _body)
    {
        LoggedIn(42, TOKEN);
        Player.currLevel = 8;
        BoosterManager.currInterface = BoosterType.REMOVE_CUBE;
        // error.php answers properly but echoes the session token, which gives the log check below
        // a second token to look for besides LIVE.
        h.http.Answer("*", r => Morvane.Testing.FakeHttp.Ok(r.script == "error.php" ? "{\"response\":\"OK\",\"hash_session\":\"" + TOKEN + "\"}" : _body));
        foreach (var (script, send) in requests)
        {
            // Login is sent from a player without an id, the other requests from player 42.
            if (script == "login.php") Player.id = 0;
            send();
            Settle(12);
            // An answer or the logout may leave the id at 0; without a new login the next request
            // would start from the wrong state.
            if (Player.id == 0) LoggedIn(42, TOKEN);
        }

        Assert.DoesNotContain(h.log.Lines, l => l.line.Contains("Routine of", StringComparison.Ordinal) || l.line.Contains("Exception", StringComparison.Ordinal));
        Assert.DoesNotContain(h.log.Lines, l => l.line.Contains(TOKEN, StringComparison.Ordinal) || l.line.Contains(LIVE, StringComparison.Ordinal));
        // Guards against an empty pass: a request that was never sent would also leave a clean
        // log.
        Assert.All(requests, r => Assert.NotEmpty(h.http.RequestsTo(r.script)));
        Assert.InRange(PhpManager.error, 0, 3);
    }
}
