using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;
using LiteNetLib;

namespace Zorblat.Rooms.Udp;

/// <summary>
/// Runs one LiteNetLib manager in manual mode on a thread of its own, which reads the socket, raises the events,
/// and makes every send and disconnect that other threads ask for.
/// </summary>
/// <remarks>
/// The library's reliable channel can miss the wake-up of a packet queued from another thread while its own update
/// thread is sending: the packet then waits for the next one to that peer, and a client waiting for a reply waits
/// for good. With one thread doing both there is no such race.
/// </remarks>
public sealed class UdpLoop : IDisposable
{
    private readonly NetManager _manager;
    private readonly ConcurrentQueue<Outgoing> _outbox = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    private const int QuietRoundsBeforeSlowPoll = 200;
    private const int SlowPollMs = 5;
    // With nobody connected only a new connection can come; it may wait this long, and an idle server sleeps.
    private const int IdlePollMs = 100;
    private volatile bool _stopping;
    private bool _busy;

    private readonly record struct Outgoing(NetPeer Peer, byte[]? Data, int Length, byte[]? Goodbye);

    /// <summary>Wraps <paramref name="manager"/>, which must be started in manual mode; <see cref="Start"/> starts the thread.</summary>
    public UdpLoop(NetManager manager, string name)
    {
        _manager = manager;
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

    /// <summary>Queues one reliable ordered message to <paramref name="peer"/>; it leaves within a millisecond.</summary>
    public void Send(NetPeer peer, ReadOnlySpan<byte> data)
    {
        if (_stopping) return;
        var copy = ArrayPool<byte>.Shared.Rent(data.Length);
        data.CopyTo(copy);
        _outbox.Enqueue(new Outgoing(peer, copy, data.Length, null));
        _wake.Set();
    }

    /// <summary>Disconnects <paramref name="peer"/> after what was queued before, with <paramref name="goodbye"/> in the disconnect packet.</summary>
    public void Disconnect(NetPeer peer, byte[] goodbye)
    {
        if (_stopping) return;
        _outbox.Enqueue(new Outgoing(peer, null, 0, goodbye));
        _wake.Set();
    }

    /// <summary>Marks this round as busy; the events call it, so a quiet socket is polled less often.</summary>
    public void Touch() => _busy = true;

    private void Run()
    {
        var last = Stopwatch.GetTimestamp();
        var quietRounds = 0;
        while (!_stopping)
        {
            // The socket is polled, not waited on: every millisecond while traffic flows, every few once it has been quiet a while,
            // and rarely while no peer is connected. Sends from other threads wake the loop at once.
            _wake.WaitOne(quietRounds <= QuietRoundsBeforeSlowPoll ? 1 : _manager.ConnectedPeersCount == 0 ? IdlePollMs : SlowPollMs);
            // Nothing may escape this thread: an exception here would end the whole process.
            try
            {
                _busy = Drain();
                _manager.PollEvents();
                _busy |= Drain();
            }
            catch (Exception ex)
            {
                Faulted?.Invoke(ex);
            }
            quietRounds = _busy ? 0 : quietRounds + 1;
            var now = Stopwatch.GetTimestamp();
            try
            {
                _manager.ManualUpdate((float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            }
            catch (Exception ex)
            {
                Faulted?.Invoke(ex);
            }
            last = now;
        }
    }

    private bool Drain()
    {
        var any = false;
        while (_outbox.TryDequeue(out var m))
        {
            any = true;
            if (m.Data is { } data)
            {
                try
                {
                    if (MaxQueuedBytes > 0 && (long)m.Peer.GetPacketsCountInReliableQueue(true) * m.Peer.Mtu + m.Length > MaxQueuedBytes)
                        SendFailed?.Invoke(m.Peer, $"outbound queue over {MaxQueuedBytes} bytes: the peer is not reading");
                    else m.Peer.Send(data, 0, m.Length, DeliveryMethod.ReliableOrdered);
                }
                catch (Exception ex)
                {
                    SendFailed?.Invoke(m.Peer, $"send failed: {ex.Message}");
                }
                ArrayPool<byte>.Shared.Return(data);
            }
            else _manager.DisconnectPeer(m.Peer, m.Goodbye);
        }
        return any;
    }

    /// <summary>Stops the thread, then says goodbye to every peer and closes the socket.</summary>
    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        if (_thread.IsAlive) _thread.Join();
        Drain();
        _manager.DisconnectAll();
        _manager.ManualUpdate(0);
        _manager.Stop();
        // The wake event is left to the collector: a send racing this stop may still set it.
    }
}
