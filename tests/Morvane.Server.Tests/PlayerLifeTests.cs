/*
 * Plays the game's client against a test server and checks the answers, coins and session tokens.
 * The long test is one ordered story that keeps its own running balance: later steps rely on the
 * coins, levels and tokens left by earlier ones, so a step moved or added shifts the figures after
 * it. The short test posts one completion several times and compares the answers. The shape
 * helpers check the form of an answer, and both tests require the server's coin audit to come back
 * empty.
 */
using System.Text.RegularExpressions;
using Morvane.Server.Tests.Support;

namespace Morvane.Server.Tests;

/// <summary>One player from the first login to the end code, the daily level and a new session, on each storage back end.</summary>
public sealed partial class PlayerLifeTests(ITestOutputHelper output)
{
    /// <summary>
    /// The login answer carries its links as an array, so position counts as much as name: php must
    /// stand at index 2, where AssertLoginShape reads it.
    /// </summary>
    private static readonly string[] UrlOrder =
        ["web", "privacy", "php", "json", "playstore", "appstore", "instagram", "twitter", "youtube", "facebook"];

    /// <summary>
    /// Demands two digits in each part, so 07:05:09 matches and 7:05:09 does not. GeneratedRegex
    /// supplies the body at build time, so the method and its class must stay partial.
    /// </summary>
    [GeneratedRegex("^[0-2][0-9]:[0-5][0-9]:[0-5][0-9]$")]
    private static partial Regex TimeOfDay();

    /// <summary>
    /// Crosses two back ends with three kinds of completion, six rows in all: a level not completed
    /// before, one already paid, and the level of the day.
    /// </summary>
    public static IEnumerable<object[]> Repeats() =>
        from backend in new[] { Backend.Sqlite, Backend.Postgres }
        from level in new[] { "first", "replay", "daily" }
        select new object[] { backend, level };

    /// <summary>The answer to a booked completion is lost and the game repeats the post, as it does up to three times.</summary>
    [BackendTheory]
    [MemberData(nameof(Repeats))]
    public async Task A_repeated_completion_gets_the_first_answer_again_and_pays_nothing(Backend backend, string which)
    {
        // The clock is fixed because the daily level is posted as minus the day of the year: 3
        // February is day 31 + 3 = 34, hence level -34 below. Another date here needs another
        // number there.
        var clock = new ManualClock(new DateTimeOffset(2026, 2, 3, 12, 0, 0, TimeSpan.Zero));
        await using var host = await TestHost.StartAsync(backend, o => o.TimeProvider = clock, output);
        var client = host.Client;
        var s = await client.LoginAsync();
        var level = 1;
        if (which == "replay")
            await client.PlayThroughAsync(s, 1, 1);
        if (which == "daily")
        {
            await client.PlayThroughAsync(s, 1, 31);
            level = -34;
        }
        (await client.TryLevelAsync(s, level)).AssertOk();
        var first = (await client.CompleteLevelAsync(s, level)).AssertOk();
        // Level 1 pays 10 the first time and 0 on a replay. The daily's pay is not fixed here, so
        // its arm takes the answer's own amount, and the repeats and the balance below carry the
        // check for that row.
        var expected = which switch { "first" => 10, "replay" => 0, _ => first.Int("add_coins") };
        Assert.Equal(expected, first.Int("add_coins"));

        // Two repeats make three posts for one start, with no TryLevelAsync between them. The
        // total in coins must stay equal along with add_coins: a repeat reports the same payment
        // but must not book it again.
        for (var i = 0; i < 2; i++)
        {
            var repeat = (await client.CompleteLevelAsync(s, level)).AssertOk();
            foreach (var key in new[] { "add_coins", "coins", "max_level", "last_daily" })
                Assert.Equal(first.Int(key), repeat.Int(key));
        }
        // Reads the balance from a login, so a repeat that echoed the first answer and still added
        // coins in storage would show up here.
        Assert.Equal(first.Int("coins"), (await client.LoginAnswerAsync(s.Uid)).Int("player", "coins"));
        Assert.Empty(await host.Server.AuditCoinsAsync());
        // Only a completed start can be repeated.
        (_, s) = await client.LoginAgainAsync(s);
        // Asks for the level after the last one played, which has no start yet: 32 once levels 1
        // to 31 are done for the daily, 2 when only level 1 is.
        Assert.Equal("NOT_STARTED", (await client.CompleteLevelAsync(s, which == "daily" ? 32 : 2)).Response);
    }

    /// <summary>
    /// The local named expected follows the player's coins from step to step, so a wrong payment
    /// shows at the next comparison. No clock is set here, and the daily part takes its day from
    /// the current UTC date.
    /// </summary>
    [BackendTheory]
    [MemberData(nameof(TestHost.Backends), MemberType = typeof(TestHost))]
    public async Task A_whole_life_through_level_100(Backend backend)
    {
        await using var host = await TestHost.StartAsync(backend, output: output);
        var client = host.Client;
        var uid = "life-" + Guid.NewGuid().ToString("N");

        var login = (await client.LoginAnswerAsync(uid)).AssertOk();
        AssertLoginShape(login, host.Server.BaseAddress);
        Assert.Equal(0, login.Int("player", "coins"));
        Assert.Equal(1, login.Int("player", "max_level"));
        Assert.Equal("", login.Text("player", "nick"));
        Assert.Equal("", login.Text("player", "end_code"));
        Assert.Equal(0, login.Int("player", "last_daily"));
        var s = new Session(login.Int("player", "id"), login.Text("player", "hash_session"), uid);

        var check = await client.SetNickAsync(s, "Ramona7", accept: false);
        Assert.Equal(("NICK_AVAILABLE", "Ramona7"), (check.Response, check.Text("nick")));
        var taken = await client.SetNickAsync(s, "Ramona7", accept: true);
        Assert.Equal(("NICK_VALIDATED", "Ramona7"), (taken.Response, taken.Text("nick")));

        // Levels 1-4 pay 10 each; level 5 is where the boosters (price 20) get bought.
        var expected = await client.PlayThroughAsync(s, 1, 4);
        Assert.Equal(40, expected);
        var start = (await client.TryLevelAsync(s, 5)).AssertOk();
        Assert.Equal(0, start.Int("solved_map"));
        // The purse holds exactly two boosters: 40 - 20 for ADD_CUBE - 20 for SOLVED_MAP leaves 0.
        // That is what makes REMOVE_CUBE fail below with NOT_ENOUGH_COINS, so the order of these
        // calls matters.
        var add = (await client.UseBoosterAsync(s, 5, "ADD_CUBE")).AssertOk();
        AssertBoosterShape(add, "add_cube", 20);
        Assert.Equal((1, 0, 0), (add.Int("add_cube"), add.Int("remove_cube"), add.Int("solved_map")));
        Assert.Equal("ALREADY_USED", (await client.UseBoosterAsync(s, 5, "ADD_CUBE")).Response);
        var preview = (await client.UseBoosterAsync(s, 5, "SOLVED_MAP")).AssertOk();
        AssertBoosterShape(preview, "solved_map", 20);
        // A second use differs by booster: ADD_CUBE was refused with ALREADY_USED, while
        // SOLVED_MAP is answered OK again and must charge 0.
        var again = (await client.UseBoosterAsync(s, 5, "SOLVED_MAP")).AssertOk();
        AssertBoosterShape(again, "solved_map", 0);
        Assert.Equal("NOT_ENOUGH_COINS", (await client.UseBoosterAsync(s, 5, "REMOVE_CUBE")).Response);
        expected -= 40;
        var resume = (await client.UseBoosterAsync(s, 5, "CONTINUE_MAP")).AssertOk();
        AssertBoosterShape(resume, "continue_map", 0);
        Assert.Equal((1, 0, 2), (resume.Int("add_cube"), resume.Int("remove_cube"), resume.Int("solved_map")));
        var done5 = (await client.CompleteLevelAsync(s, 5)).AssertOk();
        AssertCompletionShape(done5);
        expected += done5.Int("add_coins");
        Assert.Equal(expected, done5.Int("coins"));
        Assert.Equal(6, done5.Int("max_level"));

        // A fresh start of a level whose preview was bought says so; the add-cube count starts again.
        var restart = (await client.TryLevelAsync(s, 5)).AssertOk();
        Assert.Equal(2, restart.Int("solved_map"));
        Assert.Equal(0, (await client.CompleteLevelAsync(s, 5)).AssertOk().Int("add_coins"));

        expected += await client.PlayThroughAsync(s, 6, 99);
        Assert.Equal("", (await client.LoginAnswerAsync(uid, s.Id, s.Token)).AssertOk().Text("player", "end_code"));
        s = s with { Token = (await client.LoginAnswerAsync(uid, s.Id, s.Token)).Text("player", "hash_session") };
        (await client.TryLevelAsync(s, 100)).AssertOk();
        var last = (await client.CompleteLevelAsync(s, 100)).AssertOk();
        expected += last.Int("add_coins");
        var endCode = last.Text("end_code");
        Assert.Matches("^[A-Z0-9]{6}$", endCode);
        // The highest level stops at 100 and does not move on to 101, the way completing level 5
        // moved it to 6.
        Assert.Equal(100, last.Int("max_level"));
        Assert.Equal(expected, last.Int("coins"));

        // Replays pay nothing and keep the end code.
        (await client.TryLevelAsync(s, 100)).AssertOk();
        var replay = (await client.CompleteLevelAsync(s, 100)).AssertOk();
        Assert.Equal((0, endCode, 100), (replay.Int("add_coins"), replay.Text("end_code"), replay.Int("max_level")));

        var daily = (await client.GetDailyLevelAsync(s)).AssertOk();
        foreach (var key in new[] { "id", "map", "solved_map", "difficulty", "boosters", "coins", "min_moves" })
            daily.Text("daily", key);
        Assert.True(daily.Int("daily", "min_moves") > 0, "the daily board's proven minimum");
        var dailyId = daily.Int("daily", "id");
        Assert.Equal(login.Int("server", "daily_id"), dailyId);
        // The daily goes by two numbers: it is started and completed as minus the day of the year,
        // while last_daily records its id.
        var dayOfYear = -DateTime.UtcNow.DayOfYear;
        (await client.TryLevelAsync(s, dayOfYear)).AssertOk();
        var dailyDone = (await client.CompleteLevelAsync(s, dayOfYear)).AssertOk();
        Assert.Equal(daily.Int("daily", "coins"), dailyDone.Int("add_coins"));
        Assert.Equal(dailyId, dailyDone.Int("last_daily"));
        expected += dailyDone.Int("add_coins");
        (await client.TryLevelAsync(s, dayOfYear)).AssertOk();
        Assert.Equal(0, (await client.CompleteLevelAsync(s, dayOfYear)).AssertOk().Int("add_coins"));

        (await client.LogoutAsync(s, logout: false)).AssertOk();
        (await client.TryLevelAsync(s, 3)).AssertOk();
        (await client.LogoutAsync(s, logout: true)).AssertOk();
        // The logout with false left the session usable, as the start of level 3 after it shows;
        // the one with true ends it.
        Assert.Equal("SESSION_INVALID", (await client.TryLevelAsync(s, 3)).Response);

        var back = (await client.LoginAnswerAsync(uid)).AssertOk();
        AssertLoginShape(back, host.Server.BaseAddress);
        var renewed = back.Text("player", "hash_session");
        Assert.NotEqual(s.Token, renewed);
        Assert.Equal((s.Id, "Ramona7", expected, 100, endCode, dailyId),
            (back.Int("player", "id"), back.Text("player", "nick"), back.Int("player", "coins"), back.Int("player", "max_level"),
                back.Text("player", "end_code"), back.Int("player", "last_daily")));
        Assert.Equal("SESSION_INVALID", (await client.TryLevelAsync(s, 3)).Response);
        (await client.TryLevelAsync(s with { Token = renewed }, 3)).AssertOk();

        Assert.Empty(await host.Server.AuditCoinsAsync());
        Assert.DoesNotContain(host.Logs.Lines, line => line.Contains(renewed, StringComparison.Ordinal) || line.Contains(s.Token, StringComparison.Ordinal));
    }

    private static void AssertLoginShape(Answer login, Uri baseAddress)
    {
        foreach (var key in new[] { "id", "nick", "hash_session", "end_code", "coins", "max_level", "ban", "reboot_level", "last_daily" })
            login.Text("player", key);
        Assert.Equal(64, login.Text("player", "hash_session").Length);
        var urls = login.Json!["urls"]!.AsArray();
        Assert.Equal(UrlOrder, urls.Select(u => Assert.Single(u!.AsObject()).Key));
        Assert.Equal(baseAddress.ToString(), urls[2]!["php"]!.GetValue<string>());
        // Each group gives its levels as one comma-separated string. Gathered in a set, they must
        // make exactly 1 to 100, so a gap fails and so does a stray 0 or 101.
        var covered = new HashSet<int>();
        foreach (var group in login.Json!["levels"]!.AsArray())
        {
            foreach (var id in group!["ids"]!.GetValue<string>().Split(','))
                covered.Add(int.Parse(id.Trim(), System.Globalization.CultureInfo.InvariantCulture));
            // ToJsonString keeps the quotes around a JSON string, so a bare 10 parses and a quoted
            // one does not: these fields must be JSON numbers.
            foreach (var key in new[] { "difficulty", "boosters", "coins" })
                Assert.True(int.TryParse(group[key]!.ToJsonString(), out _), key);
        }
        Assert.Equal(Enumerable.Range(1, 100), covered.Order());
        Assert.Matches(TimeOfDay(), login.Text("server", "time"));
        Assert.True(login.Int("server", "daily_id") > 0);
        Assert.Equal("2.3.8", login.Text("server", "min_version"));
    }

    private static void AssertBoosterShape(Answer answer, string booster, int charged)
    {
        Assert.Equal(booster, answer.Text("booster"));
        Assert.Equal(charged, answer.Int("subtract_coins"));
        foreach (var key in new[] { "add_cube", "remove_cube", "solved_map" })
            answer.Int(key);
    }

    private void AssertCompletionShape(Answer answer)
    {
        answer.Int("add_coins");
        answer.Text("end_code");
        Assert.Matches(TimeOfDay(), answer.Text("server_time"));
        output.WriteLine(answer.Body);
    }
}
