/*
 * Drives the nickname request in its two forms, a check with accept false and a registration with
 * accept true, and follows the effect on the player, the sign-up dialog's searching flag, the
 * scene and analytics. The first test sends both in turn on one login, so its later assertions
 * build on the earlier ones. The second gives the request only failing answers and checks the
 * reports and the number of attempts.
 */
using Morvane.Engine.Platform;
using Morvane.Game.Online;
using Morvane.Game.Screens;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.Online;

public class NickTests : OnlineTest
{
    [Fact]
    public void Checks_and_registrations_carry_their_accept_flag_and_every_JSON_answer_reaches_the_dialog()
    {
        LoggedIn();
        // With the curtain up, a scene change waits for its fade and the target can be read.
        SceneManager.AddCurtain();
        // Differs from the level to be selected later: a registration must bring currLevel to this
        // value.
        Player.maxLevel = 9;
        SignUpManager.searching = true;
        // The check is refused on purpose: a refusal is still a JSON answer, so it must clear
        // searching without a report or a nick.
        h.http.Answer("set_nick.php", r => FakeHttp.Ok(r.Field("accept") == "true"
            ? "{\"response\":\"NICK_VALIDATED\",\"nick\":\"Maria\"}"
            : "{\"response\":\"NICK_INVALID\"}"));

        PhpManager.SetNick("Maria", false);
        Settle();
        var check = h.http.RequestsTo("set_nick.php").Single();
        Assert.Equal("id_player,hash_session,nick,accept", Order(check));
        Assert.Equal("false", check.Field("accept"));
        Assert.False(SignUpManager.searching);
        Assert.Equal("", Player.nick);
        Assert.Empty(Reports);

        PhpManager.SetNick("Maria", true);
        Settle();
        Assert.Equal("true", h.http.RequestsTo("set_nick.php").Last().Field("accept"));
        Assert.Equal("Maria", Player.nick);
        Assert.Equal(9, Player.currLevel);
        Assert.Equal("Browser", SceneManager.nextScene);

        var signUps = h.analytics.events.Where(e => e.name == "sign_up").ToArray();
        // Counted over both requests, so an extra event from the refused check would show here.
        Assert.Equal(2, signUps.Length);
        Assert.Equal(new object[] { "in_game", "" }, signUps[0].parameters.Select(p => p.Value));
        Assert.Equal(new[] { "method", "character" }, signUps[1].parameters.Select(p => p.Key));
        Assert.Equal("Maria", signUps[1].parameters[1].Value);
    }

    /// <summary>
    /// The digit tells the kind of failure: 1 no connection, 2 an HTTP error, 3 a delivered body
    /// that cannot be used, including valid JSON without a nick. The error text, token, nick and
    /// accept flag follow; with no error text, two spaces remain after the colon.
    /// </summary>
    public static TheoryData<HttpResult, string> Failures => new()
    {
        { FakeHttp.ConnectionError(), "SetNick1: Cannot connect to destination host " + TOKEN + " Maria True" },
        { FakeHttp.ProtocolError(500), "SetNick2: HTTP/1.1 500 " + TOKEN + " Maria True" },
        { FakeHttp.Ok("<html>busy</html>"), "SetNick3:  " + TOKEN + " Maria True" },
        { FakeHttp.Ok("{\"response\":\"NICK_VALIDATED\"}"), "SetNick3:  " + TOKEN + " Maria True" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_nick_request_reports_its_values_and_is_tried_three_times_without_reaching_the_dialog(HttpResult _answer, string _report)
    {
        LoggedIn();
        SignUpManager.searching = true;
        h.http.Answer("set_nick.php", _answer);
        PhpManager.SetNick("Maria", true);
        Settle(12);

        Assert.Equal(3, h.http.RequestsTo("set_nick.php").Count());
        Assert.All(h.http.RequestsTo("set_nick.php"), r => Assert.Equal("Maria", r.Field("nick")));
        Assert.Equal(Enumerable.Repeat(_report, 3), Reports);
        // Still true because no attempt produced an answer for the dialog; a failure must not look
        // like a finished search.
        Assert.True(SignUpManager.searching);
        Assert.DoesNotContain(h.analytics.events, e => e.name == "sign_up");
    }
}
