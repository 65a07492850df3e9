using System.Diagnostics;

namespace Morvane.EndToEnd.Tests.Support;

/// <summary>The game server as operators run it: its own process on 127.0.0.1, killed or stopped from outside.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly List<string> output = new();

    private ServerProcess(Process _process) => process = _process;

    /// <summary>Where the server says it listens, once it is up.</summary>
    public Uri baseAddress { get; private set; } = new("http://127.0.0.1/");

    public IReadOnlyList<string> Output { get { lock (output) return output.ToList(); } }

    private const string READY = "Morvane server on ";

    public static string ServerDll => Path.Combine(AppContext.BaseDirectory, "Morvane.Server.dll");

    /// <summary>
    /// Starts the server on a port the system gives it and learns the port from its first line: a port picked free
    /// beforehand could be taken by anything else on the machine before the server listens on it.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(string _db, params string[] _more)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { ServerDll, "--urls", "http://127.0.0.1:0", "--db", _db }.Concat(_more))
            info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("the server did not start");
        var server = new ServerProcess(process);
        var ready = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (server.output) server.output.Add(e.Data);
            if (e.Data.StartsWith(READY, StringComparison.Ordinal)) ready.TrySetResult(new Uri(e.Data[READY.Length..].Trim()));
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (server.output) server.output.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var exited = process.WaitForExitAsync();
        var first = await Task.WhenAny(ready.Task, exited, Task.Delay(TimeSpan.FromSeconds(120)));
        if (first != ready.Task)
        {
            await server.DisposeAsync();
            throw new InvalidOperationException("the server did not come up: " + string.Join("\n", server.Output));
        }
        server.baseAddress = await ready.Task;
        return server;
    }

    /// <summary>SIGKILL: no shutdown, no flush, whatever was in flight is cut.</summary>
    public async Task KillAsync()
    {
        if (process.HasExited) return;
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
    }

    /// <summary>Runs an operator command ("admin …") against the same database and returns what it printed.</summary>
    public static async Task<string> AdminAsync(string _db, params string[] _words)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ServerDll, "admin" }.Concat(_words).Concat(new[] { "--db", _db })) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var text = await p.StandardOutput.ReadToEndAsync() + await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        return text;
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        process.Dispose();
    }
}
