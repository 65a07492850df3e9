/*
 * Scripts server answers that are valid but for one number or text and checks that the game takes
 * nothing from them. Each test sets an answer on h.http, calls the matching PhpManager method,
 * lets Settle run the request and its retries, then compares the player's state and the error
 * reports. The theory tables pair refused values with accepted ones at the limit, so they fix
 * where each limit lies as well as that it exists.
 */
using System.Text;
using System.Text.Json.Nodes;
using Morvane.Game.Boosters;
using Morvane.Game.Online;
using Morvane.Game.Screens;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.Online;

/// <summary>A server that sends numbers and texts no real game has: each such answer is malformed, refused whole.</summary>
public class HostileAnswerTests : OnlineTest
{
    private static readonly string MEGA = new('n', 1_000_000);

    /// <summary>
    /// Values on both sides of a limit sit together: 10,000,000 coins pass and 10,000,001 do not; a
    /// nick of 32 characters passes and one of 33 does not. The values are JSON, so texts go
    /// through Json to get their quotes.
    /// </summary>
    public static TheoryData<string, string, bool> Logins() => new()
    {
        // what is changed, its value as JSON, whether the login is taken
        { "coins", "-500", false },
        { "coins", "10000001", false },
        { "coins", "10000000", true },
        { "nick", Json(new string('n', 33)), false },
        { "nick", Json(new string('n', 32)), true },
        { "nick", Json(MEGA), false },
        { "end_code", Json(new string('E', 65)), false },
        { "end_code", Json(MEGA), false },
        { "boosters", "-30", false },
        { "boosters", "100001", false },
        { "reward", "-1", false },
        { "reward", "2147483647", false },
        { "reward", "100000", true },
    };

    /// <summary>
    /// An accepted value must log the player in without a report. A refused one must leave no part
    /// of the answer behind, not even the fields that were valid.
    /// </summary>
    [Theory]
    [MemberData(nameof(Logins))]
    public void A_login_with_a_number_or_text_out_of_range_is_refused_whole(string _what, string _value, bool _taken)
    {
        h.http.Answer("login.php", LoginBody(o =>
        {
            var value = JsonNode.Parse(_value);
            // "boosters" and "reward" belong to the first level's entry, where the reward is
            // stored under "coins". The other names are fields of the player, so "coins" in the
            // table means the player's own.
            if (_what == "boosters") o["levels"]![0]!["boosters"] = value;
            else if (_what == "reward") o["levels"]![0]!["coins"] = value;
            else o["player"]![_what] = value;
        }));
        PhpManager.Login();
        Settle(12);

        if (_taken)
        {
            Assert.Equal((1, 77), (GameManager.login, Player.id));
            Assert.Empty(Reports);
            return;
        }
        // A refused answer is asked for again until three requests have been made; then login ends
        // at −3.
        Assert.Equal(3, h.http.RequestsTo("login.php").Count());
        Assert.Equal(-3, GameManager.login);
        Assert.Equal((0, 0, "", ""), (Player.id, Player.coins, Player.nick, Player.endCode));
        Assert.All(Reports, r => Assert.StartsWith("Login3: ", r, StringComparison.Ordinal));
        // A missing save file passes too. One above 100,000 bytes would mean that the
        // million-character text had been written to disk.
        Assert.True(h.files.ReadAllBytes(Player.SaveFilePath) is not { Length: > 100_000 });
    }

    public static TheoryData<string, string> Reports_() => new()
    {
        // script, an answer that would be applied but for one number or text
        { "complete_level.php", "{\"response\":\"OK\",\"add_coins\":2147483647,\"end_code\":\"\",\"server_time\":\"18:30:00\"}" },
        { "complete_level.php", "{\"response\":\"OK\",\"add_coins\":-5,\"end_code\":\"\",\"server_time\":\"18:30:00\"}" },
        { "complete_level.php", "{\"response\":\"OK\",\"add_coins\":5,\"end_code\":" + Json(MEGA) + ",\"server_time\":\"18:30:00\"}" },
        { "use_booster.php", "{\"response\":\"OK\",\"booster\":\"remove_cube\",\"subtract_coins\":-500,\"add_cube\":0,\"remove_cube\":1,\"solved_map\":0}" },
        { "use_booster.php", "{\"response\":\"OK\",\"booster\":\"remove_cube\",\"subtract_coins\":100001,\"add_cube\":0,\"remove_cube\":1,\"solved_map\":0}" },
        { "use_booster.php", "{\"response\":\"OK\",\"booster\":\"continue_map\",\"subtract_coins\":0,\"add_cube\":-1,\"remove_cube\":0,\"solved_map\":0}" },
        { "try_level.php", "{\"response\":\"OK\",\"solved_map\":-7}" },
    };

    /// <summary>
    /// Starts from 150 coins, no end code and no added cubes, and expects exactly that afterwards,
    /// whichever script sent the answer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reports_))]
    public void A_level_answer_with_a_number_or_text_out_of_range_moves_no_coin_and_is_reported_as_malformed(string _script, string _body)
    {
        LoggedIn();
        Player.currLevel = 8;
        Player.maxLevel = 12;
        Player.coins = 150;
        BoosterManager.currRemoveCube = null;
        h.http.Answer(_script, _body);
        switch (_script)
        {
            case "complete_level.php": PhpManager.CompleteLevel(); break;
            // The booster asked for is taken from the answer's own text, so the two agree and the
            // bad number is the only thing left to refuse.
            case "use_booster.php": PhpManager.UseBooster(_body.Contains("continue_map", StringComparison.Ordinal) ? BoosterType.CONTINUE_MAP : BoosterType.REMOVE_CUBE); break;
            default: PhpManager.TryLevel(); break;
        }
        Settle(12);

        Assert.Equal(3, h.http.RequestsTo(_script).Count());
        Assert.Equal((150, "", 0), (Player.coins, Player.endCode, BoosterManager.contAddedCubes));
        Assert.Equal(3, Reports.Length);
        Assert.All(Reports, r => Assert.Matches("^(CompleteLevel|UseBooster|TryLevel)3: ", r));
    }

    /// <summary>
    /// The answer says the nick was validated, but it carries 33 characters, one more than the
    /// login table accepts.
    /// </summary>
    [Fact]
    public void A_registered_nick_longer_than_a_nick_is_refused_and_not_kept()
    {
        LoggedIn();
        h.http.Answer("set_nick.php", "{\"response\":\"NICK_VALIDATED\",\"nick\":" + Json(new string('m', 33)) + "}");
        PhpManager.SetNick("Maria", true);
        Settle(12);
        Assert.Equal("", Player.nick);
        Assert.All(Reports, r => Assert.StartsWith("SetNick3: ", r, StringComparison.Ordinal));
        // Assert.All also passes on an empty list, so this count is what proves that the reports
        // were made.
        Assert.Equal(3, Reports.Length);
    }

    private const string SOLVED = "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,0,1]purplePlayers[]";

    /// <summary>A playable board with <paramref name="_extraFloors"/> more floor squares in rows of the daily rectangle.</summary>
    private static string Board(int _extraFloors, int _floor = -1)
    {
        var floors = new StringBuilder("0,0,0");
        // X runs from −32 to 31 and Z rises by one after every 64 squares: i = 63 gives X 31, Z
        // −32 and i = 64 gives X −32, Z −31. 4096 squares fill the 64 by 64 rectangle once.
        for (int i = 0; i < _extraFloors; i++) floors.Append($",{-32 + i % 64},{_floor},{-32 + i / 64 % 64}");
        return $"center[0,50,0,00,0,50]floors[{floors}]blocks[]lifts[]yellowGoals[1,0,0]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]";
    }

    /// <summary>
    /// With the square at 0,0,0, 4090 extra squares make 4091 and open, while 4096 make 4097 and
    /// are refused. Floor 8 opens; 9 and −9 do not.
    /// </summary>
    public static TheoryData<string, int, int, bool> Dailies() => new()
    {
        // map, price, reward, whether the level opens
        { Board(0), 15, 40, true },
        { Board(0), -15, 40, false },
        { Board(0), 15, 100_001, false },
        { Board(4090), 15, 40, true },
        { Board(4096), 15, 40, false },
        { Board(8, _floor: 9), 15, 40, false },
        { Board(8, _floor: -9), 15, 40, false },
        { Board(8, _floor: 8), 15, 40, true },
    };

    /// <summary>
    /// Besides the size and floors of the board, a negative price and a reward of 100,001 must also
    /// keep the level shut.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dailies))]
    public void A_daily_board_bigger_than_the_daily_rectangle_holds_or_with_hostile_prices_is_refused_whole(string _map, int _price, int _reward, bool _opens)
    {
        LoggedIn();
        Player.currLevel = 8;
        h.http.Answer("get_daily_level.php", new JsonObject
        {
            ["response"] = "OK",
            ["daily"] = new JsonObject
            {
                ["id"] = 555, ["map"] = _map, ["solved_map"] = SOLVED, ["difficulty"] = 2, ["boosters"] = _price, ["coins"] = _reward,
            },
        }.ToJsonString());
        PhpManager.GetDailyLevel();
        Settle(12);

        // Opening means both that the daily scene is next and that the level data is kept; a
        // refusal leaves neither and makes one report.
        Assert.Equal(_opens, SceneManager.nextScene == "Level_daily");
        Assert.Equal(_opens, GameManager.dailyLevel is not null);
        Assert.Equal(_opens ? 0 : 1, Reports.Count(r => r.StartsWith("GetDailyLevel: ", StringComparison.Ordinal)));
        // Refused maps can be tens of thousands of characters long and must not fill the log. Only
        // a line that holds the server's answer itself may reach 20,000 characters.
        Assert.All(h.log.Lines, l => Assert.True(l.line.Length < 20_000 || l.line.Contains("\"response\":\"OK\"", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Adds the quotes and escapes, so the result can be put straight into a JSON text.
    /// </summary>
    private static string Json(string _text) => JsonValue.Create(_text).ToJsonString();
}
