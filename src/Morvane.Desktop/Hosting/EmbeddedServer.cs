/*
 * Runs a game server within this process: the async factory hands out an instance only once its
 * server has started, and disposal stops it.
 */
using Microsoft.Extensions.Logging;
using Morvane.Server;

namespace Morvane.Desktop.Hosting;

/// <summary>The game server inside the program: loopback only, a free port, its SQLite file in the data folder.</summary>
internal sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly GameServer server;

    private EmbeddedServer(GameServer _server) { server = _server; }

    public Uri address => server.BaseAddress;

    public static async Task<EmbeddedServer> StartAsync(string _dataFolder)
    {
        // Port 0 lets the system pick, so the real port is known only from address after the
        // start.
        var options = new GameServerOptions
        {
            Urls = "http://127.0.0.1:0",
            SqlitePath = Path.Combine(_dataFolder, "server.db"),
            MinimumLogLevel = LogLevel.Warning,
        };
        var s = await GameServer.StartAsync(options).ConfigureAwait(false);
        return new EmbeddedServer(s);
    }

    public async ValueTask DisposeAsync()
    {
        // A failed stop is logged, not thrown, so the host's remaining clean-up still runs.
        try { await server.StopAsync().ConfigureAwait(false); }
        catch (Exception e) { Morvane.Engine.Log.Error($"game server did not stop cleanly: {e.Message}"); }
    }
}
