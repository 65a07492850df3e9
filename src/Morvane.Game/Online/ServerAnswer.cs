using System.Text.Json;
using Morvane.Engine;
using Morvane.Engine.Platform;

namespace Morvane.Game.Online;

/// <summary>
/// One classified exchange with the game server. Writes the debug log line the outcome calls for: an error line for
/// a failed exchange, the (masked) body for an answered one.
/// </summary>
public sealed class ServerAnswer : IDisposable
{
    public AnswerKind kind { get; private set; }
    /// <summary>The client's error text; "" after a successful exchange.</summary>
    public string error { get; }
    public string body { get; }
    /// <summary>The parsed answer when the body is a JSON object.</summary>
    public JsonDocument? document { get; }
    public string response { get; }

    public JsonElement root => document?.RootElement ?? default;

    private ServerAnswer(AnswerKind _kind, string _error, string _body, JsonDocument? _document, string _response)
    {
        kind = _kind;
        error = _error;
        body = _body;
        document = _document;
        response = _response;
    }

    /// <summary>Classifies an exchange; _script names it in error lines and _name is the routine's name.</summary>
    public static ServerAnswer Classify(HttpResult? _result, string _script, string _name)
    {
        var result = _result ?? new HttpResult(HttpOutcome.CONNECTION_ERROR, "No answer", "");
        string error = result.error ?? "";
        string body = result.body ?? "";
        switch (result.outcome)
        {
            case HttpOutcome.SUCCESS:
                break;
            case HttpOutcome.PROTOCOL_ERROR:
                Log.Error(_script + ": " + _name + " HTTP Error: " + PhpManager.MaskForLog(error));
                return new ServerAnswer(AnswerKind.PROTOCOL, error, body, null, "");
            default:
                Log.Error(_script + ": " + _name + " Error: " + PhpManager.MaskForLog(error));
                return new ServerAnswer(AnswerKind.CONNECTION, error, body, null, "");
        }

        Log.Info(PhpManager.MaskForLog(body));
        var doc = AnswerText.ParseObject(body);
        if (doc == null) return new ServerAnswer(AnswerKind.NOT_JSON, error, body, null, "");
        var response = AnswerText.Response(doc) ?? "";
        return new ServerAnswer(response == "OK" ? AnswerKind.OK : AnswerKind.REFUSED, error, body, doc, response);
    }

    /// <summary>An "OK" that lacks what the game reads counts as a refusal.</summary>
    public void Refuse(string _why)
    {
        Log.Error("Answer refused: " + _why);
        kind = AnswerKind.REFUSED;
    }

    /// <summary>The last "/"-separated part of a URL.</summary>
    public static string LastPart(string _url)
    {
        int i = _url.LastIndexOf('/');
        return i >= 0 ? _url[(i + 1)..] : _url;
    }

    public void Dispose() => document?.Dispose();
}
