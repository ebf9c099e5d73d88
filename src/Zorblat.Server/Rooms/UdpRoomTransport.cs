using System.Net;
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
    private readonly List<NetManager> _managers = [];
    private readonly List<UdpLoop> _loops = [];

    /// <summary>The bound UDP port; 0 before start.</summary>
    public int Port => _managers.Count > 0 ? _managers[0].LocalPort : 0;

    /// <inheritdoc />
    public Task StartAsync(CancellationToken cancellationToken)
    {
        var s = settings.Value;
        var address = IPAddress.Parse(s.BindAddress);
        var wanted = s.UdpThreads > 0 ? s.UdpThreads : Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var (first, firstLoop) = Create(wanted > 1);
        if (!first.StartInManualMode(address, IPAddress.IPv6Any, s.UdpPort))
            throw new IOException($"UDP port {s.UdpPort} on {s.BindAddress} is not available");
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

    private void Add(NetManager manager, UdpLoop loop)
    {
        _managers.Add(manager);
        _loops.Add(loop);
        loop.Start();
    }

    // Every event runs on the manager's own loop thread.
    private (NetManager, UdpLoop) Create(bool reuse)
    {
        var events = new EventBasedNetListener();
        var manager = new NetManager(events)
        {
            UnsyncedEvents = true, AutoRecycle = false, DisconnectTimeout = 10_000, IPv6Enabled = false, ReuseAddress = reuse,
        };
        var loop = new UdpLoop(manager, $"udp-rooms-{_loops.Count}");
        events.ConnectionRequestEvent += request =>
        {
            loop.Touch();
            request.AcceptIfKey(ProtocolInfo.UdpConnectionKey);
        };
        events.PeerConnectedEvent += peer =>
        {
            var conn = new UdpConnection(peer, loop);
            conn.SessionId = rooms.Open(conn);
            peer.Tag = conn;
        };
        events.NetworkReceiveEvent += (peer, reader, _, _) =>
        {
            try
            {
                loop.Touch();
                if (peer.Tag is UdpConnection conn) rooms.Receive(conn.SessionId, reader.GetRemainingBytesMemory());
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
        return (manager, loop);
    }

    /// <inheritdoc />
    public Task StopAsync(CancellationToken cancellationToken)
    {
        foreach (var loop in _loops) loop.Dispose();
        _loops.Clear();
        return Task.CompletedTask;
    }
}
