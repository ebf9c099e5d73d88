using System.Net;
using LiteNetLib;
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Udp;

namespace Zorblat.Rooms.Client.Transports;

/// <summary>UDP transport: LiteNetLib, reliable ordered delivery; one LiteNetLib message per transport message.</summary>
/// <param name="manualMode">True: no threads of its own, the network is driven by <see cref="Poll"/> (for many clients in one process).
/// False: a <see cref="UdpLoop"/> thread drives it and makes the sends, so they never race the library's own update.</param>
public sealed class UdpClientTransport(bool manualMode = false) : IClientTransport
{
    private readonly EventBasedNetListener _events = new();
    private LoopNetManager? _manager;
    private UdpLoop? _loop;
    private NetPeer? _peer;
    private ITransportListener? _listener;
    private int _closed;
    private volatile bool _open;
    private long _lastPollTicks;

    /// <inheritdoc />
    public void Connect(ClientSettings settings, ITransportListener listener)
    {
        _listener = listener;
        _events.PeerConnectedEvent += _ => { _open = true; listener.OnOpened(); };
        _events.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            listener.OnMessage(reader.GetRemainingBytesMemory());
            reader.Recycle();
        };
        _events.PeerDisconnectedEvent += (_, info) =>
        {
            // The server puts its Goodbye frame into the disconnect packet.
            if (info.AdditionalData is { AvailableBytes: > 0 } data) listener.OnMessage(data.GetRemainingBytesMemory());
            Finish($"udp: {info.Reason}");
        };
        _manager = new LoopNetManager(_events)
        {
            // The server is reached over IPv4 only (see below), and the loop waits on the IPv4 socket.
            IPv6Enabled = false, UnsyncedEvents = true, AutoRecycle = false, DisconnectTimeout = settings.DisconnectTimeoutMs, PingInterval = settings.PingIntervalMs,
            MaxConnectAttempts = Math.Max(1, settings.ConnectTimeoutMs / 500), ReconnectDelay = 500,
        };
        var started = _manager.StartInManualMode(0);
        if (!started) { Finish("udp: could not open a local socket"); return; }
        var host = settings.ServerUrl.Host;
        IPAddress? address;
        try
        {
            address = IPAddress.TryParse(host, out var ip) ? ip
                : Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork);
        }
        catch (System.Net.Sockets.SocketException)
        {
            address = null;
        }
        if (address is null) { Finish($"udp: cannot resolve {host}"); return; }
        _peer = _manager.Connect(new IPEndPoint(address, settings.UdpPort), ProtocolInfo.UdpConnectionKey);
        _lastPollTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!manualMode)
        {
            _loop = new UdpLoop(_manager, "udp-room-client");
            _loop.Start();
        }
    }

    /// <inheritdoc />
    public void Send(ReadOnlyMemory<byte> message)
    {
        if (!_open || _peer is not { } peer) return;
        if (_loop is { } loop) loop.Send(peer, message.Span);
        else peer.Send(message.Span, DeliveryMethod.ReliableOrdered);
    }

    /// <inheritdoc />
    public void Poll()
    {
        if (!manualMode || _manager is not { } m || Volatile.Read(ref _closed) != 0) return;
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        m.PollEvents();   // in manual mode this also reads the socket
        m.ManualUpdate((float)System.Diagnostics.Stopwatch.GetElapsedTime(_lastPollTicks, now).TotalMilliseconds);
        _lastPollTicks = now;
    }

    /// <inheritdoc />
    public void Close() => Finish("closed by the client");

    private void Finish(string reason)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        var wasOpen = _open;
        _open = false;
        var manager = _manager;
        var loop = _loop;
        // Stopping from inside a LiteNetLib callback would join its own thread.
        if (loop is not null) _ = Task.Run(loop.Dispose);
        else if (manager is not null) _ = Task.Run(() => { manager.DisconnectAll(); manager.Stop(); });
        _listener?.OnClosed(reason, wasOpen);
    }

    /// <inheritdoc />
    public void Dispose() => Finish("disposed");
}
