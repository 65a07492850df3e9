/*
 * Checks what AnalyticsManager hands to the harness's analytics service: event names, parameter
 * names and values, in order. The events are sent by static methods that read the level and
 * nickname from Player, so the tests set those first. Adding the AnalyticsManager component and
 * running a frame performs the set-up, which records readiness in GameManager.analyticsReady and,
 * on success, subscribes to tokens and messages. Sending events does not depend on that set-up.
 */
using Morvane.Engine;
using Morvane.Game.Engagement;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.Engagement;

public class AnalyticsTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Keeps the keys in the order they were sent, so comparing arrays also checks the order.
    /// </summary>
    private static string[] Names((string name, KeyValuePair<string, object>[] parameters) _e) => _e.parameters.Select(p => p.Key).ToArray();

    [Fact]
    public void Going_on_to_the_next_level_sends_level_end_then_level_up_with_the_raised_level()
    {
        // The level is raised between the two calls because both read it at the moment they send:
        // level_end must carry 7, the level just left, and level_up 8.
        Player.nick = "Ana";
        Player.currLevel = 7;
        AnalyticsManager.LevelEnd();
        Player.currLevel = 8;
        AnalyticsManager.OnLevelUp();

        Assert.Equal(new[] { "level_end", "level_up" }, h.analytics.events.Select(e => e.name));
        Assert.Equal(new object[] { 7, "Ana" }, h.analytics.events[0].parameters.Select(p => p.Value));
        Assert.Equal(new object[] { 8, "Ana" }, h.analytics.events[1].parameters.Select(p => p.Value));
        Assert.All(h.analytics.events, e => Assert.Equal(new[] { "level", "character" }, Names(e)));
    }

    /// <summary>
    /// Rows hold the call, the event name, the parameter names and their values. Calls that take
    /// arguments are wrapped in lambdas so that they fit the parameterless Action. The sign-up row
    /// expects "Zoe", the name passed in, although Player.nick is "Ana"; view_item carries neither
    /// level nor character.
    /// </summary>
    public static TheoryData<Action, string, string[], object[]> Events => new()
    {
        { AnalyticsManager.LevelStart, "level_start", new[] { "level", "character" }, new object[] { -34, "Ana" } },
        { AnalyticsManager.OnLevelRetry, "select_content", new[] { "content_type", "level", "character" }, new object[] { "retry_level", -34, "Ana" } },
        { AnalyticsManager.OnLevelUndo, "select_content", new[] { "content_type", "level", "character" }, new object[] { "undo_level", -34, "Ana" } },
        { () => AnalyticsManager.OnUseBooster("solved_map"), "select_content", new[] { "content_type", "item_id", "level", "character" }, new object[] { "use_booster", "solved_map", -34, "Ana" } },
        { AnalyticsManager.OnOpenSignUp, "view_item", new[] { "item_id" }, new object[] { "view_signup" } },
        { () => AnalyticsManager.OnCompleteSignUp("Zoe"), "sign_up", new[] { "method", "character" }, new object[] { "in_game", "Zoe" } },
        { () => AnalyticsManager.OnFollowSocial("rate", "settings"), "share", new[] { "method", "item_id", "level", "character" }, new object[] { "rate", "settings", -34, "Ana" } },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_sends_its_parameters_in_order(Action _send, string _event, string[] _names, object[] _values)
    {
        Player.nick = "Ana";
        // The negative level must reach the service with its sign.
        Player.currLevel = -34;
        _send();
        // Assert.Single also rules out a second event from the same call.
        var e = Assert.Single(h.analytics.events);
        Assert.Equal(_event, e.name);
        Assert.Equal(_names, Names(e));
        Assert.Equal(_values, e.parameters.Select(p => p.Value));
    }

    [Fact]
    public void A_ready_service_sets_the_flag_and_writes_the_push_lines_without_the_token()
    {
        new SceneObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        h.Frame();
        Assert.Equal(1, GameManager.analyticsReady);

        // The token is raised only after set-up, when the handler is attached. Its log line must
        // end right after the colon, and the later search over the log makes sure no other line
        // shows the token.
        h.analytics.RaiseToken("tok-secret-123");
        h.analytics.RaiseMessage("sender-9");
        Assert.Contains(h.log.Lines, l => l.line == "Received Registration Token: ");
        Assert.Contains(h.log.Lines, l => l.line == "Received a new message from: sender-9");
        Assert.DoesNotContain(h.log.Lines, l => l.line.Contains("tok-secret-123"));

        // The set-up runs once per run: a second carrier does not subscribe twice.
        new SceneObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        h.Frame();
        // A new sender name keeps this apart from the earlier message; two subscriptions would
        // write its line twice.
        h.analytics.RaiseMessage("sender-10");
        Assert.Single(h.log.Lines, l => l.line == "Received a new message from: sender-10");
    }

    [Fact]
    public void A_failed_set_up_leaves_minus_one_subscribes_nothing_and_events_still_go_out()
    {
        // Must be set before the component exists, since set-up asks the service as it runs.
        h.analytics.ready = false;
        new SceneObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        h.Frame();
        Assert.Equal(-1, GameManager.analyticsReady);
        Assert.Contains(h.log.Lines, l => l.level == LogLevel.ERROR && l.line == "Could not resolve all analytics dependencies: Unavailable");

        // With no handler attached, the message is raised without leaving a trace in the log.
        h.analytics.RaiseMessage("sender-9");
        Assert.DoesNotContain(h.log.Lines, l => l.line.StartsWith("Received a new message", StringComparison.Ordinal));
        // The static call still reaches the service, so a failed set-up does not lose events.
        AnalyticsManager.LevelStart();
        Assert.Single(h.analytics.events);
    }
}
