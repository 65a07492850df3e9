using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Morvane.Testing;

/// <summary>An HTTP listener on 127.0.0.1 that answers each request with whatever the test's handler writes.</summary>
public sealed class CannedServer : IDisposable
{
    public sealed record Received(string method, string path, string body, string contentType);

    private readonly HttpListener listener = new();
    private readonly Func<HttpListenerContext, Received, Task> handler;
    private readonly List<Received> received = new();
    private readonly Task loop;

    public Uri baseAddress { get; }

    public IReadOnlyList<Received> requests { get { lock (received) return received.ToArray(); } }

    public CannedServer(Func<HttpListenerContext, Received, Task> _handler)
    {
        handler = _handler;
        int port = FreePort();
        baseAddress = new Uri($"http://127.0.0.1:{port}/");
        listener.Prefixes.Add(baseAddress.AbsoluteUri);
        listener.Start();
        loop = Task.Run(Serve);
    }

    /// <summary>Answers every request with a status and a body.</summary>
    public static CannedServer Answering(Func<Received, (int status, string body)> _answer) => new(async (ctx, r) =>
    {
        var (status, body) = _answer(r);
        await Write(ctx, status, body);
    });

    private static Received Record(HttpListenerContext _ctx)
    {
        using var reader = new StreamReader(_ctx.Request.InputStream, Encoding.UTF8);
        return new Received(_ctx.Request.HttpMethod, _ctx.Request.Url?.AbsolutePath ?? "", reader.ReadToEnd(), _ctx.Request.ContentType ?? "");
    }

    public static async Task Write(HttpListenerContext _ctx, int _status, string _body)
    {
        var bytes = Encoding.UTF8.GetBytes(_body);
        _ctx.Response.StatusCode = _status;
        _ctx.Response.ContentType = "application/json; charset=utf-8";
        _ctx.Response.ContentLength64 = bytes.Length;
        await _ctx.Response.OutputStream.WriteAsync(bytes);
        _ctx.Response.Close();
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(async () =>
            {
                try
                {
                    var r = Record(ctx);
                    lock (received) received.Add(r);
                    await handler(ctx, r);
                }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
            });
        }
    }

    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        try { loop.Wait(2000); } catch (AggregateException) { }
    }
}
