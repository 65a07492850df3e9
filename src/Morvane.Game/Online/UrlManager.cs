using System.Text.Json;
using Morvane.Engine;
using Morvane.Engine.Platform;

namespace Morvane.Game.Online;

/// <summary>
/// The game server's base address and the outside links. Each starts from a built-in default (the embedded server
/// on this machine) and is replaced by the login answer's "urls".
/// </summary>
public static class UrlManager
{
    /// <summary>The ten link keys at their binding positions in "urls".</summary>
    public static readonly string[] KEYS =
        { "web", "privacy", "php", "json", "playstore", "appstore", "instagram", "twitter", "youtube", "facebook" };

    /// <summary>Where the embedded server answers unless the host says otherwise.</summary>
    public static readonly Uri DEFAULT_SERVER = new("http://127.0.0.1:8717/");

    /// <summary>The page the embedded server serves for the connectivity probe.</summary>
    public const string PROBE_PAGE = "probe";

    private const string SITE = "https://morvane.example/";

    private static Uri serverBase = DEFAULT_SERVER;

    public static string web = "";
    public static string privacy = "";
    public static string php = "";
    public static string json = "";
    public static string playstore = "";
    public static string appstore = "";
    public static string instagram = "";
    public static string twitter = "";
    public static string youtube = "";
    public static string facebook = "";

    /// <summary>The connectivity probe's page; not part of "urls".</summary>
    public static string probe = "";

    static UrlManager() => ResetStatics();

    /// <summary>Sets the server the defaults point at (the desktop program calls this before the first scene).</summary>
    public static void SetDefaults(Uri _serverBase)
    {
        if (!_serverBase.IsAbsoluteUri || !IsWebScheme(_serverBase.Scheme))
            throw new ArgumentException("the game server must be an absolute http or https address", nameof(_serverBase));
        var text = _serverBase.AbsoluteUri;
        serverBase = new Uri(text.EndsWith('/') ? text : text + "/");
        WriteDefaults();
    }

    /// <summary>The embedded server's address and every setting back to its built-in default.</summary>
    public static void ResetStatics()
    {
        serverBase = DEFAULT_SERVER;
        WriteDefaults();
    }

    private static void WriteDefaults()
    {
        string server = serverBase.AbsoluteUri;
        web = SITE;
        privacy = SITE + "privacy";
        php = server;
        json = server;
        playstore = SITE + "store";
        appstore = SITE + "store";
        instagram = SITE + "instagram";
        twitter = SITE + "twitter";
        youtube = SITE + "youtube";
        facebook = SITE + "facebook";
        probe = server + PROBE_PAGE;
    }

    /// <summary>Replaces the settings from the login answer's "urls": entry i is read at position i with the key
    /// of that position. An entry that is missing, not an object, lacks its key or is not an absolute http or
    /// https address leaves its setting as it was.</summary>
    public static void LoadUrls(JsonElement _urls)
    {
        if (_urls.ValueKind != JsonValueKind.Array)
        {
            Log.Error("LoadUrls: \"urls\" is not an array");
            return;
        }
        int count = _urls.GetArrayLength();
        for (int i = 0; i < KEYS.Length; i++)
        {
            if (i >= count) { Log.Error($"LoadUrls: no entry at position {i} (\"{KEYS[i]}\")"); continue; }
            var value = AnswerText.Text(_urls[i], KEYS[i]);
            if (value == null) { Log.Error($"LoadUrls: position {i} does not hold \"{KEYS[i]}\""); continue; }
            if (!IsWebUrl(value))
            {
                // Links from the server reach the system's link opener and every request goes to "php":
                // only web addresses are taken.
                Log.Error($"LoadUrls: \"{KEYS[i]}\" is not an http or https address and was ignored: \"{value}\"");
                continue;
            }
            if (i is 2 or 3 && IsDowngrade(i == 2 ? php : json, value))
            {
                // The session token travels to "php": a server reached over https may not send it on in the clear.
                Log.Error($"LoadUrls: \"{KEYS[i]}\" would leave https for http and was ignored: \"{value}\"");
                continue;
            }
            Set(i, value);
        }
    }

    private static void Set(int _position, string _value)
    {
        switch (_position)
        {
            case 0: web = _value; break;
            case 1: privacy = _value; break;
            case 2: php = _value; break;
            case 3: json = _value; break;
            case 4: playstore = _value; break;
            case 5: appstore = _value; break;
            case 6: instagram = _value; break;
            case 7: twitter = _value; break;
            case 8: youtube = _value; break;
            case 9: facebook = _value; break;
        }
    }

    private static bool IsDowngrade(string _current, string _next) =>
        Uri.TryCreate(_current, UriKind.Absolute, out var from) && from.Scheme == Uri.UriSchemeHttps
        && Uri.TryCreate(_next, UriKind.Absolute, out var to) && to.Scheme == Uri.UriSchemeHttp;

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebUrl(string? _url) =>
        !string.IsNullOrWhiteSpace(_url)
        && Uri.TryCreate(_url, UriKind.Absolute, out var uri)
        && IsWebScheme(uri.Scheme)
        && !string.IsNullOrEmpty(uri.Host);

    private static bool IsWebScheme(string _scheme) =>
        _scheme == Uri.UriSchemeHttp || _scheme == Uri.UriSchemeHttps;

    /// <summary>Opens a link in the system browser, but only an absolute http or https address; anything else
    /// (links come from the server) is logged and ignored. True when the link was handed to the system.</summary>
    public static bool OpenURL(string? _url)
    {
        if (!IsWebUrl(_url))
        {
            Log.Error($"OpenURL: ignored a link that is not an http or https address: \"{_url}\"");
            return false;
        }
        Services.device.OpenURL(_url!);
        return true;
    }
}
