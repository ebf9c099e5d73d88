using System.Collections.Concurrent;
using Zorblat.Rooms.Core;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Server;

/// <summary>What a worker is asked to do for one room.</summary>
internal enum WorkKind { Create, Join, Operation, Leave, Disconnect }

internal readonly record struct WorkItem(RoomHandle Room, Session Session, WorkKind Kind, Frame? Frame = null, string? Secret = null, bool AsInactive = false);

/// <summary>
/// A thread that runs a share of the rooms. Each room lives on one worker, so a room's operations run
/// one at a time with no lock; writes are coalesced per connection and flushed once per batch.
/// </summary>
internal sealed class RoomWorker : IRoomSink, IDisposable
{
    private const int MaxBatch = 256;
    private readonly RoomServer _server;
    private readonly ConcurrentQueue<WorkItem> _queue = new();
    // Set only while the thread sleeps (or is about to): a post wakes it once, and a busy worker is never signalled.
    private readonly ManualResetEventSlim _wake = new(false, spinCount: 0);
    private int _sleeping;
    private volatile bool _stopping;
    private readonly List<RoomHandle> _rooms = [];
    private readonly HashSet<Session> _touched = [];
    private readonly Thread _thread;
    private RoomHandle? _current;
    private long _nextTickMs;

    public RoomWorker(RoomServer server, int index)
    {
        _server = server;
        _thread = new Thread(Run) { IsBackground = true, Name = $"room-worker-{index}" };
        _thread.Start();
    }

    public long MessagesIn;
    public long MessagesOut;

    public void Post(in WorkItem item)
    {
        if (_stopping) return;
        _queue.Enqueue(item);
        if (Volatile.Read(ref _sleeping) == 1 && Interlocked.Exchange(ref _sleeping, 0) == 1) _wake.Set();
    }

    private void Run()
    {
        while (!_stopping)
        {
            if (_queue.IsEmpty) Sleep();
            var processed = 0;
            for (; processed < MaxBatch && _queue.TryDequeue(out var item); processed++) Process(item);
            if (processed > 0) FlushTouched();
            var now = _server.NowMs;
            if (now >= _nextTickMs)
            {
                _nextTickMs = now + _server.Options.TickIntervalMs;
                foreach (var room in _rooms.ToList()) RunFor(room, () => room.Room.Tick(now, this));
                FlushTouched();
            }
        }
    }

    // A worker without rooms has nothing to time out: it sleeps until one is posted to it.
    private void Sleep()
    {
        _wake.Reset();
        Interlocked.Exchange(ref _sleeping, 1);
        // A post between the emptiness check and the flag would find no sleeper; look again now that the flag is up.
        if (_queue.IsEmpty && !_stopping)
        {
            var timeout = _rooms.Count == 0 ? Timeout.Infinite : (int)Math.Clamp(_nextTickMs - _server.NowMs, 1, _server.Options.TickIntervalMs);
            _wake.Wait(timeout);
        }
        Interlocked.Exchange(ref _sleeping, 0);
    }

    private void Process(in WorkItem item)
    {
        var now = _server.NowMs;
        var room = item.Room.Room;
        var session = item.Session;
        var it = item;
        RunFor(item.Room, () =>
        {
            switch (it.Kind)
            {
                case WorkKind.Create:
                    _rooms.Add(it.Room);
                    room.Create(session.Id, session.Nickname, session.UserId, now, this);
                    break;
                case WorkKind.Join: room.Join(session.Id, session.Nickname, session.UserId, it.Secret, now, this); break;
                case WorkKind.Operation: MessagesIn++; room.Handle(session.Id, it.Frame!, now, this); break;
                case WorkKind.Leave: room.Leave(session.Id, it.AsInactive, now, this); break;
                case WorkKind.Disconnect: room.Disconnected(session.Id, now, this); break;
            }
        });
    }

    private void RunFor(RoomHandle room, Action action)
    {
        _current = room;
        try
        {
            action();
        }
        catch (Exception ex)
        {
            _server.Log($"room '{room.Name}': operation failed: {ex.Message}");
        }
        finally
        {
            _current = null;
        }
        if (room.Room.IsClosed && _rooms.Remove(room)) _server.RoomEnded(room);
    }

    private void FlushTouched()
    {
        foreach (var s in _touched)
        {
            // A transport that fails here closes only its own connection; this thread runs many rooms.
            try
            {
                s.Connection.Flush();
            }
            catch (Exception ex)
            {
                _server.Log($"flush to {s.Connection.Remote} failed: {ex.Message}");
                s.Connection.Close("server error");
            }
        }
        _touched.Clear();
    }

    void IRoomSink.Send(Frame frame, IReadOnlyList<long> sessions)
    {
        var bytes = FrameCodec.Encode(frame);
        for (var i = 0; i < sessions.Count; i++)
        {
            if (!_server.TryGetSession(sessions[i], out var s)) continue;
            s.Connection.Enqueue(bytes);
            _touched.Add(s);
        }
        MessagesOut += sessions.Count;
    }

    void IRoomSink.SeatReleased(long session)
    {
        if (_current is { } room && _server.TryGetSession(session, out var s)) s.ExitIf(room);
    }

    void IRoomSink.JoinFailed(long session)
    {
        if (_server.TryGetSession(session, out var s)) _server.Quotas.RecordFailedJoin(s.Connection.Address, _server.NowMs);
    }

    void IRoomSink.ListingChanged(RoomListing listing)
    {
        if (_current is { } room) _server.ListingChanged(room.Room.Lobby, listing);
    }

    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}
