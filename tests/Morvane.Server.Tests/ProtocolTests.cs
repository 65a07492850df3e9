/*
 * Sends malformed, oversized, too frequent or misaddressed requests to a server on SQLite and
 * checks the status, the body and, where it matters, the log. Each test starts its own host and
 * sets the limits it needs through the options, then uses them up with a counted number of calls.
 * An added login or report can therefore push a later call over its limit. Status and protocol
 * word are checked separately because a refusal does not always carry an error status.
 */
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;
using Morvane.Server.Tests.Support;

namespace Morvane.Server.Tests;

/// <summary>The edges of the wire: the probe, form limits, rate limits, error reports and faults.</summary>
public sealed class ProtocolTests
{
    [Fact]
    public async Task The_probe_page_answers_plain_text()
    {
        await using var host = (await TestHost.StartAsync(Backend.Sqlite))!;
        // The slash is trimmed to make the path relative; with it, the address would be resolved
        // from the root of the host and lose any path in the client's base address.
        using var response = await host.Client.Http.GetAsync(GameServer.ProbePath.TrimStart('/'));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(GameServer.ProbeText, await response.Content.ReadAsStringAsync());
        using var get = await host.Client.Http.GetAsync("login.php");
        Assert.Equal(HttpStatusCode.MethodNotAllowed, get.StatusCode);
    }

    /// <summary>
    /// Three separate bounds are tried: the content type, the size of the body (100,004 bytes here,
    /// refused with 413) and the number of fields (40 fillers and uid make 41, refused with
    /// BAD_REQUEST).
    /// </summary>
    [Fact]
    public async Task Bodies_that_are_not_small_forms_are_refused()
    {
        await using var host = (await TestHost.StartAsync(Backend.Sqlite))!;
        using var json = await host.Client.Http.PostAsync("login.php", new StringContent("{\"uid\":\"x\"}", Encoding.UTF8, "application/json"));
        Assert.Equal("{\"response\":\"BAD_REQUEST\"}", await json.Content.ReadAsStringAsync());

        var huge = new string('a', 100_000);
        using var big = await host.Client.Http.PostAsync("login.php", new StringContent("uid=" + huge, Encoding.UTF8, "application/x-www-form-urlencoded"));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.StatusCode);

        var many = await host.Client.PostAsync("login.php", Enumerable.Range(0, 40).Select(i => ($"f{i}", "1")).Append(("uid", "dev")).ToArray());
        Assert.Equal("BAD_REQUEST", many.Response);
    }

    // A charset the runtime cannot decode is the sender's fault: refused quietly, like any other malformed form.
    [Theory]
    [InlineData("utf-7", false)]
    [InlineData("UTF-7", false)]
    [InlineData("x-no-such-charset", false)]
    [InlineData("\"utf-7\"", false)]
    [InlineData("iso-8859-1", false)]
    [InlineData("UTF-8", true)]
    [InlineData("\"utf-8\"", true)]
    public async Task Forms_in_a_charset_the_server_cannot_read_are_bad_requests(string charset, bool readable)
    {
        // The body is plain ASCII, the same bytes in UTF-8 and iso-8859-1, so the rows differ in
        // the charset label alone. The iso-8859-1 row shows that a well-known charset is refused
        // too. TryAddWithoutValidation sends the label as written, quotes included.
        await using var host = (await TestHost.StartAsync(Backend.Sqlite))!;
        var content = new ByteArrayContent(Encoding.ASCII.GetBytes("uid=dev-1&id_player=0"));
        content.Headers.TryAddWithoutValidation("Content-Type", "application/x-www-form-urlencoded; charset=" + charset);
        using var answer = await host.Client.Http.PostAsync("login.php", content);
        var body = await answer.Content.ReadAsStringAsync();
        if (readable)
        {
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.StartsWith("{\"response\":\"OK\"", body, StringComparison.Ordinal);
            return;
        }
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Equal("{\"response\":\"BAD_REQUEST\"}", body);
        Assert.DoesNotContain(host.Logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Warning", StringComparison.Ordinal));
    }

    // Found by the form fuzzer: multipart bodies that never reach their closing boundary were answered 500.
    [Theory]
    [InlineData("login.php", "uid=dev-1&lang=en")]
    [InlineData("try_level.php", "--b\r\nContent-Disposition: form-data; name=\"id_player\"\r\n\r\n1\r\n")]
    [InlineData("error.php", "\nidsession=x&curr_level=1&version=2.3.8")]
    [InlineData("logout.php", "--b\r\nContent-Disposition: form-data; name=\"id_player\"\r\n\r\n1\r\n--b")]
    public async Task Multipart_bodies_cut_before_their_end_are_refused_as_bad_requests(string script, string body)
    {
        // With boundary b, a complete body ends in --b--. The rows stop short of that in different
        // ways: no boundary line at all, a part that is opened and never closed, and a last line
        // that lacks its two final dashes.
        await using var host = (await TestHost.StartAsync(Backend.Sqlite))!;
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data; boundary=b");
        using var answer = await host.Client.Http.PostAsync(script, content);
        // The refusal travels with status 200 and the word in the body, unlike the unreadable
        // charsets above, which get 400.
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("{\"response\":\"BAD_REQUEST\"}", await answer.Content.ReadAsStringAsync());
        Assert.DoesNotContain(host.Logs.Lines, l => l.Contains("failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// With null the links must show the address the server listens on; with a public address set
    /// they must show that one instead.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("https://play.morvane.example/game/")]
    public async Task The_login_links_name_the_servers_own_address_whatever_Host_the_request_claims(string? publicUrl)
    {
        await using var host = (await TestHost.StartAsync(Backend.Sqlite, o => o.PublicAddress = publicUrl is null ? null : new Uri(publicUrl)))!;
        var expected = publicUrl ?? host.Server.BaseAddress.AbsoluteUri;
        // The last value is the server's real authority, so the same answer is demanded for a true
        // Host header as for the false ones.
        foreach (var claimed in new[] { "evil.example", "evil.example:443", host.Server.BaseAddress.Authority })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "login.php")
            {
                Content = new FormUrlEncodedContent([new("uid", "dev-" + Guid.NewGuid().ToString("N")), new("id_player", "0")]),
            };
            request.Headers.Host = claimed;
            using var response = await host.Client.Http.SendAsync(request);
            var json = System.Text.Json.Nodes.JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
            // Links are read by position, php at 2 and json at 3, so a new link placed before them
            // breaks this test.
            Assert.Equal(expected, json["urls"]![2]!["php"]!.GetValue<string>());
            Assert.Equal(expected, json["urls"]![3]!["json"]!.GetValue<string>());
        }
    }

    [Fact]
    public async Task Error_reports_are_limited_per_session_and_logged_on_one_masked_line()
    {
        await using var host = (await TestHost.StartAsync(Backend.Sqlite, o => o.ErrorReportsPerSessionPerMinute = 3))!;
        var s = await host.Client.LoginAsync();
        // The line break is followed by text that looks like a log entry and holds the session's
        // token. One report thus tests both rules: it must stay on one line, and the token must
        // not appear.
        var report = $"TryLevel1: timed out\nInfo FAKE LINE {s.Id} {s.Token} 1 2.3.8";
        for (var i = 0; i < 3; i++)
            (await host.Client.ErrorAsync(s.Token, report)).AssertOk();
        var limited = await host.Client.ErrorAsync(s.Token, report);
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.Status);
        Assert.Equal("TOO_MANY_REQUESTS", limited.Response);
        // Another session still gets through.
        var other = await host.Client.LoginAsync();
        (await host.Client.ErrorAsync(other.Token, "Logout: gone")).AssertOk();

        var logged = host.Logs.Lines.Where(l => l.Contains("Client error report", StringComparison.Ordinal)).ToArray();
        // Three reports from the first session and one from the other make 4; the refused one must
        // not be logged as a report.
        Assert.Equal(4, logged.Length);
        Assert.All(logged, l => Assert.DoesNotContain('\n', l));
        Assert.All(logged, l => Assert.DoesNotContain(s.Token, l, StringComparison.Ordinal));
    }

    /// <summary>
    /// The calls use different uids and tokens, so it is the shared address that fills the limits.
    /// Logins and reports are counted apart: four reports still pass after the logins are used up,
    /// and the fifth is refused although its token is new.
    /// </summary>
    [Fact]
    public async Task Logins_and_error_reports_are_limited_per_address()
    {
        await using var host = (await TestHost.StartAsync(Backend.Sqlite, o =>
        {
            o.LoginPermitsPerMinute = 3;
            o.ErrorReportsPerAddressPerMinute = 4;
        }))!;
        for (var i = 0; i < 3; i++)
            (await host.Client.LoginAnswerAsync("dev-" + i)).AssertOk();
        var login = await host.Client.LoginAnswerAsync("dev-4");
        Assert.Equal((HttpStatusCode.TooManyRequests, "TOO_MANY_REQUESTS"), (login.Status, login.Response));

        for (var i = 0; i < 4; i++)
            (await host.Client.ErrorAsync("t" + i, "x")).AssertOk();
        Assert.Equal(HttpStatusCode.TooManyRequests, (await host.Client.ErrorAsync("t9", "x")).Status);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Behind_a_trusted_proxy_the_login_limit_counts_the_forwarded_address(bool trusted)
    {
        await using var host = (await TestHost.StartAsync(Backend.Sqlite, o =>
        {
            o.LoginPermitsPerMinute = 2;
            if (trusted)
                o.TrustedProxies.Add(IPAddress.Loopback);
        }))!;
        async Task<HttpStatusCode> LoginFrom(string address)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "login.php")
            {
                Content = new FormUrlEncodedContent([new("uid", "dev-" + Guid.NewGuid().ToString("N")), new("id_player", "0")]),
            };
            request.Headers.Add("X-Forwarded-For", address);
            using var response = await host.Client.Http.SendAsync(request);
            return response.StatusCode;
        }

        Assert.Equal(HttpStatusCode.OK, await LoginFrom("203.0.113.5"));
        Assert.Equal(HttpStatusCode.OK, await LoginFrom("203.0.113.5"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await LoginFrom("203.0.113.5"));
        // Trusted: another player behind the same proxy is counted apart. Not trusted: the header is a lie to ignore.
        Assert.Equal(trusted ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await LoginFrom("203.0.113.6"));
    }

    [Fact]
    public async Task A_storage_fault_answers_500_in_the_protocol_form_and_logs_no_stack_trace()
    {
        await using var host = (await TestHost.StartAsync(Backend.Sqlite))!;
        var s = await host.Client.LoginAsync();
        await using (var connection = new SqliteConnection($"Data Source={host.Options.SqlitePath}"))
        {
            await connection.OpenAsync();
            await using var drop = connection.CreateCommand();
            // The table goes after the login, so the session is good and the start of a level
            // fails in storage. Logging in does not need this table, which is why the last step
            // can still succeed.
            drop.CommandText = "DROP TABLE level_state";
            await drop.ExecuteNonQueryAsync();
        }
        var answer = await host.Client.TryLevelAsync(s, 1);
        Assert.Equal(HttpStatusCode.InternalServerError, answer.Status);
        Assert.Equal("{\"response\":\"ERROR\"}", answer.Body);
        var fault = Assert.Single(host.Logs.Lines, l => l.Contains("/try_level.php failed", StringComparison.Ordinal));
        // Frames of a .NET stack trace begin with the word at, so its absence between spaces shows
        // that no trace was written.
        Assert.DoesNotContain(" at ", fault, StringComparison.Ordinal);
        Assert.DoesNotContain(s.Token, fault, StringComparison.Ordinal);
        // The server goes on.
        (await host.Client.LoginAnswerAsync(s.Uid)).AssertOk();
    }
}
