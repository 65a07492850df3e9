/*
 * Builds, runs and shuts down the HTTP server that answers the game's scripts. StartAsync
 * configures Kestrel and the limits, opens and migrates the store, wires the middleware and
 * routes, starts listening, and only then hands out a GameServer that owns the store and the
 * limiters. StopAsync takes these down again in the opposite direction, once. The helpers below
 * them choose the storage backend, fit the connection limit to the process's file descriptors,
 * read the bound address and load the price catalogue with a built-in fallback.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Morvane.Server.Content;
using Morvane.Server.Protocol;
using Morvane.Server.Settings;
using Morvane.Server.Storage;

namespace Morvane.Server;

/// <summary>A running game server: started by the desktop program, the tests and the stand-alone command line alike.</summary>
public sealed class GameServer : IAsyncDisposable
{
    /// <summary>The plain page the client's connectivity probe may ask for.</summary>
    public const string ProbePath = "/probe";

    public const string ProbeText = "Morvane game server";

    private readonly WebApplication app;
    private readonly IGameStore store;
    private readonly PartitionedRateLimiter<string> errorsPerSession;
    private readonly RequestLimits limits;
    private readonly DailyPool pool;
    /// <summary>
    /// 0 while running, 1 from the first StopAsync call on; changed only through Interlocked, so
    /// concurrent stops cannot both tear down.
    /// </summary>
    private int stopped;

    private GameServer(WebApplication app, IGameStore store, PartitionedRateLimiter<string> errorsPerSession, RequestLimits limits, DailyPool pool, Uri baseAddress)
    {
        this.pool = pool;
        this.limits = limits;
        this.app = app;
        this.store = store;
        this.errorsPerSession = errorsPerSession;
        BaseAddress = baseAddress;
    }

    /// <summary>Where the scripts live, ending in "/": post to new Uri(BaseAddress, "login.php").</summary>
    public Uri BaseAddress { get; }

    internal IGameStore Store => store;

    /// <summary>Done once the daily pool's boards on disk at start-up are proven (or refused).</summary>
    internal Task DailyPoolRead => pool.FirstReading;

    /// <summary>
    /// Until the last line no GameServer exists to own the resources, so the migration and start
    /// steps each dispose the store and the app themselves before rethrowing.
    /// </summary>
    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken ct = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(GameServer).Assembly.GetName().Name,
            EnvironmentName = Environments.Production,
            ContentRootPath = AppContext.BaseDirectory,
            Args = [],
        });
        builder.Logging.ClearProviders();
        if (options.LoggerProvider is { } provider)
            builder.Logging.AddProvider(provider);
        else
            builder.Logging.AddProvider(new OneLineConsoleLogger());
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        // The slim builder leaves HTTPS support out; without this call an https address among the
        // URLs could not be served.
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.UseUrls(options.Urls);
        // The gate is needed while Kestrel is being configured, before there is an app to supply a
        // logger or a measured limit. Its Logger and Total are therefore filled in further down,
        // both before the server starts listening.
        var gate = new ConnectionGate(options.MaxConnections, options.MaxConnectionsPerAddress, [.. options.TrustedProxies]);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.ConfigureEndpointDefaults(listen => listen.Use(gate.Wrap));
            k.Limits.KeepAliveTimeout = options.KeepAliveTimeout;
            k.Limits.RequestHeadersTimeout = options.RequestHeadersTimeout;
            k.AddServerHeader = false;
            // A body over 32 KiB surfaces as a BadHttpRequestException when it is read, and the
            // middleware below answers it with that exception's own status code.
            k.Limits.MaxRequestBodySize = 32 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 4 * 1024;
        });
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (context, token) =>
                new ValueTask(Answers.WriteWordAsync(context.HttpContext, Refusals.TooManyRequests, StatusCodes.Status429TooManyRequests));
            // Applies only to routes that ask for it by name, here /error.php. The key is the
            // address at the time the limiter runs, so it depends on the forwarded-headers step
            // coming first.
            o.AddPolicy("error", http => PerMinute(Address(http), options.ErrorReportsPerAddressPerMinute));
        });

        var app = builder.Build();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Morvane.Server");
        gate.Logger = logger;

        var catalogue = LoadCatalogue(options.CatalogueFile, logger);
        var pool = DailyPool.Load(options.DailyFolder, logger, options.TimeProvider);
        var settings = new SettingsStore(options.SettingsPath, logger, options.TimeProvider);
        var clock = new ServerClock(options.TimeProvider, options.TimeZone ?? TimeZoneInfo.Local);
        var store = OpenStore(options);
        try
        {
            await store.MigrateAsync(ct);
        }
        catch
        {
            await store.DisposeAsync();
            await app.DisposeAsync();
            throw;
        }
        logger.LogInformation("Storage: {Backend}", options.PostgresConnectionString is null ? "SQLite" : "PostgreSQL");

        // A second limit on error reports, keyed by session instead of address. The endpoints use
        // it directly, outside the rate-limiter middleware, so StopAsync has to dispose it.
        var errorsPerSession = PartitionedRateLimiter.Create<string, string>(key =>
            RateLimitPartition.GetFixedWindowLimiter(key, _ => Window(options.ErrorReportsPerSessionPerMinute)));
        Uri? listening = null;
        // Resolved on demand because the bound address is unknown until Kestrel has started, for
        // instance when the configured port is 0. A configured public address wins; otherwise the
        // first lookup is kept for later calls.
        Uri OwnAddress() => options.PublicAddress ?? (listening ??= ListeningAddress(app));
        var limits = new RequestLimits(store, clock, options.LoginPermitsPerMinute, options.NewPlayersPerAddressPerHour, options.ScriptsPerPlayerPerMinute);
        var endpoints = new GameEndpoints(store, settings, catalogue, pool, LevelBoards.Shipped, clock, options.SessionIdleExpiry, logger, errorsPerSession, OwnAddress, limits);

        // Registered ahead of the other middleware so that it also catches what they throw. A
        // cancellation that the client did not cause fails the filter of the first catch and ends
        // as a 500 like any other fault.
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
            {
                // The client went away; nothing to answer.
            }
            catch (BadHttpRequestException e)
            {
                if (!context.Response.HasStarted)
                    await Answers.WriteWordAsync(context, Refusals.BadRequest, e.StatusCode);
            }
            catch (Exception e)
            {
                // One line, no stack trace: the kind of fault and where, never the request's values.
                logger.LogError("{Path} failed: {Kind}: {Message}", context.Request.Path.Value, e.GetType().Name, LogText.Clean(e.Message));
                // Once the response has started its status line is already sent, so the error word
                // can no longer replace it.
                if (!context.Response.HasStarted)
                    await Answers.WriteWordAsync(context, Refusals.Error, StatusCodes.Status500InternalServerError);
            }
        });
        // Without listed proxies the forwarding headers are ignored and the socket's own address
        // counts, since a client can write anything into those headers.
        if (options.TrustedProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions
            {
                ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
                ForwardLimit = 1,
            };
            // The options start out with loopback as a known proxy. Clearing both lists leaves
            // just the configured addresses, and with a limit of 1 only the last X-Forwarded-For
            // entry is used: "a, b" yields b.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in options.TrustedProxies)
                forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }
        // Must follow the forwarded headers; the other way round, clients behind one proxy would
        // share a single allowance.
        app.UseRateLimiter();

        app.MapGet(ProbePath, () => Results.Text(ProbeText, "text/plain; charset=utf-8"));
        // The cast picks the overload that takes a Delegate, which writes a handler's return value
        // as the response. Bound as a RequestDelegate, a returned value would be discarded.
        app.MapPost("/login.php", (Delegate)endpoints.LoginAsync);
        app.MapPost("/set_nick.php", (Delegate)endpoints.SetNickAsync);
        app.MapPost("/try_level.php", (Delegate)endpoints.TryLevelAsync);
        app.MapPost("/use_booster.php", (Delegate)endpoints.UseBoosterAsync);
        app.MapPost("/complete_level.php", (Delegate)endpoints.CompleteLevelAsync);
        app.MapPost("/get_daily_level.php", (Delegate)endpoints.GetDailyLevelAsync);
        app.MapPost("/logout.php", (Delegate)endpoints.LogoutAsync);
        app.MapPost("/error.php", (Delegate)endpoints.ErrorAsync).RequireRateLimiting("error");

        // Counted once the store is open, with the assemblies that the runtime keeps open by then.
        gate.Total = ConnectionLimit(options.MaxConnections, out var files, out var inUse);
        if (gate.Total < options.MaxConnections)
            logger.LogWarning("At most {Total} connections: the process may open {Files} files and already holds {InUse}", gate.Total, files, inUse);
        // Binding happens here and can fail, for example on a port already in use. The connection
        // limit is set before this point, so it holds from the first connection.
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await store.DisposeAsync();
            await app.DisposeAsync();
            throw;
        }
        var baseAddress = ListeningAddress(app);
        logger.LogInformation("Listening on {Address}", baseAddress);
        return new GameServer(app, store, errorsPerSession, limits, pool, baseAddress);
    }

    /// <summary>Players whose balance is not the sum of their rewards minus their charges; empty when all is well.</summary>
    public Task<IReadOnlyList<CoinAudit>> AuditCoinsAsync(CancellationToken ct = default) => store.AuditCoinsAsync(ct);

    /// <summary>
    /// The first call does the work; a later or concurrent one returns at once without waiting for
    /// it. The app stops before the store is disposed because running requests may still use the
    /// store, and the limiters go last for the same reason.
    /// </summary>
    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
            return;
        await app.StopAsync(ct);
        await app.DisposeAsync();
        await store.DisposeAsync();
        errorsPerSession.Dispose();
        limits.Dispose();
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    /// <summary>
    /// A PostgreSQL connection string takes precedence; the SQLite path matters only when that
    /// string is null.
    /// </summary>
    internal static IGameStore OpenStore(GameServerOptions options) =>
        new SqlGameStore(options.PostgresConnectionString is { } pg ? new PostgresDialect(pg) : new SqliteDialect(options.SqlitePath));

    /// <summary>
    /// Every connection is a file descriptor, and so is every assembly the runtime loads (it keeps their files
    /// open, close to two hundred of them), every database connection and log. Once the process has none left the
    /// runtime cannot load the next assembly it needs and dies ("Out of memory."), so the connection limit leaves
    /// the descriptors already in use and a good margin untouched.
    /// </summary>
    private static int ConnectionLimit(int configured, out long? files, out int inUse)
    {
        files = FileLimit();
        inUse = OpenFiles();
        // With no known limit there is nothing to fit to, so the configured number stands
        // unchanged.
        if (files is not { } limit)
            return configured;
        // The margin is 256 descriptors or a tenth of the limit, whichever is larger. A limit of
        // 1024 with 200 in use leaves 1024 - 200 - 256 = 568, so 1000 configured connections
        // become 568.
        var room = limit - inUse - Math.Max(256, limit / 10);
        // Room can be negative when descriptors are scarce; the floor of 16 still lets the server
        // answer. The cast cannot overflow, as the result is never above the larger of 16 and the
        // configured int.
        return (int)Math.Max(16, Math.Min(configured, room));
    }

    /// <summary>
    /// Linux lists one entry per open descriptor in this folder. The 0 given on other systems has
    /// no effect on the limit, because FileLimit returns null there.
    /// </summary>
    private static int OpenFiles()
    {
        try
        {
            return OperatingSystem.IsLinux() ? Directory.GetFileSystemEntries("/proc/self/fd").Length : 0;
        }
        catch (IOException)
        {
            return 0;
        }
        catch (UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Null means "unknown" and covers other systems, an unreadable file, a missing line and a
    /// value that is not a number.
    /// </summary>
    private static long? FileLimit()
    {
        try
        {
            if (!OperatingSystem.IsLinux())
                return null;
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal))
                    continue;
                // After the label the line carries the soft limit, the hard limit and the unit.
                // The first column is taken because the soft limit is the one enforced;
                // "unlimited" fails the parse and gives null.
                var soft = line["Max open files".Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                return long.TryParse(soft, System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : null;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>
    /// Works only after the app has started, when the server has published the addresses it really
    /// bound.
    /// </summary>
    private static Uri ListeningAddress(WebApplication app)
    {
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("the server bound no address");
        return new Uri(address.Replace("://[::]", "://localhost").Replace("://0.0.0.0", "://localhost").TrimEnd('/') + "/");
    }

    /// <summary>
    /// A missing, unreadable or malformed file does not stop the start: it is logged and the
    /// built-in prices apply. The file is taken whole or not at all, as one bad group makes Parse
    /// throw.
    /// </summary>
    private static LevelCatalogue LoadCatalogue(string path, ILogger logger)
    {
        if (!File.Exists(path))
        {
            logger.LogWarning("Level catalogue {Path} not found; using the built-in prices", path);
            return LevelCatalogue.Default();
        }
        try
        {
            return LevelCatalogue.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            logger.LogError("Level catalogue {Path} rejected, using the built-in prices: {Reason}", path, e.Message);
            return LevelCatalogue.Default();
        }
    }

    /// <summary>
    /// Connections without a remote address share the single key "unknown", and so one allowance.
    /// </summary>
    private static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static RateLimitPartition<string> PerMinute(string key, int permits) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => Window(permits));

    /// <summary>
    /// With 5 permits, the sixth request inside a minute is refused immediately, since nothing is
    /// queued. The limiter rejects a permit count below 1, so a setting of zero or less is raised
    /// to 1 and does not switch the limit off.
    /// </summary>
    private static FixedWindowRateLimiterOptions Window(int permits) => new()
    {
        PermitLimit = Math.Max(1, permits),
        Window = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    /// <summary>An embedded server leaves Ctrl+C and process signals to its host program.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        /// <summary>
        /// Completing at once lets the start proceed without registering any signal handlers;
        /// shutdown comes through GameServer.StopAsync.
        /// </summary>
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
