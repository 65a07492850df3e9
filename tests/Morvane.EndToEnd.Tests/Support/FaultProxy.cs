/*
 * Accepts loopback connections and serves each on its own task: one request is read, forwarded to
 * the target if no fault is armed or the fault lets it through, recorded, and then answered
 * faithfully or spoilt. A connection carries a single exchange. Tests call Arm or Rewrite before
 * the request they want to spoil, and Serve takes one entry from that script's queue per request.
 * The queues, the exchange list and the token set are concurrent collections because the test and
 * the serving tasks use them at the same time.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Morvane.EndToEnd.Tests.Support;

/// <summary>What the proxy does to one exchange instead of passing it on faithfully.</summary>
public enum Fault
{
    /// <summary>The answer, seconds late.</summary>
    DELAY,
    /// <summary>Headers promise the whole body; half of it comes, then the connection closes.</summary>
    CUT,
    /// <summary>The body as it is, labelled as a web page.</summary>
    WRONG_TYPE,
    /// <summary>Status 200 and nothing.</summary>
    EMPTY,
    /// <summary>Ten megabytes of JSON-looking text.</summary>
    HUGE,
    /// <summary>The connection is closed without a byte of answer.</summary>
    DROP,
    /// <summary>The server's answer, changed by the test.</summary>
    REWRITE,
}

/// <summary>
/// A small HTTP/1.1 proxy on 127.0.0.1 between the game and its server. Faults are armed per script and spent one
/// exchange at a time; they either keep the request from the server or spoil the answer after the server has acted.
/// Every session token the server hands out is noted on the way through.
/// </summary>
public sealed class FaultProxy : IDisposable
{
    /// <summary>
    /// Status 0 means no answer was fetched from the server, because a fault kept the request back
    /// or serverUp was false. A request whose forwarding throws is not recorded.
    /// </summary>
    public sealed record Exchange(string script, string requestBody, int status, string? fault);

    /// <summary>
    /// Only DELAY reads seconds, and only REWRITE reads rewrite.
    /// </summary>
    private sealed record Armed(Fault fault, bool reachesServer, double seconds, Func<string, string>? rewrite = null);

    private readonly TcpListener listener;
    private readonly HttpClient upstream;
    private readonly Uri target;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Keyed by the request path without its leading slash; a query string would be part of the
    /// key.
    /// </summary>
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Armed>> armed = new();
    private readonly ConcurrentQueue<Exchange> exchanges = new();
    /// <summary>
    /// Used as a set: the byte values mean nothing.
    /// </summary>
    private readonly ConcurrentDictionary<string, byte> tokens = new();
    private readonly Task loop;

    public readonly Uri baseAddress;

    /// <summary>When false, every request is dropped as if the server were gone.</summary>
    public volatile bool serverUp = true;

    public FaultProxy(Uri _target)
    {
        target = _target;
        upstream = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        // Port 0 lets the system pick a free port, so the address can be built only after Start.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        baseAddress = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        loop = Task.Run(AcceptAll);
    }

    public IReadOnlyList<Exchange> Exchanges => exchanges.ToArray();
    /// <summary>
    /// Evaluated afresh at each enumeration, so a kept result also shows later exchanges, unlike
    /// the snapshot from Exchanges.
    /// </summary>
    public IEnumerable<Exchange> To(string _script) => exchanges.Where(e => e.script == _script);
    public IReadOnlyCollection<string> Tokens => tokens.Keys.ToArray();

    /// <summary>The next exchange with _script suffers _fault.</summary>
    public void Arm(string _script, Fault _fault, bool _reachesServer = false, double _seconds = 0, int _times = 1)
    {
        var q = armed.GetOrAdd(_script, _ => new ConcurrentQueue<Armed>());
        // One entry per exchange: with _times 3 the next three requests suffer and the fourth
        // passes.
        for (int i = 0; i < _times; i++) q.Enqueue(new Armed(_fault, _reachesServer, _seconds));
    }

    /// <summary>The next answer to _script passes through _rewrite on its way to the game.</summary>
    public void Rewrite(string _script, Func<string, string> _rewrite) =>
        armed.GetOrAdd(_script, _ => new ConcurrentQueue<Armed>()).Enqueue(new Armed(Fault.REWRITE, true, 0, _rewrite));

    /// <summary>
    /// Turns false as soon as a request takes the last entry, which is before the fault has played
    /// out.
    /// </summary>
    public bool IsArmed(string _script) => armed.TryGetValue(_script, out var q) && !q.IsEmpty;

    private async Task AcceptAll()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            // Not awaited, so a delayed answer does not hold up other connections.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient _client)
    {
        using var client = _client;
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            if (request == null) return;
            var (method, path, headers, body) = request.Value;
            string script = path.TrimStart('/');
            Armed? fault = null;
            // Taken before the serverUp check, so a request dropped while the server is down
            // spends an armed fault too.
            if (armed.TryGetValue(script, out var q) && q.TryDequeue(out var a)) fault = a;
            if (!serverUp)
            {
                exchanges.Enqueue(new Exchange(script, Encoding.UTF8.GetString(body), 0, "server down"));
                return;
            }

            int status = 0;
            byte[] answer = Array.Empty<byte>();
            string type = "application/json; charset=utf-8";
            if (fault == null || fault.reachesServer)
            {
                using var forward = new HttpRequestMessage(new HttpMethod(method), new Uri(target, path));
                // A POST without a body still gets empty content, which gives its Content-Type a
                // place to go. Of the request's headers only Content-Type and Host are passed on.
                if (body.Length > 0 || method == "POST")
                {
                    forward.Content = new ByteArrayContent(body);
                    if (headers.TryGetValue("content-type", out var ct)) forward.Content.Headers.TryAddWithoutValidation("Content-Type", ct);
                }
                // Keeps the host the client addressed; otherwise the server would see the target's
                // own.
                if (headers.TryGetValue("host", out var host)) forward.Headers.Host = host;
                using var response = await upstream.SendAsync(forward);
                status = (int)response.StatusCode;
                answer = await response.Content.ReadAsByteArrayAsync();
                type = response.Content.Headers.ContentType?.ToString() ?? type;
                // Noted before the fault is applied, so tokens in answers the game never receives
                // count as well.
                NoteTokens(answer);
            }
            // Recorded before anything is written back: once the client has its answer the
            // exchange is already listed, and a delayed one is listed while it waits.
            exchanges.Enqueue(new Exchange(script, Encoding.UTF8.GetString(body), status, fault?.fault.ToString()));

            switch (fault?.fault)
            {
                case null:
                    await Write(stream, status, type, answer, answer.Length);
                    break;
                case Fault.DELAY:
                    await Task.Delay(TimeSpan.FromSeconds(fault.seconds));
                    await Write(stream, status, type, answer, answer.Length);
                    break;
                case Fault.CUT:
                    if (answer.Length == 0) answer = "{\"response\":\"OK\"}"u8.ToArray();
                    await Write(stream, status == 0 ? 200 : status, type, answer[..(answer.Length / 2)], answer.Length);
                    break;
                case Fault.WRONG_TYPE:
                    await Write(stream, status, "text/html; charset=utf-8", answer, answer.Length);
                    break;
                case Fault.EMPTY:
                    await Write(stream, 200, type, Array.Empty<byte>(), 0);
                    break;
                case Fault.HUGE:
                    // Well-formed JSON with its true length declared, so only the size is unusual:
                    // 10,485,760 characters of padding and 26 around them.
                    var huge = Encoding.ASCII.GetBytes("{\"response\":\"OK\",\"pad\":\"" + new string('x', 10 * 1024 * 1024) + "\"}");
                    await Write(stream, 200, type, huge, huge.Length);
                    break;
                // Nothing is written; leaving the method disposes the client, which closes the
                // connection.
                case Fault.DROP:
                    break;
                case Fault.REWRITE:
                    var changed = Encoding.UTF8.GetBytes(fault.rewrite!(Encoding.UTF8.GetString(answer)));
                    // The length is taken from the changed bytes, since a rewrite may make the
                    // body longer or shorter.
                    await Write(stream, status, type, changed, changed.Length);
                    break;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or HttpRequestException or ObjectDisposedException or TaskCanceledException)
        {
            // The game side went away or the server is down; the connection just ends.
        }
    }

    /// <summary>
    /// Looks only at player.hash_session of a JSON object. An empty token is skipped, a repeated
    /// one is kept once, and a body that does not parse is ignored.
    /// </summary>
    private void NoteTokens(byte[] _answer)
    {
        try
        {
            if (JsonNode.Parse(_answer) is JsonObject o && o["player"]?["hash_session"]?.ToString() is { Length: > 0 } token)
                tokens.TryAdd(token, 0);
        }
        catch (System.Text.Json.JsonException) { }
    }

    /// <summary>
    /// The declared length is separate from the body so that CUT can promise more than it sends.
    /// Connection: close keeps the client from reusing a connection on which no second request is
    /// read.
    /// </summary>
    private static async Task Write(NetworkStream _stream, int _status, string _type, byte[] _body, int _declared)
    {
        var head = $"HTTP/1.1 {_status} {(_status == 200 ? "OK" : "Status")}\r\nContent-Type: {_type}\r\nContent-Length: {_declared}\r\nConnection: close\r\n\r\n";
        await _stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await _stream.WriteAsync(_body);
        await _stream.FlushAsync();
    }

    /// <summary>
    /// Returns null when the connection ends before the request is complete or the headers pass 64
    /// KiB.
    /// </summary>
    private static async Task<(string method, string path, Dictionary<string, string> headers, byte[] body)?> ReadRequest(NetworkStream _stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (true)
        {
            // One byte at a time, so that reading stops exactly at the blank line and the body
            // stays in the stream for the loop below.
            int n = await _stream.ReadAsync(one);
            if (n == 0) return null;
            buffer.Add(one[0]);
            int c = buffer.Count;
            if (c >= 4 && buffer[c - 4] == '\r' && buffer[c - 3] == '\n' && buffer[c - 2] == '\r' && buffer[c - 1] == '\n') break;
            if (c > 64 * 1024) return null;
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        int length = headers.TryGetValue("content-length", out var cl) ? int.Parse(cl) : 0;
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            // A read may return less than was asked for, so it repeats until Content-Length bytes
            // are in.
            int n = await _stream.ReadAsync(body.AsMemory(read));
            if (n == 0) return null;
            read += n;
        }
        return (first[0], first[1], headers, body);
    }

    /// <summary>
    /// Cancelling and stopping the listener both end the pending accept. The wait covers the accept
    /// loop for at most two seconds, not the exchanges still being served.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(2000); } catch (AggregateException) { }
        upstream.Dispose();
    }
}
