using System.Collections;
using System.Globalization;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Online;

/// <summary>
/// Every request to the game server. Each runs as a routine that sends a form, waits for the exchange and handles
/// the answer; failed attempts are reported (three reports per run at most) and repeated up to three attempts.
/// </summary>
public sealed partial class PhpManager : Component
{
    public const int MAX_ATTEMPTS = 3;
    public const int MAX_ERROR_REPORTS = 3;

    public static PhpManager? instance;

    /// <summary>Error reports sent in this run.</summary>
    public static int error;

    public override void Awake() => Singleton.Claim(this, ref instance);

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Run-wide state back to its start (the report budget).</summary>
    public static void ResetStatics()
    {
        error = 0;
        loginInFlight = false;
        instance = null;
    }

    /// <summary>Text for the debug log: session tokens masked, the live one included.</summary>
    public static string MaskForLog(string _text) => SessionMask.Mask(_text, Player.hashSession);

    private static Routine Run(IEnumerator _routine) => Routines.Start(_routine, instance);

    private static KeyValuePair<string, string> F(string _name, string _value) => new(_name, _value ?? "");
    private static KeyValuePair<string, string> F(string _name, int _value) => new(_name, _value.ToString(CultureInfo.InvariantCulture));
    private static KeyValuePair<string, string> F(string _name, bool _value) => new(_name, _value ? "true" : "false");

    private static string Url(string _script) => UrlManager.php + _script;

    /// <summary>Posts a form; the task never faults (a broken service counts as a connection error).</summary>
    private static Task<HttpResult> Post(string _url, List<KeyValuePair<string, string>> _fields)
    {
        try
        {
            return Guard(Services.http.PostFormAsync(_url, _fields));
        }
        catch (Exception e)
        {
            return Task.FromResult(new HttpResult(HttpOutcome.CONNECTION_ERROR, e.Message, ""));
        }
    }

    internal static Task<HttpResult> Get(string _url)
    {
        try
        {
            return Guard(Services.http.GetAsync(_url));
        }
        catch (Exception e)
        {
            return Task.FromResult(new HttpResult(HttpOutcome.CONNECTION_ERROR, e.Message, ""));
        }
    }

    private static async Task<HttpResult> Guard(Task<HttpResult> _task)
    {
        try
        {
            return await _task.ConfigureAwait(false)
                ?? new HttpResult(HttpOutcome.CONNECTION_ERROR, "No answer", "");
        }
        catch (Exception e)
        {
            return new HttpResult(HttpOutcome.CONNECTION_ERROR, e.Message, "");
        }
    }

    /// <summary>The result of a finished exchange task (it never faults, see Guard).</summary>
    private static HttpResult ResultOf(Task<HttpResult> _task) =>
        _task.IsCompletedSuccessfully ? _task.Result : new HttpResult(HttpOutcome.CONNECTION_ERROR, "No answer", "");

    // ---- error reports ----

    /// <summary>Sends one error report, while the run's budget of three lasts.</summary>
    public static void SendError(string _error)
    {
        if (error > MAX_ERROR_REPORTS - 1) return;
        error++;
        var fields = new List<KeyValuePair<string, string>>
        {
            F("hash_session", Player.hashSession),
            F("error", _error),
        };
        Run(SendErrorRoutine(Url("error.php"), fields));
    }

    private static IEnumerator SendErrorRoutine(string _url, List<KeyValuePair<string, string>> _fields)
    {
        var task = Post(_url, _fields);
        yield return task;
        var result = ResultOf(task);
        string script = ServerAnswer.LastPart(_url);
        switch (result.outcome)
        {
            case HttpOutcome.SUCCESS:
                Log.Info(MaskForLog(result.body ?? ""));
                break;
            case HttpOutcome.PROTOCOL_ERROR:
                Log.Error(script + ": SendError HTTP Error: " + MaskForLog(result.error ?? ""));
                break;
            default:
                Log.Error(script + ": SendError Error: " + MaskForLog(result.error ?? ""));
                break;
        }
    }

    /// <summary>The values that follow a report's detail, each after one blank.</summary>
    private static string Values(params object[] _values)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var v in _values)
            sb.Append(' ').Append(Convert.ToString(v, CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    // ---- version check ----

    /// <summary>True when the client's version is older than the minimum: parts compared as integers, major
    /// first, a missing part counting as 0. Equal texts pass without comparing.</summary>
    public static bool IsVersionOlder(string _client, string _minimum)
    {
        if (_client == _minimum) return false;
        var c = _client.Split('.');
        var m = _minimum.Split('.');
        for (int i = 0; i < 3; i++)
        {
            int cv = VersionPart(c, i), mv = VersionPart(m, i);
            if (cv < mv) return true;
            if (cv > mv) return false;
        }
        return false;
    }

    private static int VersionPart(string[] _parts, int _i) =>
        _i < _parts.Length && AnswerText.TryParseInt(_parts[_i], out int v) ? v : 0;
}
