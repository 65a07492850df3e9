using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Morvane.EndToEnd.Tests.Support;

/// <summary>The game server as operators run it: its own process on 127.0.0.1, killed or stopped from outside.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly List<string> output = new();

    private ServerProcess(Process _process, Uri _baseAddress)
    {
        process = _process;
        baseAddress = _baseAddress;
    }

    public readonly Uri baseAddress;

    public IReadOnlyList<string> Output { get { lock (output) return output.ToList(); } }

    public static string ServerDll => Path.Combine(AppContext.BaseDirectory, "Morvane.Server.dll");

    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public static async Task<ServerProcess> StartAsync(int _port, string _db, params string[] _more)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { ServerDll, "--urls", $"http://127.0.0.1:{_port}", "--db", _db }.Concat(_more))
            info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("the server did not start");
        var server = new ServerProcess(process, new Uri($"http://127.0.0.1:{_port}/"));
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (server.output) server.output.Add(e.Data);
            if (e.Data.StartsWith("Morvane server on", StringComparison.Ordinal)) ready.TrySetResult();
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
