using System.Net;
using LiteNetLib;
using Microsoft.Extensions.Options;
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Server;

namespace Zorblat.Server.Rooms;

/// <summary>The UDP transport of the room service: a LiteNetLib manager on the UDP port whose events feed the room server.</summary>
public sealed class UdpRoomTransport(RoomServer rooms, IOptions<ServerSettings> settings, ILogger<UdpRoomTransport> log) : IHostedService
{
    private readonly EventBasedNetListener _events = new();
    private NetManager? _manager;

    /// <summary>The bound UDP port; 0 before start.</summary>
    public int Port => _manager?.LocalPort ?? 0;

    /// <inheritdoc />
    public Task StartAsync(CancellationToken cancellationToken)
    {
        var s = settings.Value;
        _events.ConnectionRequestEvent += request => request.AcceptIfKey(ProtocolInfo.UdpConnectionKey);
        _events.PeerConnectedEvent += peer =>
        {
            var conn = new UdpConnection(peer, _manager!);
            peer.Tag = conn;
            conn.SessionId = rooms.Open(conn);
        };
        _events.NetworkReceiveEvent += (peer, reader, _, _) =>
        {
            try
            {
                if (peer.Tag is UdpConnection conn) rooms.Receive(conn.SessionId, reader.GetRemainingBytesMemory());
            }
            finally
            {
                reader.Recycle();
            }
        };
        _events.PeerDisconnectedEvent += (peer, _) =>
        {
            if (peer.Tag is UdpConnection conn) rooms.Closed(conn.SessionId);
        };
        _events.NetworkErrorEvent += (endPoint, error) => log.LogWarning("udp error from {EndPoint}: {Error}", endPoint, error);
        _manager = new NetManager(_events)
        {
            UnsyncedEvents = true, AutoRecycle = false, UpdateTime = 5, DisconnectTimeout = 10_000, IPv6Enabled = false,
        };
        var address = IPAddress.Parse(s.BindAddress);
        if (!_manager.Start(address, IPAddress.IPv6Any, s.UdpPort))
            throw new IOException($"UDP port {s.UdpPort} on {s.BindAddress} is not available");
        log.LogInformation("room service UDP on {Address}:{Port}", s.BindAddress, _manager.LocalPort);
        return Task.CompletedTask;
    }

    /// <inheritdoc />
    public Task StopAsync(CancellationToken cancellationToken)
    {
        _manager?.DisconnectAll();
        _manager?.Stop();
        return Task.CompletedTask;
    }
}
