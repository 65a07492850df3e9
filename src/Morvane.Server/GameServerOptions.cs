using Microsoft.Extensions.Logging;

namespace Morvane.Server;

/// <summary>How an embedded or stand-alone game server is started.</summary>
public sealed class GameServerOptions
{
    /// <summary>Addresses to listen on; port 0 picks a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>
    /// The address players reach the scripts at, ending in "/", sent as the "php" and "json" links at login; null
    /// means the address the server listens on. Never taken from a request, whose Host header anyone can forge.
    /// Read at every login, so a host that learns its front address only after the start may set it then.
    /// </summary>
    public Uri? PublicAddress { get; set; }

    /// <summary>The SQLite file; used when no PostgreSQL connection string is given.</summary>
    public string SqlitePath { get; set; } = DefaultSqlitePath();

    /// <summary>PostgreSQL connection string (production); null keeps SQLite.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>The operator's JSON settings file; a missing file means built-in defaults.</summary>
    public string? SettingsPath { get; set; }

    /// <summary>Folder holding "daily/" and "catalogue.json"; defaults to the content copied next to the binaries.</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Folder of daily boards; null means ContentRoot/daily.</summary>
    public string? DailyPoolPath { get; set; }

    /// <summary>Level catalogue file; null means ContentRoot/catalogue.json.</summary>
    public string? CataloguePath { get; set; }

    /// <summary>Idle time after which a session token stops working, unless the settings file says otherwise.</summary>
    public TimeSpan SessionIdleExpiry { get; set; } = TimeSpan.FromHours(12);

    /// <summary>Open connections the server keeps at most; more are closed as they arrive (kept below the process's file limit).</summary>
    public int MaxConnections { get; set; } = 10_000;

    /// <summary>Open connections one client address may hold (trusted proxies are not counted).</summary>
    public int MaxConnectionsPerAddress { get; set; } = 100;

    /// <summary>How long an idle connection is kept open between requests, or before its first one.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How long a client may take to send a request's headers.</summary>
    public TimeSpan RequestHeadersTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Logins allowed per client address and minute, counted across every server process on the database.</summary>
    public int LoginPermitsPerMinute { get; set; } = 60;

    /// <summary>New players (installs never seen) allowed per client address and hour, counted across every server process on the database.</summary>
    public int NewPlayersPerAddressPerHour { get; set; } = 60;

    /// <summary>Script posts (level starts, boosters, completions, nick checks…) allowed per player and minute in one server process.</summary>
    public int ScriptsPerPlayerPerMinute { get; set; } = 600;

    /// <summary>Error reports allowed per client address and minute.</summary>
    public int ErrorReportsPerAddressPerMinute { get; set; } = 30;

    /// <summary>Error reports allowed per session and minute.</summary>
    public int ErrorReportsPerSessionPerMinute { get; set; } = 5;

    /// <summary>
    /// Addresses of the load balancers or reverse proxies in front of this server; only their X-Forwarded-For is
    /// believed, so the per-address limits see the player's address. Empty: the header is ignored.
    /// </summary>
    public IList<System.Net.IPAddress> TrustedProxies { get; set; } = [];

    /// <summary>Time zone of the server day (daily level and "server_time"); null means the machine's own.</summary>
    public TimeZoneInfo? TimeZone { get; set; }

    /// <summary>Clock; tests move it by hand.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Information;

    /// <summary>Where log lines go; null writes single lines to the console.</summary>
    public ILoggerProvider? LoggerProvider { get; set; }

    internal string DailyFolder => DailyPoolPath ?? Path.Combine(ContentRoot, "daily");

    internal string CatalogueFile => CataloguePath ?? Path.Combine(ContentRoot, "catalogue.json");

    public static string DefaultSqlitePath() =>
        Path.Combine(DefaultDataFolder(), "server.db");

    public static string DefaultDataFolder()
    {
        var baseFolder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseFolder))
            baseFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
        return Path.Combine(baseFolder, "morvane");
    }
}
