/*
 * Checks where the game lets a server send it. The first test runs DesktopHttpService against two
 * local servers, one redirecting to itself or to the other, and looks at which requests arrived.
 * The second calls the service's Redirect decision directly, without a network. The third loads
 * server links into UrlManager as a login answer would. A refusal must also leave an error line,
 * which the tests look for in Errors.
 */
using Morvane.Desktop.Services;
using Morvane.Engine.Platform;
using Morvane.Game.Online;
using Morvane.Testing;

namespace Morvane.Desktop.Tests;

/// <summary>A server that sends the game elsewhere: a form post, token and all, goes on only to the same origin.</summary>
// A game harness underneath: not alongside the other world tests.
[Collection("world")]
public class RedirectTests : OnlineTest
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Statuses 307 and 308 keep the method and body, so a post may follow them on its own origin.
    /// 302 and 303 commonly turn a post into a GET, and a post follows neither. A GET carries no
    /// form and may go to another origin.
    /// </summary>
    [Theory]
    // method, status, whether the redirect names the other server, whether it is followed
    [InlineData("POST", 307, false, true)]
    [InlineData("POST", 308, false, true)]
    [InlineData("POST", 307, true, false)]
    [InlineData("POST", 308, true, false)]
    [InlineData("POST", 302, false, false)]
    [InlineData("POST", 303, true, false)]
    [InlineData("GET", 302, true, true)]
    [InlineData("GET", 308, false, true)]
    public async Task Redirects_of_form_posts_stay_on_their_origin(string _method, int _status, bool _elsewhere, bool _followed)
    {
        using var other = CannedServer.Answering(r => (200, "{\"response\":\"OK\",\"where\":\"other\"}"));
        // Declared before it is built because the handler needs the server's own address, which
        // exists only once the server does.
        CannedServer? self = null;
        self = new CannedServer(async (ctx, r) =>
        {
            // The landing place of a redirect to itself: without this branch the server would
            // redirect the second request again.
            if (r.path.StartsWith("/moved", StringComparison.Ordinal))
            {
                await CannedServer.Write(ctx, 200, "{\"response\":\"OK\",\"where\":\"here\"}");
                return;
            }
            // A request for /complete_level.php is sent on to /moved/complete_level.php at the
            // chosen server.
            ctx.Response.Headers.Location = (_elsewhere ? other.baseAddress : self!.baseAddress) + "moved" + r.path;
            await CannedServer.Write(ctx, _status, "");
        });
        using var _ = self;
        var http = new DesktopHttpService();
        var url = self.baseAddress + "complete_level.php";
        var result = _method == "POST"
            ? await http.PostFormAsync(url, [new("hash_session", TOKEN), new("curr_level", "8")]).WaitAsync(Wait)
            : await http.GetAsync(url).WaitAsync(Wait);

        // The redirecting server's requests come first, so the last entry is the one that arrived
        // at the redirect's target.
        var all = self.requests.Concat(other.requests).ToArray();
        if (_followed)
        {
            Assert.Equal(HttpOutcome.SUCCESS, result.outcome);
            Assert.Contains(_elsewhere ? "other" : "here", result.body, StringComparison.Ordinal);
            // The form must arrive whole after the redirect, token included.
            if (_method == "POST")
                Assert.Equal("hash_session=" + TOKEN + "&curr_level=8", all.Last().body);
            return;
        }
        // A refused redirect is reported as the answer itself, with its own 3xx status, and not as
        // a failed connection.
        Assert.Equal(HttpOutcome.PROTOCOL_ERROR, result.outcome);
        Assert.Equal(_status, result.statusCode);
        Assert.Empty(other.requests);
        // Only the first request was ever sent, so the token reached no second address.
        Assert.Single(all);
        Assert.Contains(Errors, l => l.StartsWith("HTTP: redirect of a form post", StringComparison.Ordinal));
    }

    [Fact]
    public void A_redirect_from_https_to_http_is_not_followed_whatever_the_method()
    {
        var from = new Uri("https://game.test/login.php");
        foreach (var method in new[] { HttpMethod.Get, HttpMethod.Post })
            Assert.Null(DesktopHttpService.Redirect(method, from, System.Net.HttpStatusCode.TemporaryRedirect, new Uri("http://game.test/login.php")));
        // One line for each of the two methods: the drop to http is refused before the method
        // matters.
        Assert.Equal(2, Errors.Count(l => l.StartsWith("HTTP: redirect from https to http", StringComparison.Ordinal)));
        // A relative target takes scheme and host from the request, so it stays on https and on
        // the same origin, and even a post may follow it.
        Assert.NotNull(DesktopHttpService.Redirect(HttpMethod.Post, from, System.Net.HttpStatusCode.PermanentRedirect, new Uri("/v2/login.php", UriKind.Relative)));
    }

    /// <summary>
    /// Only the step from https down to http is refused. Another host is fine over https, and a
    /// server already on http may name any link.
    /// </summary>
    [Theory]
    // the server link now, the one a login answer sends, whether it is taken
    [InlineData("https://game.test/", "http://game.test/", false)]
    [InlineData("https://game.test/", "http://elsewhere.test/", false)]
    [InlineData("https://game.test/", "https://elsewhere.test/s/", true)]
    [InlineData("http://127.0.0.1:8717/", "http://127.0.0.1:9000/", true)]
    [InlineData("http://127.0.0.1:8717/", "https://game.test/", true)]
    public void An_https_server_may_not_send_the_game_to_http(string _now, string _sent, bool _taken)
    {
        // UrlManager is static, so the links set here outlast the test unless the finally block
        // puts the default back.
        UrlManager.SetDefaults(new Uri(_now));
        try
        {
            UrlManager.LoadUrls(System.Text.Json.JsonDocument.Parse(
                $"[{{\"web\":\"https://w/\"}},{{\"privacy\":\"https://p/\"}},{{\"php\":\"{_sent}\"}},{{\"json\":\"{_sent}\"}}]").RootElement.Clone());
            Assert.Equal(_taken ? _sent : _now, UrlManager.php);
            Assert.Equal(_taken ? _sent : _now, UrlManager.json);
            // The php and json links are judged separately, so a refused answer leaves two lines.
            Assert.Equal(_taken ? 0 : 2, Errors.Count(l => l.Contains("would leave https for http", StringComparison.Ordinal)));
        }
        finally
        {
            UrlManager.SetDefaults(UrlManager.DEFAULT_SERVER);
        }
    }
}
