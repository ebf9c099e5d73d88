using System.Net;
using LiteNetLib;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Client.Transports;

/// <summary>UDP transport: LiteNetLib, reliable ordered delivery; one LiteNetLib message per transport message.</summary>
/// <param name="manualMode">True: no threads of its own, the network is driven by <see cref="Poll"/> (for many clients in one process).</param>
public sealed class UdpClientTransport(bool manualMode = false) : IClientTransport
{
    private readonly EventBasedNetListener _events = new();
    private NetManager? _manager;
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
        _manager = new NetManager(_events)
        {
            UnsyncedEvents = true, AutoRecycle = false, DisconnectTimeout = settings.DisconnectTimeoutMs, UpdateTime = manualMode ? 1 : 5,
            MaxConnectAttempts = Math.Max(1, settings.ConnectTimeoutMs / 500), ReconnectDelay = 500,
        };
        var started = manualMode ? _manager.StartInManualMode(0) : _manager.Start();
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
    }

    /// <inheritdoc />
    public void Send(ReadOnlyMemory<byte> message)
    {
        if (!_open || _peer is not { } peer) return;
        peer.Send(message.Span, DeliveryMethod.ReliableOrdered);
        if (!manualMode) _manager?.TriggerUpdate();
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
        if (manager is not null)
        {
            // Stopping from inside a LiteNetLib callback would join its own thread.
            _ = Task.Run(() => { manager.DisconnectAll(); manager.Stop(); });
        }
        _listener?.OnClosed(reason, wasOpen);
    }

    /// <inheritdoc />
    public void Dispose() => Finish("disposed");
}
