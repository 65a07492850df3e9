namespace Morvane.Engine.Platform;

/// <summary>How an HTTP exchange ended.</summary>
public enum HttpOutcome
{
    /// <summary>The server could not be reached (DNS, refused, timeout, TLS).</summary>
    CONNECTION_ERROR,
    /// <summary>The server answered with an HTTP error status.</summary>
    PROTOCOL_ERROR,
    /// <summary>An answer arrived but could not be read (cut short, too large, bad encoding).</summary>
    DATA_PROCESSING_ERROR,
    SUCCESS,
}

public sealed record HttpResult(HttpOutcome outcome, string error, string body, int statusCode = 0);

/// <summary>Form posts and plain gets. Exchanges run in the background; routines wait on the task.</summary>
public interface IHttpService
{
    Task<HttpResult> PostFormAsync(string _url, IReadOnlyList<KeyValuePair<string, string>> _fields, CancellationToken _ct = default);
    Task<HttpResult> GetAsync(string _url, CancellationToken _ct = default);
}
