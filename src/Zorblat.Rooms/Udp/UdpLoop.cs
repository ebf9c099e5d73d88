using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using LiteNetLib;

namespace Zorblat.Rooms.Udp;

/// <summary>
/// Drives one LiteNetLib manager in manual mode. A thread of its own blocks on the socket, reads what arrives and runs the
/// library's timers; sends are made by the calling thread, which puts the packet on the wire at once.
/// </summary>
/// <remarks>
/// The library is not safe to call from two threads at once (its reliable channel can then lose the wake-up of a packet,
/// which waits for good), so every call into it holds <see cref="Gate"/>. A send flushes only its own peer: the library's
/// update walks every peer, which thousands of sends a second must not pay for.
/// </remarks>
public sealed class UdpLoop : IDisposable
{
    // Resends, acknowledgements, pings and time-outs run this often while anyone is connected.
    private const int UpdateIntervalMs = 10;
    // With nobody connected only a connection request can come, and it wakes the socket wait; this bounds how long a stop waits.
    private const int IdleWaitMs = 100;
    private readonly LoopNetManager _manager;
    private readonly Socket _socket;
    private readonly Thread _thread;
    private volatile bool _stopping;

    /// <summary>Wraps <paramref name="manager"/>, which must be started in manual mode with IPv6 off; <see cref="Start"/> starts the thread.</summary>
    public UdpLoop(LoopNetManager manager, string name)
    {
        _manager = manager;
        _socket = manager.Socket ?? throw new InvalidOperationException("start the manager before its loop");
        _thread = new Thread(Run) { IsBackground = true, Name = name };
    }

    /// <summary>Held by every call into the manager; callers that must keep their own state in step with a send may hold it too.</summary>
    public object Gate { get; } = new();

    /// <summary>Bytes a peer may have waiting in its reliable queue (not yet acknowledged) before a send to it fails; 0 for no bound.</summary>
    public long MaxQueuedBytes { get; init; }

    /// <summary>Raised, holding <see cref="Gate"/>, when a send to a peer fails (over <see cref="MaxQueuedBytes"/>, too big, or thrown); the peer is then to be closed.</summary>
    public Action<NetPeer, string>? SendFailed { get; init; }

    /// <summary>Raised on the loop thread when the manager's receive or update throws; the loop carries on.</summary>
    public Action<Exception>? Faulted { get; init; }

    /// <summary>Starts the loop thread; every event of the manager is raised on it from now on.</summary>
    public void Start() => _thread.Start();

    /// <summary>Sends one reliable ordered message to <paramref name="peer"/> now, from the calling thread.</summary>
    public void Send(NetPeer peer, ReadOnlySpan<byte> data)
    {
        lock (Gate)
        {
            if (_stopping) return;
            try
            {
                if (MaxQueuedBytes > 0 && (long)peer.GetPacketsCountInReliableQueue(true) * peer.Mtu + data.Length > MaxQueuedBytes)
                {
                    SendFailed?.Invoke(peer, $"outbound queue over {MaxQueuedBytes} bytes: the peer is not reading");
                    return;
                }
                peer.Send(data, DeliveryMethod.ReliableOrdered);
                FlushPeer(peer, 0);
            }
            catch (Exception ex) when (ex is not MissingMethodException)
            {
                SendFailed?.Invoke(peer, $"send failed: {ex.Message}");
            }
        }
    }

    /// <summary>Disconnects <paramref name="peer"/> after what was sent before, with <paramref name="goodbye"/> in the disconnect packet.</summary>
    public void Disconnect(NetPeer peer, byte[] goodbye)
    {
        lock (Gate)
        {
            if (!_stopping) _manager.DisconnectPeer(peer, goodbye);
        }
    }

    // The library's per-peer update: sends what the peer has queued and its pending acknowledgements. Pinned with the package.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    private static extern void FlushPeer(LiteNetPeer peer, float elapsedMilliseconds);

    private void Run()
    {
        var lastUpdate = Stopwatch.GetTimestamp();
        while (!_stopping)
        {
            var sinceUpdate = Stopwatch.GetElapsedTime(lastUpdate).TotalMilliseconds;
            var waitMs = _manager.ConnectedPeersCount == 0 ? IdleWaitMs : Math.Max(0, UpdateIntervalMs - (int)sinceUpdate);
            bool readable;
            try
            {
                readable = _socket.Poll(waitMs * 1000, SelectMode.SelectRead);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                if (_stopping) return;
                Faulted?.Invoke(ex);
                Thread.Sleep(IdleWaitMs);
                continue;
            }
            lock (Gate)
            {
                if (_stopping) return;
                // Nothing may escape this thread: an exception here would end the whole process.
                try
                {
                    if (readable) _manager.PollEvents();
                    var now = Stopwatch.GetTimestamp();
                    var elapsed = Stopwatch.GetElapsedTime(lastUpdate, now).TotalMilliseconds;
                    if (elapsed >= UpdateIntervalMs || _manager.ConnectedPeersCount == 0)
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
    }

    /// <summary>Asks the thread to stop without waiting for it; <see cref="Dispose"/> finishes the stop.</summary>
    public void Stop() => _stopping = true;

    /// <summary>Stops the thread, then says goodbye to every peer and closes the socket.</summary>
    public void Dispose()
    {
        _stopping = true;
        if (_thread.IsAlive && Thread.CurrentThread != _thread) _thread.Join();
        lock (Gate)
        {
            _manager.DisconnectAll();
            _manager.ManualUpdate(0);
            _manager.Stop();
        }
    }
}
