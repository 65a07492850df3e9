using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Morvane.Testing;

/// <summary>An HTTP server on 127.0.0.1 that answers each request with whatever the test's handler writes.</summary>
/// <remarks>
/// It listens on a port the system hands it and keeps that socket for its whole life: a port picked free and let go
/// before listening can be taken in between by any other test's server or outgoing connection.
/// </remarks>
public sealed class CannedServer : IDisposable
{
    public sealed record Received(string method, string path, string body, string contentType);

    private readonly WebApplication app;
    private readonly Func<HttpContext, Received, Task> handler;
    private readonly List<Received> received = new();

    public Uri baseAddress { get; }

    public IReadOnlyList<Received> requests { get { lock (received) return received.ToArray(); } }

    public CannedServer(Func<HttpContext, Received, Task> _handler)
    {
        handler = _handler;
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o => o.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        app.Run(Serve);
        // Started off the caller's context: a test's synchronisation context must not be needed to finish it.
        Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        baseAddress = new Uri(bound.TrimEnd('/') + "/");
    }

    /// <summary>Answers every request with a status and a body.</summary>
    public static CannedServer Answering(Func<Received, (int status, string body)> _answer) => new(async (ctx, r) =>
    {
        var (status, body) = _answer(r);
        await Write(ctx, status, body);
    });

    public static async Task Write(HttpContext _ctx, int _status, string _body)
    {
        var bytes = Encoding.UTF8.GetBytes(_body);
        _ctx.Response.StatusCode = _status;
        _ctx.Response.ContentType = "application/json; charset=utf-8";
        _ctx.Response.ContentLength = bytes.Length;
        await _ctx.Response.Body.WriteAsync(bytes);
        await _ctx.Response.CompleteAsync();
    }

    private async Task Serve(HttpContext _ctx)
    {
        string body;
        using (var reader = new StreamReader(_ctx.Request.Body, Encoding.UTF8))
            body = await reader.ReadToEndAsync();
        var r = new Received(_ctx.Request.Method, _ctx.Request.Path.Value ?? "", body, _ctx.Request.ContentType ?? "");
        lock (received) received.Add(r);
        try
        {
            await handler(_ctx, r);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException)
        {
            // The client went away first; nothing is left to answer.
        }
    }

    public void Dispose()
    {
        Task.Run(async () =>
        {
            // A handler still waiting is cut off rather than waited for.
            using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await app.StopAsync(grace.Token);
            await app.DisposeAsync();
        }).GetAwaiter().GetResult();
    }
}
