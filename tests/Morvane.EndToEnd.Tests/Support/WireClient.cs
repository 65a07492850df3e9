/*
 * Posts forms to the server and returns the status, the raw body and the parsed JSON. The login
 * and level calls only assemble their fields; PostAsync sends them with the address given for that
 * call, so one client can play many players. No session is kept here: the caller passes the player
 * id and token each time.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Morvane.Rules.Lines;
using Morvane.Server.Content;

namespace Morvane.EndToEnd.Tests.Support;

/// <summary>One answer as the wire gave it; Json is null when the body is not an object.</summary>
public sealed record WireAnswer(HttpStatusCode status, string body, JsonObject? json)
{
    public string? Response => json?["response"]?.GetValue<string>();
    /// <summary>
    /// Throws when a member is missing. ToString reads strings and numbers alike, so Int accepts
    /// both 7 and "7".
    /// </summary>
    public string Text(string _a, string? _b = null) => (_b == null ? json![_a] : json![_a]![_b])!.ToString();
    public int Int(string _a, string? _b = null) => int.Parse(Text(_a, _b), CultureInfo.InvariantCulture);
}

/// <summary>The client's form posts, each player behind an address of its own so per-address limits count players.</summary>
public sealed class WireClient : IDisposable
{
    private readonly HttpClient http;

    public WireClient(Uri _baseAddress) =>
        http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 2000 })
        {
            BaseAddress = _baseAddress,
            Timeout = TimeSpan.FromSeconds(120),
        };

    public async Task<WireAnswer> PostAsync(string _script, string _address, params (string, string)[] _fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _script)
        {
            Content = new FormUrlEncodedContent(_fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
        };
        request.Headers.Add("X-Forwarded-For", _address);
        using var response = await http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        // An empty body or a web page gives null json instead of a parse error; a body that opens
        // with a brace but is broken still throws.
        return new WireAnswer(response.StatusCode, body, body.StartsWith('{') ? JsonNode.Parse(body) as JsonObject : null);
    }

    public Task<WireAnswer> LoginAsync(string _uid, string _address, int _id = 0, string _token = "") =>
        PostAsync("login.php", _address, ("uid", _uid), ("curr_uid", _uid), ("id_player", N(_id)), ("hash_session", _token),
            ("lang", "en"), ("os", "OTHER"), ("device_model", "e2e"), ("version", "2.3.8"), ("referrer", ""));

    public Task<WireAnswer> TryLevelAsync(int _id, string _token, string _address, int _level) =>
        PostAsync("try_level.php", _address, ("id_player", N(_id)), ("hash_session", _token), ("curr_level", N(_level)), ("version", "2.3.8"));

    /// <summary>Completes a numbered level with the solver's line for it, as if it had been played.</summary>
    public Task<WireAnswer> CompleteLevelAsync(int _id, string _token, string _address, int _level)
    {
        // Solved on first use and then reused by every WireClient, as the cache is static.
        var (line, moves) = lines.GetOrAdd(_level, l => LineOfPlay.Shortest(LevelBoards.Shipped.For(l)!));
        // Reports two moves more than the line holds: a line of 12 is sent as 14.
        return PostAsync("complete_level.php", _address, ("id_player", N(_id)), ("hash_session", _token), ("curr_level", N(_level)),
            ("curr_time", "31"), ("curr_moves", N(moves + 2)), ("line", line), ("version", "2.3.8"));
    }

    private static readonly ConcurrentDictionary<int, (string, int)> lines = new();

    /// <summary>
    /// Invariant, so the machine's culture cannot change how numbers are written.
    /// </summary>
    private static string N(int _n) => _n.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => http.Dispose();
}
