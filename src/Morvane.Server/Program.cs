/*
 * Turns a command line into either a running game server or one operator command, and the outcome
 * into a process exit code. RunAsync checks the arguments first, then passes the same parsed
 * object to AdminCommands when the first positional word is "admin", otherwise to ServeAsync,
 * which holds the process until SIGINT or SIGTERM. Bad arguments give 2, a failure of a listed
 * kind while running gives 1, and help or an orderly stop gives 0.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Morvane.Server;

/// <summary>The stand-alone server and its small operator command line.</summary>
internal static class Program
{
    private const string Usage = """
        Morvane game server

          Morvane.Server [--urls URL] [--db FILE | --pg CONNECTION | --pg-file FILE] [--settings FILE]
                         [--content FOLDER] [--daily FOLDER] [--catalogue FILE] [--idle-minutes N]
                         [--trusted-proxies IP,IP…]   (load balancers whose X-Forwarded-For is believed)
                         [--public-url URL]           (where players reach the scripts; default: the listening address)
                         [--max-connections N] [--max-connections-per-address N]   (default 10000 and 100)
                         [--logins-per-minute N] [--new-players-per-hour N]         (per address; default 60 and 60)
                         [--posts-per-player-per-minute N]                          (default 600)
          Morvane.Server admin ban PLAYER_ID        [--db FILE | --pg … ]
          Morvane.Server admin unban PLAYER_ID      [--db FILE | --pg … ]
          Morvane.Server admin reboot PLAYER_ID CODE [--db FILE | --pg … ]   (1..100, -1 or -666; sent at the next fresh login)
          Morvane.Server admin audit                [--db FILE | --pg … ]
          Morvane.Server admin maintenance on|off   [--settings FILE]
          Morvane.Server admin min-version X.Y.Z    [--settings FILE]

        The SQLite file defaults to the user's data folder; the settings file defaults to "server-settings.json"
        next to the SQLite file. A running server picks up settings changes within a second.
        """;

    private static async Task<int> Main(string[] args) => await RunAsync(args, Console.Out, Console.Error);

    internal static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        Arguments parsed;
        try
        {
            parsed = Arguments.Parse(args);
            // Called only for the FormatException it may throw, so a bad option value ends with 2
            // before any work begins; ServeAsync builds the options again. Help skips it.
            if (!parsed.Help)
                parsed.ToOptions();
        }
        catch (FormatException e)
        {
            // One line an operator can act on; the options are one --help away.
            await error.WriteLineAsync(e.Message + " (--help lists the options)");
            return 2;
        }
        if (parsed.Help)
        {
            await output.WriteLineAsync(Usage);
            return 0;
        }
        try
        {
            // Awaiting inside the try matters: returning the bare task would let its exceptions
            // slip past the catch below. An unknown command thrown by ServeAsync also lands there
            // and gives 1.
            return parsed.Positional.Count > 0 && parsed.Positional[0] == "admin"
                ? await AdminCommands.RunAsync(parsed, output, error)
                : await ServeAsync(parsed, output);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Data.Common.DbException or InvalidOperationException)
        {
            await error.WriteLineAsync($"{e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    private static async Task<int> ServeAsync(Arguments parsed, TextWriter output)
    {
        if (parsed.Positional.Count > 0)
            throw new FormatException($"unknown command \"{parsed.Positional[0]}\"");
        var options = parsed.ToOptions();
        using var stop = new CancellationTokenSource();
        // Cancel = true suppresses the default termination, so the code after the wait can still
        // stop the server. Both handlers are registered before the start, and the server, declared
        // last, is disposed first.
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Cancel(); });
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
        await using var server = await GameServer.StartAsync(options, stop.Token);
        await output.WriteLineAsync($"Morvane server on {server.BaseAddress}");
        try
        {
            // This delay ends only through cancellation, so the exception swallowed below is the
            // normal way out.
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        await server.StopAsync();
        return 0;
    }

    /// <summary>
    /// Accepts a sign and surrounding spaces but no separators: " -5 " gives -5, while "1,000" or
    /// 3000000000 (overflow) throws. Ranges are left to the caller.
    /// </summary>
    internal static int ParseInt(string text, string what) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{what} must be a whole number, not \"{text}\"");
}
