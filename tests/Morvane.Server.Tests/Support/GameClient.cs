using System.Text.Json.Nodes;
using Morvane.Server.Content;

namespace Morvane.Server.Tests.Support;

/// <summary>Speaks the client's protocol over real HTTP: form posts, fields in the client's order.</summary>
public sealed class GameClient : IDisposable
{
    public const string Version = "2.3.8";

    private readonly HttpClient http;

    public GameClient(Uri baseAddress) => http = new HttpClient { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(60) };

    public HttpClient Http => http;

    public async Task<Answer> PostAsync(string script, params (string Key, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        using var response = await http.PostAsync(script, content);
        var body = await response.Content.ReadAsStringAsync();
        JsonObject? json = null;
        if (body.StartsWith('{'))
            json = JsonNode.Parse(body) as JsonObject;
        return new Answer(response.StatusCode, body, json);
    }

    public Task<Answer> LoginAnswerAsync(string uid, int idPlayer = 0, string hash = "") =>
        PostAsync("login.php", ("uid", uid), ("curr_uid", uid), ("id_player", Num(idPlayer)), ("hash_session", hash), ("lang", "en"),
            ("os", "linux"), ("device_model", "test"), ("version", Version), ("referrer", ""));

    public async Task<Session> LoginAsync(string? uid = null)
    {
        uid ??= "device-" + Guid.NewGuid().ToString("N");
        var answer = (await LoginAnswerAsync(uid)).AssertOk();
        return new Session(answer.Int("player", "id"), answer.Text("player", "hash_session"), uid);
    }

    /// <summary>Logs the same device in again, as the game does when it comes back from a pause; the old token stops working.</summary>
    public async Task<(Answer Answer, Session Session)> LoginAgainAsync(Session s)
    {
        var answer = (await LoginAnswerAsync(s.Uid, s.Id, s.Token)).AssertOk();
        return (answer, s with { Token = answer.Text("player", "hash_session") });
    }

    public Task<Answer> SetNickAsync(Session s, string nick, bool accept) =>
        PostAsync("set_nick.php", ("id_player", Num(s.Id)), ("hash_session", s.Token), ("nick", nick), ("accept", accept ? "true" : "false"));

    public Task<Answer> TryLevelAsync(Session s, int level) =>
        PostAsync("try_level.php", ("id_player", Num(s.Id)), ("hash_session", s.Token), ("curr_level", Num(level)), ("version", Version));

    public Task<Answer> UseBoosterAsync(Session s, int level, string booster) =>
        PostAsync("use_booster.php", ("id_player", Num(s.Id)), ("hash_session", s.Token), ("curr_level", Num(level)), ("booster", booster), ("version", Version));

    /// <summary>Completes a level with the solver's line for it (a daily level's board is asked of the server), or with
    /// <paramref name="line"/>; the moves default to the line's own count.</summary>
    public async Task<Answer> CompleteLevelAsync(Session s, int level, int seconds = 30, int? moves = null, string? line = null)
    {
        if (line is null)
        {
            var solved = await SolutionAsync(s, level);
            line = solved.Line;
            moves ??= solved.Moves;
        }
        return await PostAsync("complete_level.php", ("id_player", Num(s.Id)), ("hash_session", s.Token), ("curr_level", Num(level)),
            ("curr_time", Num(seconds)), ("curr_moves", Num(moves ?? 12)), ("line", line), ("version", Version));
    }

    /// <summary>The solver's line for a numbered level, or for today's daily board; an empty line when there is none to find.</summary>
    public async Task<(string Line, int Moves)> SolutionAsync(Session s, int level)
    {
        if (level is >= 1 and <= LevelCatalogue.NumLevels)
            return SolvedLines.ForLevel(level);
        if (level < 0)
        {
            var daily = await GetDailyLevelAsync(s);
            if (daily.Json?["daily"]?["map"]?.GetValue<string>() is { } map)
                return SolvedLines.ForDailyMap(map);
        }
        return ("", 0);
    }

    public Task<Answer> GetDailyLevelAsync(Session s) =>
        PostAsync("get_daily_level.php", ("id_player", Num(s.Id)), ("hash_session", s.Token), ("version", Version));

    public Task<Answer> LogoutAsync(Session s, bool logout, int level = 1) =>
        PostAsync("logout.php", ("id_player", Num(s.Id)), ("hash_session", s.Token), ("curr_level", Num(level)), ("curr_time", "40"),
            ("curr_moves", "9"), ("logout", logout ? "true" : "false"), ("version", Version));

    public Task<Answer> ErrorAsync(string hash, string error) =>
        PostAsync("error.php", ("hash_session", hash), ("error", error));

    /// <summary>Starts and completes each level from <paramref name="from"/> to <paramref name="to"/>; returns the coins paid.</summary>
    public async Task<int> PlayThroughAsync(Session s, int from, int to)
    {
        var paid = 0;
        for (var level = from; level <= to; level++)
        {
            (await TryLevelAsync(s, level)).AssertOk();
            paid += (await CompleteLevelAsync(s, level)).AssertOk().Int("add_coins");
        }
        return paid;
    }

    /// <summary>A new player who played every level before <paramref name="level"/> and has just started it; with the
    /// player's state as a login saw it before the start.</summary>
    public async Task<(Answer Before, Session Session)> StartAfterTheLevelsBeforeAsync(int level)
    {
        var s = await LoginAsync();
        await PlayThroughAsync(s, 1, level - 1);
        (var before, s) = await LoginAgainAsync(s);
        (await TryLevelAsync(s, level)).AssertOk();
        return (before, s);
    }

    public void Dispose() => http.Dispose();

    private static string Num(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
