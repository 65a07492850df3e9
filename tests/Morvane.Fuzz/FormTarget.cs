/*
 * Feeds one fuzz input to the game server's request handlers without a network and throws if the
 * answer breaks the protocol. Run turns the input into a script, a content type and a body.
 * Endpoints, opened on first use and kept for the process, holds the handlers, their SQLite store
 * and one signed-in player; its Call wraps a body in an HttpContext, runs the handler and reads
 * back status and text. The store is shared by all runs, so what one input writes can change the
 * answer to a later one.
 */
using System.Text;
using System.Text.Json.Nodes;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Morvane.Server.Content;
using Morvane.Server.Protocol;
using Morvane.Server.Settings;
using Morvane.Server.Storage;

namespace Morvane.Fuzz;

/// <summary>
/// The server's scripts called in-process with a posted body: the first byte picks the script, the rest is the
/// body, in which "$ID" and "$TOKEN" become a signed-in player's id and token so the search gets past the session
/// check. Every body must end in an answer of the protocol (a JSON object with "response"), never an exception
/// (which the server would turn into a 500).
/// </summary>
public static class FormTarget
{
    /// <summary>
    /// The position in this list is part of the input format: moving an entry changes what saved
    /// inputs mean. The names must match those in Handler, where "error.php" takes the default arm.
    /// </summary>
    private static readonly string[] SCRIPTS =
        { "login.php", "set_nick.php", "try_level.php", "use_booster.php", "complete_level.php", "get_daily_level.php", "logout.php", "error.php" };

    /// <summary>
    /// The first Run pays for the set-up. If Open throws, Lazy keeps the exception and throws it
    /// again on each later Run.
    /// </summary>
    private static readonly Lazy<Endpoints> ENDPOINTS = new(Endpoints.Open);

    public static void Run(byte[] _input)
    {
        // Without a first byte there is nothing to pick a script with.
        if (_input.Length == 0) return;
        var e = ENDPOINTS.Value;
        var script = SCRIPTS[_input[0] % SCRIPTS.Length];
        // Invalid UTF-8 turns into replacement characters here, so the handlers get valid UTF-8,
        // not the raw input bytes.
        var body = Encoding.UTF8.GetString(_input, 1, _input.Length - 1)
            .Replace("$ID", e.playerId.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("$TOKEN", e.token);
        // The first byte also picks the content type, by the quotient: 0 to 7 give a plain form, 8
        // to 15 multipart, and so on in turn. Byte 10, for example, is 10 % 8 = 2,
        // "try_level.php", and 10 / 8 = 1, multipart.
        var contentType = _input[0] / SCRIPTS.Length % 2 == 0 ? "application/x-www-form-urlencoded" : "multipart/form-data; boundary=b";
        var (status, answer) = e.Call(script, contentType, Encoding.UTF8.GetBytes(body));
        // A 4xx is a proper refusal and passes, but its body is still checked below.
        if (status >= 500) throw new InvalidOperationException($"{script} answered {status}");
        // Text that is not JSON makes Parse throw by itself; an array, a plain value or null ends
        // in this exception.
        var json = JsonNode.Parse(answer) as JsonObject ?? throw new InvalidOperationException($"{script} answered no object");
        if (json["response"] is null) throw new InvalidOperationException($"{script} answered without \"response\"");
    }

    private sealed class Endpoints
    {
        public GameEndpoints endpoints = null!;
        public IServiceProvider services = null!;
        /// <summary>
        /// The id and token are filled in by the login in Open, after the object is made, because
        /// that login already needs endpoints and services.
        /// </summary>
        public int playerId;
        public string token = "";

        public static Endpoints Open()
        {
            // The process id gives fuzzers running side by side a database each.
            var folder = Path.Combine(Path.GetTempPath(), "morvane-fuzz-" + Environment.ProcessId);
            Directory.CreateDirectory(folder);
            var logger = NullLogger.Instance;
            var store = new SqlGameStore(new SqliteDialect(Path.Combine(folder, "fuzz.db")));
            // The tables must exist before the login below writes its player.
            store.MigrateAsync(CancellationToken.None).GetAwaiter().GetResult();
            var boards = Path.Combine(AppContext.BaseDirectory, "content", "daily");
            // No rate limit here, and int.MaxValue for the request limits below, so a long run
            // goes on reaching the handlers and is not turned away.
            var limiter = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetNoLimiter(key));
            var e = new Endpoints
            {
                endpoints = new GameEndpoints(store, new SettingsStore(null, logger, TimeProvider.System), LevelCatalogue.Default(),
                    DailyPool.Load(boards, logger), LevelBoards.Shipped, new ServerClock(TimeProvider.System, TimeZoneInfo.Utc),
                    TimeSpan.FromHours(12), logger, limiter, () => new Uri("http://127.0.0.1/"),
                    new RequestLimits(store, new ServerClock(TimeProvider.System, TimeZoneInfo.Utc), int.MaxValue, int.MaxValue, int.MaxValue)),
                services = new ServiceCollection().AddLogging().BuildServiceProvider(),
            };
            // Signs in through the same Call the fuzzed bodies take. An answer without a player
            // makes the lines below throw, and so the whole set-up fail.
            var (_, answer) = e.Call("login.php", "application/x-www-form-urlencoded", "uid=fuzz-player&lang=en"u8.ToArray());
            var player = JsonNode.Parse(answer)!["player"]!;
            e.playerId = (int)player["id"]!;
            e.token = (string)player["hash_session"]!;
            return e;
        }

        public (int Status, string Answer) Call(string _script, string _contentType, byte[] _body)
        {
            // The result looks up services, such as logging, in RequestServices when it is
            // executed.
            var context = new DefaultHttpContext { RequestServices = services };
            context.Request.Method = "POST";
            context.Request.Scheme = "http";
            context.Request.Host = new HostString("127.0.0.1", 8080);
            context.Request.Path = "/" + _script;
            context.Request.ContentType = _contentType;
            context.Request.ContentLength = _body.Length;
            context.Request.Body = new MemoryStream(_body);
            // The default response body discards what is written to it, so a MemoryStream takes
            // its place to read the answer from.
            var response = new MemoryStream();
            context.Response.Body = response;
            IResult result;
            try
            {
                // Only a BadHttpRequestException becomes an answer. Any other exception leaves
                // Call and Run, and so counts as a finding.
                result = Handler(_script)(context).GetAwaiter().GetResult();
            }
            catch (BadHttpRequestException)
            {
                // The server's own guard answers these with a 400 word.
                return (400, "{\"response\":\"BAD_REQUEST\"}");
            }
            // The handler only returns a result; executing it writes the status and the body, so
            // both are read after this line.
            result.ExecuteAsync(context).GetAwaiter().GetResult();
            return (context.Response.StatusCode, Encoding.UTF8.GetString(response.ToArray()));
        }

        private Func<HttpContext, Task<IResult>> Handler(string _script) => _script switch
        {
            "login.php" => endpoints.LoginAsync,
            "set_nick.php" => endpoints.SetNickAsync,
            "try_level.php" => endpoints.TryLevelAsync,
            "use_booster.php" => endpoints.UseBoosterAsync,
            "complete_level.php" => endpoints.CompleteLevelAsync,
            "get_daily_level.php" => endpoints.GetDailyLevelAsync,
            "logout.php" => endpoints.LogoutAsync,
            _ => endpoints.ErrorAsync,
        };
    }
}
