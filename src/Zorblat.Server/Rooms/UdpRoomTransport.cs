using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Microsoft.Extensions.Options;
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Server;
using Zorblat.Rooms.Udp;

namespace Zorblat.Server.Rooms;

/// <summary>
/// The UDP transport of the room service: LiteNetLib managers on the UDP port whose events feed the room server.
/// Several managers share the port (address reuse), so the kernel spreads clients over their threads.
/// </summary>
public sealed class UdpRoomTransport(RoomServer rooms, IOptions<ServerSettings> settings, ILogger<UdpRoomTransport> log) : IHostedService
{
    private readonly List<LoopNetManager> _managers = [];
    private readonly List<UdpLoop> _loops = [];

    /// <summary>The bound UDP port; 0 before start.</summary>
    public int Port => _managers.Count > 0 ? _managers[0].LocalPort : 0;

    /// <inheritdoc />
    public Task StartAsync(CancellationToken cancellationToken)
    {
        var s = settings.Value;
        var address = IPAddress.Parse(s.BindAddress);
        // A loop owns every peer the kernel hashes to it, so a busy loop that waits for a core holds them all up; under
        // load that queue, not the CPU, sets the tail latency. Three quarters of the cores keep each loop's share small.
        var wanted = s.UdpThreads > 0 ? s.UdpThreads : Math.Clamp((Environment.ProcessorCount * 3 + 3) / 4, 1, 16);
        var port = ClaimPort(address, s.UdpPort);
        var (first, firstLoop) = Create(wanted > 1);
        if (!first.StartInManualMode(address, IPAddress.IPv6Any, port))
            throw new IOException($"UDP port {port} on {s.BindAddress} is not available");
        Add(first, firstLoop);
        for (var i = 1; i < wanted; i++)
        {
            var (more, loop) = Create(reuse: true);
            if (!more.StartInManualMode(address, IPAddress.IPv6Any, first.LocalPort))
            {
                log.LogWarning("UDP port sharing unavailable; using {Count} UDP thread(s)", _managers.Count);
                break;
            }
            Add(more, loop);
        }
        log.LogInformation("room service UDP on {Address}:{Port} with {Count} thread(s)", s.BindAddress, first.LocalPort, _managers.Count);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The managers share the port with address reuse, which would let a second server onto it as well, and joins would land
    /// on either at random. A socket bound without reuse first fails when anyone holds the port.
    /// </summary>
    private static int ClaimPort(IPAddress address, int port)
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            probe.Bind(new IPEndPoint(address, port));
        }
        catch (SocketException ex)
        {
            throw new IOException($"UDP port {port} on {address} is in use, perhaps by another server ({ex.SocketErrorCode}); set Server:UdpPort to another port", ex);
        }
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    // The loop waits on the manager's socket, so it is made once the manager has started.
    private void Add(LoopNetManager manager, Func<UdpLoop> makeLoop)
    {
        var loop = makeLoop();
        _managers.Add(manager);
        _loops.Add(loop);
        loop.Start();
    }

    // Every event runs on the manager's own loop thread, which exists before the first event.
    private (LoopNetManager, Func<UdpLoop>) Create(bool reuse)
    {
        var events = new EventBasedNetListener();
        var manager = new LoopNetManager(events)
        {
            // Clients ping every second and hear the pong, which tells them the server lives; the server's own pings only
            // measure round trips, and 2,400 clients would pay for them several thousand times a second.
            UnsyncedEvents = true, AutoRecycle = false, DisconnectTimeout = 10_000, PingInterval = 5_000, IPv6Enabled = false, ReuseAddress = reuse,
        };
        UdpLoop? loop = null;
        UdpLoop MakeLoop() => loop = new UdpLoop(manager, $"udp-rooms-{_loops.Count}")
        {
            MaxQueuedBytes = rooms.Options.MaxOutboundBytes,
            SendFailed = (peer, reason) =>
            {
                log.LogWarning("closing udp connection {Peer}: {Reason}", peer, reason);
                if (peer.Tag is UdpConnection conn) conn.Close(reason);
                else manager.DisconnectPeer(peer);
            },
            Faulted = ex => log.LogError(ex, "udp loop failed; carrying on"),
        };
        events.ConnectionRequestEvent += request =>
        {
            if (rooms.RefusalFor(request.RemoteEndPoint.Address) is { } refusal)
            {
                rooms.CountRefusedConnection(request.RemoteEndPoint.ToString(), refusal);
                request.Reject(FrameCodec.Encode(new Goodbye { Reason = refusal }));
                return;
            }
            request.AcceptIfKey(ProtocolInfo.UdpConnectionKey);
        };
        events.PeerConnectedEvent += peer =>
        {
            var conn = new UdpConnection(peer, loop!);
            peer.Tag = conn;
            conn.SessionId = rooms.Open(conn);
        };
        events.NetworkReceiveEvent += (peer, reader, _, _) =>
        {
            try
            {
                if (peer.Tag is UdpConnection conn) rooms.Receive(conn.SessionId, reader.GetRemainingBytesMemory());
            }
            catch (Exception ex)
            {
                // One client's fault closes that client, never the loop every other client shares.
                log.LogError(ex, "udp message from {Peer} failed", peer);
                if (peer.Tag is UdpConnection conn) conn.Close("server error");
            }
            finally
            {
                reader.Recycle();
            }
        };
        events.PeerDisconnectedEvent += (peer, _) =>
        {
            if (peer.Tag is UdpConnection conn) rooms.Closed(conn.SessionId);
        };
        events.NetworkErrorEvent += (endPoint, error) => log.LogWarning("udp error from {EndPoint}: {Error}", endPoint, error);
        return (manager, MakeLoop);
    }

    /// <inheritdoc />
    public Task StopAsync(CancellationToken cancellationToken)
    {
        foreach (var loop in _loops) loop.Stop();   // all at once: each may wait out its socket's idle wait
        foreach (var loop in _loops) loop.Dispose();
        _loops.Clear();
        return Task.CompletedTask;
    }
}
