using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Morvane.Server.Tests.Support;

namespace Morvane.Server.Tests;

/// <summary>Connections that send nothing, or too little: the server sheds them and goes on serving its players.</summary>
public sealed class FloodTests
{
    /// <summary>An idle socket from a loopback address of its own; <see cref="Closed"/> ends when the server drops it.</summary>
    private sealed class IdleSocket : IDisposable
    {
        private readonly Socket socket;

        private IdleSocket(Socket socket, bool reset)
        {
            this.socket = socket;
            Closed = reset ? Task.CompletedTask : WatchAsync();
        }

        public Task Closed { get; }

        public static async Task<IdleSocket> ConnectAsync(IPAddress from, Uri server, string? send = null)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(from, 0));
            try
            {
                await socket.ConnectAsync(IPAddress.Loopback, server.Port);
                if (send is not null)
                    await socket.SendAsync(System.Text.Encoding.ASCII.GetBytes(send));
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
            {
                // On loopback the server's refusal can overtake the end of the handshake.
                return new IdleSocket(socket, reset: true);
            }
            return new IdleSocket(socket, reset: false);
        }

        private async Task WatchAsync()
        {
            var buffer = new byte[256];
            try
            {
                while (await socket.ReceiveAsync(buffer) > 0)
                {
                }
            }
            catch (SocketException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
        }

        public void Dispose() => socket.Dispose();
    }

    [Fact]
    public async Task A_flood_of_idle_connections_is_shed_the_connected_player_plays_on_and_the_server_recovers()
    {
        const int total = 30, perAddress = 10, addresses = 5, each = 16;
        await using var host = (await TestHost.StartAsync(Backend.Sqlite, o =>
        {
            o.MaxConnections = total;
            o.MaxConnectionsPerAddress = perAddress;
            o.KeepAliveTimeout = TimeSpan.FromMinutes(5);
        }))!;
        // The player's one pooled connection is open before the flood.
        var player = await host.Client.LoginAsync();
        var watch = Stopwatch.StartNew();

        var flood = new List<IdleSocket>();
        for (var a = 0; a < addresses; a++)
            for (var i = 0; i < each; i++)
                flood.Add(await IdleSocket.ConnectAsync(IPAddress.Parse($"127.0.0.{a + 2}"), host.Server.BaseAddress));
        // Each address may hold 10, but only 29 places are left beside the player's.
        var held = total - 1;
        var shed = flood.Count - held;
        await Until(() => Task.FromResult(flood.Count(f => f.Closed.IsCompleted) >= shed),
            () => Task.WhenAny(flood.Where(f => !f.Closed.IsCompleted).Select(f => f.Closed)), "the extra connections closed");
        Assert.Equal(shed, flood.Count(f => f.Closed.IsCompleted));
        Assert.All(Enumerable.Range(0, addresses), a =>
            Assert.InRange(flood.Skip(a * each).Take(each).Count(f => !f.Closed.IsCompleted), 0, perAddress));

        // The player connected before the flood plays a level through it; a newcomer finds the server full.
        Assert.Equal(10, await host.Client.PlayThroughAsync(player, 1, 1));
        using (var newcomer = new GameClient(host.Server.BaseAddress))
            await Assert.ThrowsAnyAsync<HttpRequestException>(() => newcomer.LoginAsync());

        foreach (var f in flood)
            f.Dispose();
        using var later = new GameClient(host.Server.BaseAddress);
        Session? fresh = null;
        await Until(async () =>
        {
            try
            {
                fresh = await later.LoginAsync();
                return true;
            }
            catch (HttpRequestException)
            {
                return false;
            }
        }, () => Task.CompletedTask, "a login once the flood is gone"); // each try waits for the server's answer
        Assert.Equal(10, await later.PlayThroughAsync(fresh!, 1, 1));
        Assert.Equal(20, await host.Client.PlayThroughAsync(player, 2, 3));

        // Every refusal is counted in a line (the newcomer's and the waiting logins' as well), at most one a second.
        List<string> Refusals() => host.Logs.Lines.Where(l => l.Contains("Refused", StringComparison.Ordinal)).ToList();
        await Until(() => Task.FromResult(Refusals().Sum(l => int.Parse(l.Split("Refused ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)) >= shed + 1),
            () => host.Logs.NextLine, "every refusal logged");
        var refusals = Refusals();
        Assert.InRange(refusals.Count, 1, (int)watch.Elapsed.TotalSeconds + 1);
        Assert.All(refusals, l => Assert.DoesNotContain("127.0.0.", l, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("POST /login.php HTTP/1.1\r\nHost: x\r\n")]
    public async Task A_connection_that_never_completes_a_request_is_closed_by_the_server(string? sent)
    {
        await using var host = (await TestHost.StartAsync(Backend.Sqlite, o =>
        {
            o.KeepAliveTimeout = TimeSpan.FromSeconds(1);
            o.RequestHeadersTimeout = TimeSpan.FromSeconds(1);
        }))!;
        using var idle = await IdleSocket.ConnectAsync(IPAddress.Loopback, host.Server.BaseAddress, sent);
        var closed = await Task.WhenAny(idle.Closed, Task.Delay(TimeSpan.FromSeconds(30)));
        Assert.Same(idle.Closed, closed);
        (await host.Client.LoginAnswerAsync("dev-" + Guid.NewGuid().ToString("N"))).AssertOk();
    }

    /// <summary>Checks again each time the event that can change the answer happens (taken before each check, so
    /// none is missed), for 30 seconds at most.</summary>
    private static async Task Until(Func<Task<bool>> done, Func<Task> next, string what)
    {
        var limit = TimeSpan.FromSeconds(30);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var wake = next();
            if (await done()) return;
            var left = limit - clock.Elapsed;
            Assert.True(left > TimeSpan.Zero, "waited too long for " + what);
            await Task.WhenAny(wake, Task.Delay(left));
        }
    }
}
