using System.Text.Json.Nodes;

namespace Morvane.Server.Settings;

/// <summary>What an operator can change without a rebuild; read from the JSON settings file.</summary>
public sealed record ServerSettings
{
    /// <summary>The ten link keys in the order the client reads them.</summary>
    public static readonly string[] UrlKeys =
        ["web", "privacy", "php", "json", "playstore", "appstore", "instagram", "twitter", "youtube", "facebook"];

    public bool Maintenance { get; init; }

    public string MinVersion { get; init; } = "2.3.8";

    /// <summary>Overrides the start-up idle expiry when set.</summary>
    public int? SessionIdleMinutes { get; init; }

    /// <summary>The least time one counted move takes in the game (a slide of one cell); a completion reported
    /// quicker than its replayed moves could be played is refused.</summary>
    public double MinSecondsPerMove { get; init; } = DefaultMinSecondsPerMove;

    public const double DefaultMinSecondsPerMove = 0.125;

    /// <summary>Link values by key; "php" and "json" default to the address the request came in on.</summary>
    public IReadOnlyDictionary<string, string> Urls { get; init; } = DefaultUrls;

    public static readonly IReadOnlyDictionary<string, string> DefaultUrls = new Dictionary<string, string>
    {
        ["web"] = "https://morvane.example/",
        ["privacy"] = "https://morvane.example/privacy",
        ["playstore"] = "https://morvane.example/store",
        ["appstore"] = "https://morvane.example/store",
        ["instagram"] = "https://morvane.example/instagram",
        ["twitter"] = "https://morvane.example/twitter",
        ["youtube"] = "https://morvane.example/youtube",
        ["facebook"] = "https://morvane.example/facebook",
    };

    /// <summary>Reads a settings document; throws FormatException on anything that is not a valid one.</summary>
    public static ServerSettings Parse(string json)
    {
        JsonNode? root;
        try
        {
            // A key given twice would leave which one holds to chance (and JsonObject throws on it later).
            root = JsonNode.Parse(json, documentOptions: new System.Text.Json.JsonDocumentOptions { AllowDuplicateProperties = false });
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new FormatException("settings are not JSON: " + e.Message);
        }
        if (root is not JsonObject obj)
            throw new FormatException("settings must be a JSON object");

        // A misspelt key would silently leave its setting at the default ("maintenace": true keeps the game open).
        foreach (var (key, _) in obj)
            if (Array.IndexOf(Keys, key) < 0)
                throw new FormatException($"unknown setting \"{key}\"");
        var settings = new ServerSettings();
        if (obj["maintenance"] is { } m)
            settings = settings with { Maintenance = m.GetValueKind() == System.Text.Json.JsonValueKind.True ? true
                : m.GetValueKind() == System.Text.Json.JsonValueKind.False ? false
                : throw new FormatException("\"maintenance\" must be true or false") };
        if (obj["min_version"] is { } v)
        {
            var text = v.GetValueKind() == System.Text.Json.JsonValueKind.String ? v.GetValue<string>() : throw new FormatException("\"min_version\" must be text");
            if (!IsVersion(text))
                throw new FormatException("\"min_version\" must be numbers separated by \".\"");
            settings = settings with { MinVersion = text };
        }
        if (obj["session_idle_minutes"] is { } idle)
        {
            if (idle.GetValueKind() != System.Text.Json.JsonValueKind.Number || !idle.AsValue().TryGetValue(out int minutes) || minutes < 1)
                throw new FormatException("\"session_idle_minutes\" must be a whole number of at least 1");
            settings = settings with { SessionIdleMinutes = minutes };
        }
        if (obj["min_seconds_per_move"] is { } perMove)
        {
            if (perMove.GetValueKind() != System.Text.Json.JsonValueKind.Number || !perMove.AsValue().TryGetValue(out double s)
                || !double.IsFinite(s) || s < 0 || s > 60)
                throw new FormatException("\"min_seconds_per_move\" must be a number of seconds from 0 to 60");
            settings = settings with { MinSecondsPerMove = s };
        }
        if (obj["urls"] is { } urls)
        {
            if (urls is not JsonObject urlObj)
                throw new FormatException("\"urls\" must be an object");
            var merged = new Dictionary<string, string>(DefaultUrls);
            foreach (var (key, value) in urlObj)
            {
                if (Array.IndexOf(UrlKeys, key) < 0)
                    throw new FormatException($"unknown link \"{key}\"");
                if (value is null || value.GetValueKind() != System.Text.Json.JsonValueKind.String)
                    throw new FormatException($"link \"{key}\" must be text");
                var link = value.GetValue<string>();
                if (link.Length > 0 && !IsWebLink(link))
                    throw new FormatException($"link \"{key}\" must be an absolute http or https address");
                merged[key] = link;
            }
            settings = settings with { Urls = merged };
        }
        return settings;
    }

    public string ToJson()
    {
        var urls = new JsonObject();
        foreach (var key in UrlKeys)
            if (Urls.TryGetValue(key, out var value))
                urls[key] = value;
        var obj = new JsonObject
        {
            ["maintenance"] = Maintenance,
            ["min_version"] = MinVersion,
            ["urls"] = urls,
        };
        if (SessionIdleMinutes is { } idle)
            obj["session_idle_minutes"] = idle;
        if (MinSecondsPerMove != DefaultMinSecondsPerMove)
            obj["min_seconds_per_move"] = MinSecondsPerMove;
        return obj.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>The keys a settings file may hold.</summary>
    public static readonly string[] Keys = ["maintenance", "min_version", "session_idle_minutes", "min_seconds_per_move", "urls"];

    public static bool IsWebLink(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is ("http" or "https") && uri.Host.Length > 0
        && !text.Any(char.IsWhiteSpace);

    public static bool IsVersion(string text)
    {
        if (text.Length is 0 or > 32)
            return false;
        foreach (var part in text.Split('.'))
            if (part.Length is 0 or > 9 || !part.All(char.IsAsciiDigit))
                return false;
        return true;
    }
}
