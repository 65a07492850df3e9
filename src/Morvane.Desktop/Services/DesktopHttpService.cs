using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Text;
using Morvane.Engine;
using Morvane.Engine.Platform;

namespace Morvane.Desktop.Services;

/// <summary>
/// HTTP for the desktop: one shared client for the whole run, form posts and gets, outcomes classified as the game
/// expects them. Never throws; every failure comes back as an outcome with a one-line error text.
/// </summary>
public sealed class DesktopHttpService : IHttpService
{
    /// <summary>Answers larger than this are not read (the game's answers are a few kilobytes).</summary>
    public const int DEFAULT_MAX_BODY_BYTES = 4 * 1024 * 1024;

    public static readonly TimeSpan DEFAULT_TIMEOUT = TimeSpan.FromSeconds(30);

    private static readonly Lazy<HttpClient> shared = new(CreateClient, LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly UTF8Encoding strictUtf8 = new(false, true);

    private readonly TimeSpan timeout;
    private readonly int maxBodyBytes;

    public DesktopHttpService() : this(DEFAULT_TIMEOUT, DEFAULT_MAX_BODY_BYTES) { }

    /// <param name="_timeout">Whole exchange, from sending to the last byte of the answer.</param>
    /// <param name="_maxBodyBytes">Largest answer body read, after decompression.</param>
    public DesktopHttpService(TimeSpan _timeout, int _maxBodyBytes)
    {
        if (_timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(_timeout));
        if (_maxBodyBytes <= 0) throw new ArgumentOutOfRangeException(nameof(_maxBodyBytes));
        timeout = _timeout;
        maxBodyBytes = _maxBodyBytes;
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            // Below the game server's keep-alive time, so an idle connection is dropped here before the server
            // closes it under a request.
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(20),
            AutomaticDecompression = DecompressionMethods.All,
            // Redirects are followed here, by rule (see Redirect).
            AllowAutoRedirect = false,
            UseCookies = false,
        };
        // Time-outs are per exchange (linked token), so the one client can serve every caller.
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public const int MAX_REDIRECTS = 5;

    public Task<HttpResult> PostFormAsync(string _url, IReadOnlyList<KeyValuePair<string, string>> _fields, CancellationToken _ct = default)
    {
        Uri uri;
        FormUrlEncodedContent content;
        try
        {
            uri = ToUri(_url);
            content = new FormUrlEncodedContent(_fields);
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException)
        {
            return Task.FromResult(Failed(HttpOutcome.CONNECTION_ERROR, "Malformed URL"));
        }
        // Sent from a worker: the game's thread does not set up the client and its connection on the way.
        return Task.Run(() => SendAsync(HttpMethod.Post, uri, content, _ct), CancellationToken.None);
    }

    public Task<HttpResult> GetAsync(string _url, CancellationToken _ct = default)
    {
        Uri uri;
        try
        {
            uri = ToUri(_url);
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException)
        {
            return Task.FromResult(Failed(HttpOutcome.CONNECTION_ERROR, "Malformed URL"));
        }
        return Task.Run(() => SendAsync(HttpMethod.Get, uri, null, _ct), CancellationToken.None);
    }

    /// <summary>
    /// Where a redirect may lead, or null (logged) when it is not followed. A form post carries the session
    /// token: it is sent again only by a 307 or 308 to the same origin. Nothing is followed from https to http.
    /// </summary>
    public static Uri? Redirect(HttpMethod _method, Uri _from, HttpStatusCode _status, Uri? _location)
    {
        if (_location == null) return null;
        var to = _location.IsAbsoluteUri ? _location : new Uri(_from, _location);
        if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps)
        {
            Log.Error($"HTTP: redirect to a non-web address not followed: {OneLine(to.Scheme)}");
            return null;
        }
        if (_from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp)
        {
            Log.Error($"HTTP: redirect from https to http not followed: {OneLine(to.Host)}");
            return null;
        }
        if (_method == HttpMethod.Post)
        {
            bool sameOrigin = to.Scheme == _from.Scheme && string.Equals(to.Host, _from.Host, StringComparison.OrdinalIgnoreCase) && to.Port == _from.Port;
            if (_status is not (HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect) || !sameOrigin)
            {
                Log.Error($"HTTP: redirect of a form post ({(int)_status}) to {(sameOrigin ? "the same origin" : OneLine(to.Authority))} not followed");
                return null;
            }
        }
        return to;
    }

    private static bool IsRedirect(HttpStatusCode _status) => _status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static Uri ToUri(string _url)
    {
        var uri = new Uri(_url, UriKind.Absolute);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException("not an http address", nameof(_url));
        return uri;
    }

    private async Task<HttpResult> SendAsync(HttpMethod _method, Uri _uri, HttpContent? _content, CancellationToken _ct)
    {
        using var content = _content;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(_ct);
        cts.CancelAfter(timeout);
        HttpResponseMessage response;
        try
        {
            var uri = _uri;
            for (int redirects = 0; ; redirects++)
            {
                var request = new HttpRequestMessage(_method, uri) { Content = content };
                try
                {
                    response = await shared.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                }
                finally
                {
                    // The form is sent again on a followed redirect: the message must not take it along when it goes.
                    request.Content = null;
                    request.Dispose();
                }
                if (!IsRedirect(response.StatusCode) || redirects >= MAX_REDIRECTS) break;
                var next = Redirect(_method, uri, response.StatusCode, response.Headers.Location);
                if (next == null) break;
                response.Dispose();
                uri = next;
            }
        }
        catch (OperationCanceledException)
        {
            return Failed(HttpOutcome.CONNECTION_ERROR, _ct.IsCancellationRequested ? "Request aborted" : "Request timeout");
        }
        catch (HttpRequestException e)
        {
            return Failed(HttpOutcome.CONNECTION_ERROR, ConnectionText(e));
        }
        catch (Exception e) when (e is IOException or SocketException or AuthenticationException or InvalidOperationException)
        {
            return Failed(HttpOutcome.CONNECTION_ERROR, "Cannot connect to destination host");
        }

        using (response)
        {
            int status = (int)response.StatusCode;
            var (body, readError) = await ReadBodyAsync(response.Content, cts.Token, _ct).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new HttpResult(HttpOutcome.PROTOCOL_ERROR, StatusText(response), body ?? "", status);
            if (readError != null)
                return new HttpResult(HttpOutcome.DATA_PROCESSING_ERROR, readError, "", status);
            return new HttpResult(HttpOutcome.SUCCESS, "", body ?? "", status);
        }
    }

    /// <summary>The body as text, or the reason it could not be read (too large, cut short, undecodable).</summary>
    private async Task<(string? body, string? error)> ReadBodyAsync(HttpContent _content, CancellationToken _token, CancellationToken _callerCt)
    {
        if (_content.Headers.ContentLength is long declared && declared > maxBodyBytes)
            return (null, "Answer too large");
        try
        {
            await using var stream = await _content.ReadAsStreamAsync(_token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            while (true)
            {
                int n = await stream.ReadAsync(chunk, _token).ConfigureAwait(false);
                if (n == 0) break;
                if (buffer.Length + n > maxBodyBytes) return (null, "Answer too large");
                buffer.Write(chunk, 0, n);
            }
            return (Decode(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), _content.Headers.ContentType), null);
        }
        catch (OperationCanceledException)
        {
            return (null, _callerCt.IsCancellationRequested ? "Request aborted" : "Request timeout while reading the answer");
        }
        catch (DecoderFallbackException)
        {
            return (null, "Answer is not valid text");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException or SocketException)
        {
            return (null, "Answer cut short");
        }
    }

    private static string Decode(ReadOnlySpan<byte> _bytes, MediaTypeHeaderValue? _type)
    {
        Encoding encoding = strictUtf8;
        var charset = _type?.CharSet?.Trim('"', ' ');
        if (!string.IsNullOrEmpty(charset) && !charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase))
        {
            try { encoding = Encoding.GetEncoding(charset, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback); }
            catch (ArgumentException) { encoding = strictUtf8; }
        }
        // A byte order mark is not part of the text.
        if (encoding is UTF8Encoding && _bytes.Length >= 3 && _bytes[0] == 0xEF && _bytes[1] == 0xBB && _bytes[2] == 0xBF)
            _bytes = _bytes[3..];
        return encoding.GetString(_bytes);
    }

    private static string StatusText(HttpResponseMessage _r)
    {
        var reason = OneLine(_r.ReasonPhrase);
        var version = _r.Version.Major >= 2 ? $"HTTP/{_r.Version.Major}" : $"HTTP/{_r.Version.Major}.{_r.Version.Minor}";
        return reason.Length > 0 ? $"{version} {(int)_r.StatusCode} {reason}" : $"{version} {(int)_r.StatusCode}";
    }

    private static string ConnectionText(HttpRequestException _e) => _e.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.ConnectionError => "Cannot connect to destination host",
        HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
        HttpRequestError.ResponseEnded or HttpRequestError.InvalidResponse => "Server closed the connection",
        HttpRequestError.ProxyTunnelError => "Cannot connect to the proxy",
        _ => OneLine(_e.Message) is { Length: > 0 } m ? m : "Cannot connect to destination host",
    };

    private static string OneLine(string? _text)
    {
        if (string.IsNullOrEmpty(_text)) return "";
        var sb = new StringBuilder(Math.Min(_text.Length, 200));
        foreach (char c in _text)
        {
            if (sb.Length >= 200) break;
            sb.Append(char.IsControl(c) ? ' ' : c);
        }
        return sb.ToString().Trim();
    }

    private static HttpResult Failed(HttpOutcome _outcome, string _error) => new(_outcome, _error, "", 0);
}
