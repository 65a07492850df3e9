/*
 * Plays a server that refuses the old session token and hands out a new one at login. Prepare sets
 * the player's state and the fake answers, a test sends one request from the table, and the
 * recorded traffic shows whether it was renewed and repeated. The first test lets the new token
 * through; the second refuses it too, to show that the renewal happens once and ordinary retries
 * take over.
 */
using Morvane.Game.Boosters;
using Morvane.Game.Online;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.Online;

/// <summary>A session that ran out on the server during a long idle play is renewed by a login, and the refused request repeated once.</summary>
public class SessionRenewalTests : OnlineTest
{
    /// <summary>
    /// Must differ from TOKEN, because the fake server and the assertions tell old from new by it.
    /// </summary>
    private const string FRESH = "f4e5f4e5f4e5f4e5f4e5f4e5f4e5f4e5";

    private const string DAILY = "{\"response\":\"OK\",\"daily\":{\"id\":555,\"map\":\"center[0,50,0,00,0,50]floors[0,0,0]blocks[]lifts[]yellowGoals[1,0,0]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]\",\"solved_map\":\"center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,0,1]purplePlayers[]\",\"difficulty\":2,\"boosters\":15,\"coins\":40}}";

    /// <summary>
    /// For each script: how to send it, the answer that accepts it, and a check that the answer
    /// took effect. The complete_level check relies on the 100 coins set in Prepare: 100 + 25 =
    /// 125. For set_nick the check is constant, so the tokens sent carry the proof.
    /// </summary>
    private static readonly Dictionary<string, (Action send, string ok, Func<bool> done)> requests = new()
    {
        ["try_level.php"] = (PhpManager.TryLevel, "{\"response\":\"OK\",\"solved_map\":2}", () => BoosterManager.contSolvedMaps == 2),
        ["use_booster.php"] = (() => PhpManager.UseBooster(BoosterType.CONTINUE_MAP),
            "{\"response\":\"OK\",\"booster\":\"continue_map\",\"subtract_coins\":0,\"add_cube\":1,\"remove_cube\":0,\"solved_map\":0}",
            () => BoosterManager.contAddedCubes == 1),
        ["complete_level.php"] = (PhpManager.CompleteLevel, "{\"response\":\"OK\",\"add_coins\":25,\"end_code\":\"\",\"server_time\":\"18:30:00\"}",
            () => Player.coins == 125),
        ["get_daily_level.php"] = (PhpManager.GetDailyLevel, DAILY, () => GameManager.dailyLevel?.id == 555),
        ["set_nick.php"] = (() => PhpManager.SetNick("Maria7", false), "{\"response\":\"NICK_AVAILABLE\",\"nick\":\"Maria7\"}",
            () => true),
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        // Five scripts with two refusal words each make ten cases.
        foreach (var script in requests.Keys)
            foreach (var word in new[] { "SESSION_EXPIRED", "SESSION_INVALID" })
                data.Add(script, word);
        return data;
    }

    private void Prepare(string _script, string _word, bool _refuseFreshToo)
    {
        LoggedIn(42, TOKEN);
        Player.currLevel = 8;
        Player.maxLevel = 12;
        Player.coins = 100;
        h.http.Answer("login.php", r => FakeHttp.Ok(LoginBody(o => o["player"]!["hash_session"] = FRESH)));
        // The answer depends on the token in the request: the old one is refused, the new one gets
        // the accepting answer unless _refuseFreshToo is set.
        h.http.Answer(_script, r => FakeHttp.Ok(r.Field("hash_session") == TOKEN || _refuseFreshToo
            ? "{\"response\":\"" + _word + "\"}"
            : requests[_script].ok));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_request_refused_for_its_session_logs_in_again_and_is_repeated_once_with_the_new_token(string _script, string _word)
    {
        Prepare(_script, _word, _refuseFreshToo: false);
        requests[_script].send();
        Settle(20);

        var sent = h.http.RequestsTo(_script).ToArray();
        // Checks number and order at once: one request with the old token, then one with the new.
        Assert.Equal(new[] { TOKEN, FRESH }, sent.Select(r => r.Field("hash_session")));
        var login = Assert.Single(h.http.RequestsTo("login.php"));
        // The renewing login identifies itself with the id and the token that was just refused.
        Assert.Equal(("42", TOKEN), (login.Field("id_player"), login.Field("hash_session")));
        Assert.Equal(FRESH, Player.hashSession);
        // A renewal changes nothing but the token, and the refusal is no fault to report.
        Assert.Equal((42, 12), (Player.id, Player.maxLevel));
        Assert.True(requests[_script].done(), "the repeated request took effect");
        // (The daily level, once open, starts itself: its own start report is no concern here.)
        Assert.DoesNotContain(Reports, r => !r.StartsWith("TryLevel", StringComparison.Ordinal) || _script == "try_level.php");
    }

    [Theory]
    [InlineData("try_level.php")]
    [InlineData("complete_level.php")]
    public void A_repeat_refused_again_takes_the_usual_way_of_failures_and_renews_no_more(string _script)
    {
        Prepare(_script, "SESSION_EXPIRED", _refuseFreshToo: true);
        requests[_script].send();
        Settle(30);

        Assert.Single(h.http.RequestsTo("login.php"));
        // One request refused with the old token, then three attempts after the login. Only those
        // three are reported, so four requests leave three reports.
        Assert.Equal(1 + 3, h.http.RequestsTo(_script).Count());
        Assert.Equal(3, Reports.Length);
        // The starting amount from Prepare: a refused completion must not pay its coins.
        Assert.Equal(100, Player.coins);
    }
}
