using System.Net;
using System.Net.Sockets;

namespace Morvane.Testing;

/// <summary>
/// A loopback port that refuses every connection: bound but never listening, and held for as long as the test
/// needs it, so no other server can take it meanwhile.
/// </summary>
public sealed class RefusingPort : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public RefusingPort()
    {
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        baseAddress = new Uri($"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}/");
    }

    public Uri baseAddress { get; }

    public void Dispose() => socket.Dispose();
}
