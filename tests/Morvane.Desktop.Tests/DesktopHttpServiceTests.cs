/*
 * Runs the desktop HTTP service against small local servers and checks that each way a request can
 * fail comes back as an outcome with a message, not as an exception. Canned servers cover ordinary
 * answers and slow or odd ones, while a bare socket is used where the exact bytes on the wire
 * matter. Unreachable and malformed addresses need no server at all.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Morvane.Desktop.Services;
using Morvane.Engine.Platform;
using Morvane.Testing;

namespace Morvane.Desktop.Tests;

public class DesktopHttpServiceTests
{
    /// <summary>
    /// Bounds each wait so that a request that hangs fails its test instead of stalling the run.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task A_form_post_arrives_url_encoded_in_field_order_and_the_answer_comes_back_whole()
    {
        using var server = CannedServer.Answering(r => (200, "{\"response\":\"OK\",\"nick\":\"Zoë\"}"));
        var http = new DesktopHttpService();
        // The values need escaping: the space becomes "+", "&" becomes %26, "=" becomes %3D, and
        // "ë" becomes its two UTF-8 bytes, %C3%AB.
        var fields = new List<KeyValuePair<string, string>>
        {
            new("uid", "a b&c=d"),
            new("nick", "Zoë"),
            new("accept", "true"),
        };
        var result = await http.PostFormAsync(server.baseAddress + "set_nick.php", fields).WaitAsync(Wait);

        Assert.Equal(HttpOutcome.SUCCESS, result.outcome);
        Assert.Equal("", result.error);
        Assert.Equal("{\"response\":\"OK\",\"nick\":\"Zoë\"}", result.body);
        // Single also proves that the form was posted once, without a repeat.
        var got = Assert.Single(server.requests);
        Assert.Equal("POST", got.method);
        Assert.Equal("/set_nick.php", got.path);
        Assert.StartsWith("application/x-www-form-urlencoded", got.contentType);
        Assert.Equal("uid=a+b%26c%3Dd&nick=Zo%C3%AB&accept=true", got.body);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(429, "HTTP/1.1 429 Too Many Requests")]
    public async Task An_error_status_is_a_protocol_error_with_the_status_line(int _status, string _error)
    {
        // The body is well-formed JSON, yet the status alone decides the outcome.
        using var server = CannedServer.Answering(r => (_status, "{\"response\":\"ERROR\"}"));
        var result = await new DesktopHttpService().GetAsync(server.baseAddress + "probe").WaitAsync(Wait);
        Assert.Equal(HttpOutcome.PROTOCOL_ERROR, result.outcome);
        Assert.Equal(_error, result.error);
        Assert.Equal(_status, result.statusCode);
    }

    [Fact]
    public async Task Nobody_listening_is_a_connection_error()
    {
        using var nobody = new RefusingPort();
        var result = await new DesktopHttpService().PostFormAsync(nobody.baseAddress + "login.php", []).WaitAsync(Wait);
        Assert.Equal(HttpOutcome.CONNECTION_ERROR, result.outcome);
        Assert.Equal("Cannot connect to destination host", result.error);
        // On failure the body is an empty string, not null, so callers can read it without a
        // check.
        Assert.Equal("", result.body);
    }

    /// <summary>
    /// Text that is no address, a scheme other than http, and nothing at all: an exception from any
    /// of them would fail the test at the await.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("")]
    public async Task A_malformed_address_fails_without_throwing(string _url)
    {
        var result = await new DesktopHttpService().GetAsync(_url).WaitAsync(Wait);
        Assert.Equal(HttpOutcome.CONNECTION_ERROR, result.outcome);
    }

    [Fact]
    public async Task An_answer_past_the_size_limit_is_a_data_processing_error_declared_or_not()
    {
        using var declared = CannedServer.Answering(r => (200, new string('x', 5000)));
        // The limit is 4096 bytes, so the 5000 characters above are past it.
        var http = new DesktopHttpService(TimeSpan.FromSeconds(10), 4096);
        var a = await http.GetAsync(declared.baseAddress + "big").WaitAsync(Wait);
        Assert.Equal(HttpOutcome.DATA_PROCESSING_ERROR, a.outcome);
        Assert.Equal("Answer too large", a.error);

        // Chunked, so the size is only known while reading.
        using var chunked = new CannedServer(async (ctx, r) =>
        {
            var piece = Encoding.ASCII.GetBytes(new string('y', 1000));
            // Six pieces make 6000 bytes, and the limit is crossed in the fifth. Flushing after
            // each one sends it on its own, before the total is known.
            for (int i = 0; i < 6; i++)
            {
                await ctx.Response.Body.WriteAsync(piece);
                await ctx.Response.Body.FlushAsync();
            }
        });
        var b = await http.GetAsync(chunked.baseAddress + "big").WaitAsync(Wait);
        Assert.Equal(HttpOutcome.DATA_PROCESSING_ERROR, b.outcome);
        // What was read before the limit is dropped, not handed over as a partial answer.
        Assert.Equal("", b.body);
    }

    [Fact]
    public async Task An_answer_cut_short_is_a_data_processing_error()
    {
        // On a bare socket: the headers and the first bytes must be on the wire before the connection goes, which a
        // web server aborting its connection does not promise.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var serving = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var request = new List<byte>();
            var one = new byte[1];
            // Reads up to the blank line that ends the request headers. Closing a socket with
            // unread input can reset the connection and lose the answer already sent. The count
            // test keeps the indexes from the end in range.
            while (request.Count < 4 || request[^4] != '\r' || request[^3] != '\n' || request[^2] != '\r' || request[^1] != '\n')
            {
                if (await stream.ReadAsync(one) == 0) return;
                request.Add(one[0]);
            }
            // Promises 1000 bytes and sends 16; the client is then disposed, which closes the
            // connection in the middle of the body.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n{\"response\":\"OK\""));
        });
        var result = await new DesktopHttpService().GetAsync($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/cut").WaitAsync(Wait);
        // Awaited so that an exception on the serving side fails the test too.
        await serving.WaitAsync(Wait);
        Assert.Equal(HttpOutcome.DATA_PROCESSING_ERROR, result.outcome);
        Assert.Equal("Answer cut short", result.error);
        Assert.Equal("", result.body);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_as_a_connection_error()
    {
        // Holds the server's handler until the client has given up, so no answer can race the
        // timeout.
        var release = new TaskCompletionSource();
        using var server = new CannedServer(async (ctx, r) =>
        {
            await release.Task;
            ctx.Abort();
        });
        // The service's own 300 ms runs out long before the 20 second guard, so the timeout seen
        // is the service's.
        var result = await new DesktopHttpService(TimeSpan.FromMilliseconds(300), 4096).GetAsync(server.baseAddress + "slow").WaitAsync(Wait);
        // Without this the handler would go on waiting after the test is done with it.
        release.SetResult();
        Assert.Equal(HttpOutcome.CONNECTION_ERROR, result.outcome);
        Assert.Equal("Request timeout", result.error);
    }

    [Fact]
    public async Task Bytes_that_are_not_text_are_a_data_processing_error()
    {
        using var server = new CannedServer(async (ctx, r) =>
        {
            // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one. A lenient
            // decoder would put in a replacement character and report success, so this asks for
            // strict decoding.
            var bytes = new byte[] { (byte)'{', 0xC3, 0x28, (byte)'}' };
            ctx.Response.ContentType = "application/json; charset=utf-8";
            // The declared length matches what is sent, so the answer is complete and only its
            // encoding can be refused.
            ctx.Response.ContentLength = bytes.Length;
            await ctx.Response.Body.WriteAsync(bytes);
        });
        var result = await new DesktopHttpService().GetAsync(server.baseAddress + "bad").WaitAsync(Wait);
        Assert.Equal(HttpOutcome.DATA_PROCESSING_ERROR, result.outcome);
        Assert.Equal("Answer is not valid text", result.error);
    }
}
