using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using LiteNetLib;

namespace Zorblat.Rooms.Udp;

/// <summary>
/// Runs one LiteNetLib manager in manual mode on a thread of its own, which reads the socket, raises the events, runs the
/// library's timers and makes every send and disconnect that other threads ask for.
/// </summary>
/// <remarks>
/// The library's reliable channel can miss the wake-up of a packet queued from another thread while its own update
/// thread is sending: the packet then waits for the next one to that peer, and a client waiting for a reply waits
/// for good. With one thread doing both there is no such race, and no lock for senders to queue on.
/// The thread sleeps in one wait on its socket and on a wake socket of its own: a datagram arriving, a send from another
/// thread (which signals the wake socket only when the loop sleeps) or the next timer round ends it.
/// </remarks>
public sealed class UdpLoop : IDisposable
{
    // Resends, acknowledgements, pings and time-outs run this often while anyone is connected.
    private const int UpdateIntervalMs = 10;
    private static readonly byte[] WakeByte = [1];
    private readonly LoopNetManager _manager;
    private readonly Socket _socket;
    private readonly Socket _wakeReceiver = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Socket _wakeSender = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly EndPoint _wakeEndPoint;
    private readonly ConcurrentQueue<Outgoing> _outbox = new();
    private readonly List<Socket> _ready = new(2);
    // By reference: the library hashes a peer by its address, which costs more than the send it dedupes.
    private readonly HashSet<NetPeer> _sentTo = new(ReferenceEqualityComparer.Instance);
    private readonly byte[] _wakeBuffer = new byte[16];
    private readonly Thread _thread;
    private int _sleeping;
    private volatile bool _stopping;

    private readonly record struct Outgoing(NetPeer Peer, byte[]? Data, int Length, byte[]? Goodbye);

    /// <summary>Wraps <paramref name="manager"/>, which must be started in manual mode with IPv6 off; <see cref="Start"/> starts the thread.</summary>
    public UdpLoop(LoopNetManager manager, string name)
    {
        _manager = manager;
        _socket = manager.Socket ?? throw new InvalidOperationException("start the manager before its loop");
        _wakeReceiver.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _wakeReceiver.Blocking = false;
        _wakeEndPoint = _wakeReceiver.LocalEndPoint!;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
    }

    /// <summary>Bytes a peer may have waiting in its reliable queue (not yet acknowledged) before a send to it fails; 0 for no bound.</summary>
    public long MaxQueuedBytes { get; init; }

    /// <summary>Raised on the loop thread when a send to a peer fails (over <see cref="MaxQueuedBytes"/>, too big, or thrown); the peer is then to be closed.</summary>
    public Action<NetPeer, string>? SendFailed { get; init; }

    /// <summary>Raised on the loop thread when the manager's poll or update throws; the loop carries on.</summary>
    public Action<Exception>? Faulted { get; init; }

    /// <summary>Starts the loop thread; every event of the manager is raised on it from now on.</summary>
    public void Start() => _thread.Start();

    /// <summary>Queues one reliable ordered message to <paramref name="peer"/>; the loop sends it at once.</summary>
    public void Send(NetPeer peer, ReadOnlySpan<byte> data)
    {
        if (_stopping) return;
        var copy = ArrayPool<byte>.Shared.Rent(data.Length);
        data.CopyTo(copy);
        _outbox.Enqueue(new Outgoing(peer, copy, data.Length, null));
        Wake();
    }

    /// <summary>Disconnects <paramref name="peer"/> after what was queued before, with <paramref name="goodbye"/> in the disconnect packet.</summary>
    public void Disconnect(NetPeer peer, byte[] goodbye)
    {
        if (_stopping) return;
        _outbox.Enqueue(new Outgoing(peer, null, 0, goodbye));
        Wake();
    }

    private void Wake()
    {
        if (Volatile.Read(ref _sleeping) == 1 && Interlocked.Exchange(ref _sleeping, 0) == 1) Signal();
    }

    private void Signal()
    {
        try
        {
            _wakeSender.SendTo(WakeByte, _wakeEndPoint);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            // The loop is stopping, or will find the queued work on its next timer round.
        }
    }

    // The library's per-peer update: sends what the peer has queued, at once. Pinned with the package.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    private static extern void FlushPeer(LiteNetPeer peer, float elapsedMilliseconds);

    private void Run()
    {
        var lastUpdate = Stopwatch.GetTimestamp();
        while (!_stopping)
        {
            var idle = !HasPeers();
            var waitMs = idle ? -1 : Math.Max(0, UpdateIntervalMs - (int)Stopwatch.GetElapsedTime(lastUpdate).TotalMilliseconds);
            var readable = WaitForWork(waitMs);
            if (_stopping) break;
            // A sleep with nobody connected is no time for the library's timers: counted, it would time out at once the
            // first peer to arrive after it.
            if (idle) lastUpdate = Stopwatch.GetTimestamp();
            // Nothing may escape this thread: an exception here would end the whole process.
            try
            {
                SendQueued();
                if (readable)
                {
                    _manager.PollEvents();
                    SendQueued();   // what the events answered
                }
                var now = Stopwatch.GetTimestamp();
                var elapsed = Stopwatch.GetElapsedTime(lastUpdate, now).TotalMilliseconds;
                if (elapsed >= UpdateIntervalMs || !HasPeers())
                {
                    _manager.ManualUpdate((float)elapsed);
                    lastUpdate = now;
                }
            }
            catch (Exception ex)
            {
                Faulted?.Invoke(ex);
            }
        }
    }

    // A peer still connecting or saying goodbye needs the timers too: its lost handshake or goodbye is sent again.
    private bool HasPeers() => _manager.ConnectedPeersCount > 0 || _manager.GetPeersCount(ConnectionState.Any) > 0;

    /// <summary>Sleeps until a datagram, a wake-up or the timeout; true when the manager's socket has data.</summary>
    private bool WaitForWork(int timeoutMs)
    {
        Interlocked.Exchange(ref _sleeping, 1);
        // Work queued before the flag went up found no sleeper to wake; look for it now.
        if (!_outbox.IsEmpty || _stopping) timeoutMs = 0;
        _ready.Clear();
        _ready.Add(_socket);
        _ready.Add(_wakeReceiver);
        try
        {
            Socket.Select(_ready, null, null, timeoutMs < 0 ? -1 : timeoutMs * 1000);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            Interlocked.Exchange(ref _sleeping, 0);
            if (!_stopping) Faulted?.Invoke(ex);
            return false;
        }
        Interlocked.Exchange(ref _sleeping, 0);
        if (_ready.Contains(_wakeReceiver)) DrainWakeSocket();
        return _ready.Contains(_socket);
    }

    private void DrainWakeSocket()
    {
        try
        {
            while (_wakeReceiver.Available > 0) _wakeReceiver.Receive(_wakeBuffer);
        }
        catch (SocketException)
        {
        }
    }

    private void SendQueued()
    {
        while (_outbox.TryDequeue(out var m))
        {
            if (m.Data is { } data)
            {
                try
                {
                    if (MaxQueuedBytes > 0 && (long)m.Peer.GetPacketsCountInReliableQueue(true) * m.Peer.Mtu + m.Length > MaxQueuedBytes)
                        SendFailed?.Invoke(m.Peer, $"outbound queue over {MaxQueuedBytes} bytes: the peer is not reading");
                    else
                    {
                        m.Peer.Send(data, 0, m.Length, DeliveryMethod.ReliableOrdered);
                        _sentTo.Add(m.Peer);
                    }
                }
                catch (Exception ex)
                {
                    SendFailed?.Invoke(m.Peer, $"send failed: {ex.Message}");
                }
                ArrayPool<byte>.Shared.Return(data);
            }
            else
            {
                // What was queued to this peer before its goodbye leaves first.
                if (_sentTo.Remove(m.Peer)) FlushPeer(m.Peer, 0);
                _manager.DisconnectPeer(m.Peer, m.Goodbye);
            }
        }
        // Each peer that got messages sends them now, in as few datagrams as they fit.
        foreach (var peer in _sentTo) FlushPeer(peer, 0);
        _sentTo.Clear();
    }

    /// <summary>Asks the thread to stop without waiting for it; <see cref="Dispose"/> finishes the stop.</summary>
    public void Stop()
    {
        _stopping = true;
        Signal();
    }

    /// <summary>Stops the thread, then says goodbye to every peer and closes the socket.</summary>
    public void Dispose()
    {
        Stop();
        if (_thread.IsAlive && Thread.CurrentThread != _thread) _thread.Join();
        SendQueued();
        _manager.DisconnectAll();
        _manager.ManualUpdate(0);
        _manager.Stop();
        _wakeReceiver.Dispose();
        _wakeSender.Dispose();
    }
}
