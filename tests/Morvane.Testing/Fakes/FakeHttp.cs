/*
 * Answers the game's requests without a network. Both request methods build an HttpRequestRecord
 * and pass it to Handle, which records it and then picks a script. Tests register answers before
 * the game asks, and read the recorded requests afterwards.
 */
using Morvane.Engine.Platform;

namespace Morvane.Testing;

/// <summary>One request the game made.</summary>
public sealed record HttpRequestRecord(string method, string url, IReadOnlyList<KeyValuePair<string, string>> fields)
{
    /// <summary>The last path segment ("login.php").</summary>
    public string script => url.Contains('/') ? url[(url.LastIndexOf('/') + 1)..] : url;
    /// <summary>
    /// An absent name gives the default pair, whose value is null; of duplicate names the first
    /// wins.
    /// </summary>
    public string? Field(string _name) => fields.FirstOrDefault(f => f.Key == _name).Value;
}

/// <summary>
/// HTTP answered by scripts keyed by the url's last segment. Unscripted requests fail as connection errors.
/// Every request is recorded.
/// </summary>
public sealed class FakeHttp : IHttpService
{
    private readonly Dictionary<string, Func<HttpRequestRecord, Task<HttpResult>>> scripts = new(StringComparer.Ordinal);
    private readonly List<HttpRequestRecord> requests = new();

    /// <summary>
    /// A copy made under the lock, so a test can walk it while another thread sends requests.
    /// </summary>
    public IReadOnlyList<HttpRequestRecord> Requests { get { lock (requests) return requests.ToArray(); } }

    public IEnumerable<HttpRequestRecord> RequestsTo(string _script) => Requests.Where(r => r.script == _script);

    public static HttpResult Ok(string _body) => new(HttpOutcome.SUCCESS, "", _body, 200);
    public static HttpResult ConnectionError() => new(HttpOutcome.CONNECTION_ERROR, "Cannot connect to destination host", "", 0);
    public static HttpResult ProtocolError(int _status = 500) => new(HttpOutcome.PROTOCOL_ERROR, $"HTTP/1.1 {_status}", "", _status);

    /// <summary>
    /// Registering a name again replaces its script. The name "*" answers whatever has no script of
    /// its own.
    /// </summary>
    public void Answer(string _script, string _body) => scripts[_script] = _ => Task.FromResult(Ok(_body));
    public void Answer(string _script, HttpResult _result) => scripts[_script] = _ => Task.FromResult(_result);
    /// <summary>
    /// Runs _f for each request, so answers can vary. An exception from _f reaches the game's call
    /// directly, not as a faulted task.
    /// </summary>
    public void Answer(string _script, Func<HttpRequestRecord, HttpResult> _f) => scripts[_script] = r => Task.FromResult(_f(r));
    public void AnswerAsync(string _script, Func<HttpRequestRecord, Task<HttpResult>> _f) => scripts[_script] = _f;
    public void Forget(string _script) => scripts.Remove(_script);
    public void ClearRequests() { lock (requests) requests.Clear(); }

    /// <summary>
    /// The token is not observed: a pending answer ends when its script's task does.
    /// </summary>
    public Task<HttpResult> PostFormAsync(string _url, IReadOnlyList<KeyValuePair<string, string>> _fields, CancellationToken _ct = default) =>
        Handle(new HttpRequestRecord("POST", _url, _fields.ToArray()));

    public Task<HttpResult> GetAsync(string _url, CancellationToken _ct = default) =>
        Handle(new HttpRequestRecord("GET", _url, Array.Empty<KeyValuePair<string, string>>()));

    private Task<HttpResult> Handle(HttpRequestRecord _r)
    {
        // Recorded before the lookup, so requests that fail or have no script are listed too.
        lock (requests) requests.Add(_r);
        // A url ending in "/login.php" tries "login.php", then "*", then fails to connect. A query
        // string stays part of the key.
        if (scripts.TryGetValue(_r.script, out var f)) return f(_r);
        if (scripts.TryGetValue("*", out var any)) return any(_r);
        return Task.FromResult(ConnectionError());
    }
}
