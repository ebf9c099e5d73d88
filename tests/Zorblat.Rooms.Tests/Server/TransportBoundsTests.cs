/*
 * Checks the limits and timeouts that only show on real sockets, against a server started on
 * loopback with settings from Start. Flood serves the tests in which one client stops reading: it
 * keeps a second, reading client supplied until the server has dropped the first. The last two
 * tests turn this round: a client transport faces a server that falls silent, and Listener turns
 * its callbacks into tasks to await.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using LiteNetLib;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Zorblat.Rooms.Client;
using Zorblat.Rooms.Client.Transports;
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Tests.Support;
using Zorblat.Server;

namespace Zorblat.Rooms.Tests.Server;

public sealed class TransportBoundsTests
{
    /// <summary>
    /// Adds the settings under the "Rooms:" section as in-memory configuration, so they pass
    /// through the same binding as configured values.
    /// </summary>
    private static Task<RunningServer> Start(params (string Key, string Value)[] settings) =>
        RunningServer.StartForTestsAsync(b => b.Configuration.AddInMemoryCollection(settings.Select(s => KeyValuePair.Create("Rooms:" + s.Key, (string?)s.Value))));

    /// <summary>
    /// The inbound rates are raised so that the flooding host isn't closed itself. The outbound
    /// bound holds about four events of 60,000 characters, so a client that doesn't read soon
    /// passes it.
    /// </summary>
    private static readonly (string, string)[] FloodAllowed =
        [("MaxOutboundBytes", "262144"), ("MaxMessagesPerSecond", "100000"), ("MaxBytesPerSecond", "100000000")];

    /// <summary>A host raises large events to the others as fast as a watcher that reads takes them, until <paramref name="until"/>;
    /// the watcher must have had every one.</summary>
    private static void Flood(Clients clients, TestClient host, TestClient watcher, Func<bool> until)
    {
        var payload = new string('x', 60_000);
        var sent = 0;
        clients.Until(() =>
        {
            // At most two events are under way. With 5 sent and 4 received a sixth goes out, then
            // the next waits for the fifth to arrive, so the watcher can't fall behind its own
            // outbound bound. A raise that returns false isn't counted.
            if (watcher.Events.Count >= sent - 1 && host.Room.RaiseEvent(1, payload, Receivers.Others)) sent++;
            return until();
        }, "the client that does not read is closed", 60_000);
        // Equality, as a lost or a repeated event would both be wrong.
        clients.Until(() => watcher.Events.Count == sent, "the watcher gets every event");
        Assert.Empty(watcher.Disconnects);
    }

    [Fact]
    public async Task AWebSocketClientThatDoesNotReadIsClosedAndNobodyWaitsForIt()
    {
        await using var server = await Start(FloodAllowed);
        using var clients = new Clients(server, TransportProtocol.Tcp);
        var host = clients.Connect("host");
        var watcher = clients.Connect("watcher");
        var name = clients.RoomWith(new RoomOptions(), host, watcher);

        using var idle = new ClientWebSocket();
        await idle.ConnectAsync(WebSocketClientTransport.AddressFor(new ClientSettings { ServerUrl = server.BaseUrl }), CancellationToken.None);
        var hello = FrameCodec.Encode(new Hello { ProtocolVersion = ProtocolInfo.Version, AppVersion = "7", UserId = "", Nickname = "idle" });
        // Hello and join travel in one message. Nothing is ever received on this socket, so the
        // server's frames back up behind it.
        await idle.SendAsync(hello.Concat(FrameCodec.Encode(new JoinRoom { Name = name })).ToArray(), WebSocketMessageType.Binary, true, CancellationToken.None);
        clients.Until(() => host.Room.CurrentRoom!.PlayerCount == 3, "the idle client is in");

        // Two connections are left when the idle one is gone. It can't be asked itself, since it
        // doesn't read.
        Flood(clients, host, watcher, () => server.Rooms.Metrics().Connections == 2);
    }

    [Fact]
    public async Task AUdpClientThatDoesNotReadIsClosedWithAReason()
    {
        await using var server = await Start(FloodAllowed);
        using var clients = new Clients(server, TransportProtocol.Udp);
        var host = clients.Connect("host");
        var watcher = clients.Connect("watcher");
        var name = clients.RoomWith(new RoomOptions(), host, watcher);

        // Driven by hand: once it is in the room it is no longer polled, so it reads and acknowledges nothing.
        using var idle = new RoomClient(new ClientSettings { ServerUrl = server.BaseUrl, UdpPort = server.UdpPort, Protocol = TransportProtocol.Udp, UdpManualMode = true });
        string? goodbye = null;
        idle.Disconnected += (_, message) => goodbye = message;
        // In manual mode the client moves only when Service is called, which is why the waits
        // below call it.
        idle.Connect();
        clients.Until(() => { idle.Service(); return idle.IsConnectedAndReady; }, "idle connects");
        idle.JoinRoom(name);
        clients.Until(() => { idle.Service(); return idle.InRoom; }, "idle joins");

        Flood(clients, host, watcher, () => server.Rooms.Metrics().Connections == 2);
        // Polling again lets the client read the reason for its close, which must name the
        // outbound queue and not a mere timeout.
        clients.Until(() => { idle.Service(); return goodbye is not null; }, "idle learns why");
        Assert.Contains("outbound queue", goodbye);
    }

    [Fact]
    public async Task AJoinSnapshotLargerThanOneUdpMessageArrivesWhole()
    {
        await using var server = await Start(("MaxMessagesPerSecond", "100000"), ("MaxBytesPerSecond", "100000000"));
        using var clients = new Clients(server, TransportProtocol.Udp);
        var host = clients.Connect("host");
        var name = clients.RoomWith(new RoomOptions { EmptyRoomTtlMs = 60_000 }, host);
        // The host is alone, so these go to nobody and only fill the cache, with two million
        // characters in all.
        for (var i = 0; i < 40; i++) host.Room.RaiseEvent(3, new string('y', 50_000), Receivers.Others, cacheInRoom: true);
        // Goes back to the host as well. Its return shows that the 40 before it have been handled,
        // so the joiner can't come too early.
        host.Room.RaiseEvent(4, "last", Receivers.All, cacheInRoom: true);
        clients.Until(() => host.Events.Any(e => e.Code == 4), "the cache is filled");

        var joiner = clients.Connect("joiner");
        joiner.Room.JoinRoom(name);
        clients.Until(() => joiner.Events.Any(e => e.Code == 4), "the joiner gets the whole cache");
        // The event with code 4 was cached last, so once it is in, the 40 before it must be there
        // too.
        Assert.Equal(40, joiner.Events.Count(e => e.Code == 3));
    }

    [Fact]
    public async Task ConnectionsPastThePerAddressCapAreRefusedOnBothTransports()
    {
        await using var server = await Start(("MaxConnectionsPerAddress", "2"));
        using var tcp = new Clients(server, TransportProtocol.Tcp);
        tcp.Connect("a");
        tcp.Connect("b");
        using var udp = new Clients(server, TransportProtocol.Udp);
        // Two WebSocket clients have used up the cap. The UDP client is the first of its kind and
        // is still refused, so the count is shared by both transports.
        foreach (var (clients, name) in new[] { (tcp, "c"), (udp, "d") })
        {
            var refused = clients.Add(name);
            refused.Room.Connect();
            clients.Until(() => refused.Disconnects.Count > 0, $"{name} is refused");
            Assert.False(refused.Room.IsConnectedAndReady);
        }
        Assert.Equal(2, server.Rooms.Metrics().RefusedConnections);
    }

    [Fact]
    public async Task RawTcpConnectionsPastThePerAddressBoundAreClosedBeforeAnyHttp()
    {
        await using var server = await Start(("MaxConnectionsPerAddress", "1"));   // plus 32 for plain HTTP requests
        var sockets = new List<TcpClient>();
        var resetAtConnect = 0;
        try
        {
            // The bound is 1 + 32 = 33, so 7 of the 40 must be closed. The sockets stay in the
            // list, and open, until the end; freeing one early would make space for another.
            for (var i = 0; i < 40; i++)
            {
                var s = new TcpClient();
                sockets.Add(s);
                try
                {
                    await s.ConnectAsync(IPAddress.Loopback, server.BaseUrl.Port);
                }
                catch (SocketException ex) when (ex.SocketErrorCode == SocketError.ConnectionReset)
                {
                    // The server closed it before this side saw its connect complete.
                    resetAtConnect++;
                }
            }
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(3));
            // A server's close shows up as a read of 0 bytes or as an IOException. A socket still
            // waiting after three seconds counts as open. Those reset while connecting are left
            // out, as they are counted already.
            var reads = sockets.Where(s => s.Connected).Select(async s =>
            {
                try
                {
                    return await s.GetStream().ReadAsync(new byte[1], wait.Token) == 0;
                }
                catch (OperationCanceledException)
                {
                    return false;   // still open
                }
                catch (IOException)
                {
                    return true;
                }
            });
            var closed = resetAtConnect + (await Task.WhenAll(reads)).Count(c => c);
            Assert.Equal(40 - 33, closed);
        }
        finally
        {
            foreach (var s in sockets) s.Dispose();
        }
    }

    [Fact]
    public async Task ASecondServerOnTheSameUdpPortFailsToStart()
    {
        await using var first = await RunningServer.StartForTestsAsync();
        // Startup itself must fail; a server that came up without its UDP port would leave its UDP
        // clients with no answer.
        var error = await Assert.ThrowsAsync<IOException>(() => RunningServer.StartAsync(0, first.UdpPort));
        Assert.Contains("in use", error.Message);
    }

    [Fact]
    public async Task AUdpClientNoticesASilentServerWithinItsTimeout()
    {
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += r => r.AcceptIfKey(ProtocolInfo.UdpConnectionKey);
        // Unsynced events are raised on the library's own threads, so the fake server accepts the
        // client without being polled.
        var fake = new NetManager(listener) { UnsyncedEvents = true };
        // Port 0 lets the system choose a free one; LocalPort gives it afterwards.
        Assert.True(fake.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0));
        var closed = new TaskCompletionSource<string>();
        var opened = new TaskCompletionSource();
        using var transport = new UdpClientTransport();
        transport.Connect(new ClientSettings { ServerUrl = new Uri("http://127.0.0.1"), UdpPort = fake.LocalPort }, new Listener(opened, closed));
        await opened.Task.WaitAsync(TimeSpan.FromSeconds(10));

        // False means that no disconnect message is sent, so the client can only find out from the
        // silence.
        fake.Stop(false);   // gone without a word, as a killed process
        var stopped = DateTime.UtcNow;
        var reason = await closed.Task.WaitAsync(TimeSpan.FromSeconds(15));
        Assert.Contains("Timeout", reason);
        // The default timeout is two seconds; the old ten would not fit.
        Assert.InRange((DateTime.UtcNow - stopped).TotalSeconds, 0, 8);
    }

    [Fact]
    public async Task AWebSocketClientNoticesAServerThatStopsAnsweringWithinItsTimeout()
    {
        // A server that takes the WebSocket and then neither reads nor answers pings, as a hung or unplugged host.
        var builder = Microsoft.AspNetCore.Builder.WebApplication.CreateBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        await using var app = builder.Build();
        app.UseWebSockets();
        var release = new TaskCompletionSource();
        // Accepts the socket and then holds the request open without receiving. Pings are answered
        // only while a receive is running, so the client gets no reply to its own.
        app.Map(ProtocolInfo.WebSocketPath, async (Microsoft.AspNetCore.Http.HttpContext context) =>
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            await release.Task;
        });
        await app.StartAsync();
        try
        {
            var closed = new TaskCompletionSource<string>();
            var opened = new TaskCompletionSource();
            using var transport = new WebSocketClientTransport();
            // The address was given port 0, so the real one is known only after the start and is
            // read from the app.
            transport.Connect(new ClientSettings { ServerUrl = new Uri(app.Urls.Single()) }, new Listener(opened, closed));
            await opened.Task.WaitAsync(TimeSpan.FromSeconds(10));
            var since = DateTime.UtcNow;
            await closed.Task.WaitAsync(TimeSpan.FromSeconds(15));
            // The client has to give up by itself within 8 seconds; the server side is released
            // only afterwards.
            Assert.InRange((DateTime.UtcNow - since).TotalSeconds, 0, 8);
        }
        finally
        {
            // Runs even when an assertion fails, or the handler would stay open and hold up the
            // shutdown of the app.
            release.TrySetResult();
        }
    }

    /// <summary>
    /// Turns the transport's callbacks into tasks a test can await with a limit. TrySet ignores
    /// repeated calls, so the first close reason stays and a later one from disposing the transport
    /// does no harm.
    /// </summary>
    private sealed class Listener(TaskCompletionSource opened, TaskCompletionSource<string> closed) : ITransportListener
    {
        public void OnOpened() => opened.TrySetResult();
        public void OnMessage(ReadOnlyMemory<byte> message) { }
        public void OnClosed(string reason, bool wasOpen) => closed.TrySetResult(reason);
    }
}
