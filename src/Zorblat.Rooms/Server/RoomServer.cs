/*
 * Takes decoded client frames from the transports and either answers them directly or hands them
 * to the worker that runs the room. A connection passes through Open, then Receive for each
 * message, then Closed; Dispatch demands a Hello first and routes the later frames. Sessions and
 * rooms live in concurrent dictionaries, since transports, timers, workers and directory
 * continuations all reach them. Creating a room takes up a quota slot, perhaps a directory claim,
 * a table entry and the session's room, and a failed step undoes the ones before it. Two timers
 * send lobby updates and remove connections that never said Hello.
 */
using System.Collections.Concurrent;
using System.Net;
using Zorblat.Rooms.Core;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Server;

/// <summary>
/// The transport-independent room server: sessions, handshake, bounds, matchmaking and the room workers.
/// Transports call <see cref="Open"/>, then <see cref="Receive"/> (sequentially per connection) and <see cref="Closed"/>.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    /// <summary>
    /// Sessions by id. Removal in Closed decides which caller does the clean-up when several report
    /// the same connection.
    /// </summary>
    private readonly ConcurrentDictionary<long, Session> _sessions = new();
    /// <summary>
    /// Rooms held by this server, by name; ordinal comparison makes names case-sensitive.
    /// </summary>
    private readonly ConcurrentDictionary<string, RoomHandle> _rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Fixed at construction; a room keeps the worker that CreateHere picked for it.
    /// </summary>
    private readonly RoomWorker[] _workers;
    private readonly TimeProvider _time;
    private readonly Action<string> _log;
    private readonly Timer _lobbyTimer;
    private readonly Timer _housekeeping;
    /// <summary>
    /// Guards _timersRunning together with the timer changes, so that an open and a close at the
    /// same moment cannot leave the two out of step.
    /// </summary>
    private readonly Lock _timerGate = new();
    private bool _timersRunning;
    /// <summary>
    /// Incremented before use, so the first id is 1 and 0 stays free to mean a refused connection.
    /// </summary>
    private long _nextSession;
    private int _nextWorker;
    /// <summary>
    /// Counts calls of Reject, which closes the connection; Metrics reports it as
    /// RejectedConnections.
    /// </summary>
    private long _refusedFrames;
    /// <summary>
    /// Null while the server accepts connections. CloseAll sets it and Open reads it without a
    /// lock, hence volatile.
    /// </summary>
    private volatile string? _closingReason;
    private long _refusedConnections;

    /// <summary>
    /// Decode buffer reused by each receiving thread. An initializer would run for one thread only,
    /// so Receive creates the list on first use.
    /// </summary>
    [ThreadStatic] private static List<Frame>? t_frames;

    /// <summary>Starts the workers. <paramref name="log"/> receives one line per closed connection or failed operation.
    /// <paramref name="directory"/>: the cluster's room directory, or null for a server that holds every room itself.</summary>
    public RoomServer(RoomServerOptions options, TimeProvider? time = null, Action<string>? log = null, IRoomDirectory? directory = null)
    {
        Options = options;
        _directory = directory;
        _time = time ?? TimeProvider.System;
        _log = log ?? (_ => { });
        // A setting of 0 or less means half the processors but at least two: 16 processors give 8
        // workers, 2 processors give 2.
        var count = options.WorkerThreads > 0 ? options.WorkerThreads : Math.Max(2, Environment.ProcessorCount / 2);
        _workers = Enumerable.Range(0, count).Select(i => new RoomWorker(this, i)).ToArray();
        Quotas = new AddressQuotas(options);
        // A timer built from a callback alone does not start; ScheduleTimers sets both going when
        // the first connection opens.
        _lobbyTimer = new Timer(_ => FlushLobbies());
        _housekeeping = new Timer(_ => Housekeeping());
    }

    /// <summary>Settings in force.</summary>
    public RoomServerOptions Options { get; }

    internal Lobbies Lobbies { get; } = new();

    internal AddressQuotas Quotas { get; }

    /// <summary>
    /// Wall-clock UTC time from the injected provider; rate limits, join windows and the Hello
    /// time-out are all measured with it.
    /// </summary>
    internal long NowMs => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Why a connection from <paramref name="address"/> would be refused now (a cap is reached), or null; lets a transport refuse before it sets up a connection.</summary>
    public string? RefusalFor(IPAddress address) => Quotas.RefusalFor(address);

    /// <summary>Registers a new connection and returns its session id; at a connection cap, or once the server is closing, it says Goodbye, closes the connection and returns 0.</summary>
    public long Open(IServerConnection connection)
    {
        // Checked before the quota, so a connection turned away during shutdown is never counted.
        if (_closingReason is { } closing)
        {
            TurnAway(connection, closing);
            return 0;
        }
        // On success the connection is counted, and Closed gives the count back once the session
        // is registered.
        if (!Quotas.TryOpen(connection.Address, out var reason))
        {
            CountRefusedConnection(connection.Remote, reason);
            TurnAway(connection, reason);
            return 0;
        }
        var id = Interlocked.Increment(ref _nextSession);
        _sessions[id] = new Session(id, connection, Options, NowMs);
        ScheduleTimers();
        return id;
    }

    /// <summary>
    /// Used before a session exists, so there is nothing to unregister. The flush comes before the
    /// close so that the client can learn the reason.
    /// </summary>
    private static void TurnAway(IServerConnection connection, string reason)
    {
        connection.Enqueue(FrameCodec.Encode(new Goodbye { Reason = reason }));
        connection.Flush();
        connection.Close(reason);
    }

    /// <summary>Counts and logs a connection a transport refused at a cap.</summary>
    public void CountRefusedConnection(string remote, string reason)
    {
        Interlocked.Increment(ref _refusedConnections);
        _log($"refusing connection from {remote}: {reason}");
    }

    /// <summary>Handles one transport message. A malformed, oversized or too-frequent message closes the connection with a logged reason and reaches no room.</summary>
    public void Receive(long sessionId, ReadOnlyMemory<byte> message)
    {
        // A message can still arrive after the session was removed; it is dropped.
        if (!_sessions.TryGetValue(sessionId, out var session)) return;
        if (message.Length > Options.MaxFrameBytes) { Reject(session, $"frame of {message.Length} bytes exceeds {Options.MaxFrameBytes}"); return; }
        var frames = t_frames ??= [];
        // An earlier call that returned early may have left its frames in the list.
        frames.Clear();
        if (!FrameCodec.TryDecode(message, frames, out var error)) { Reject(session, $"malformed frame: {error}"); return; }
        var now = NowMs;
        // Frames and bytes have separate budgets, and a message with 5 frames is charged for 5.
        // Both are tested before the first dispatch, so a message over either limit is not carried
        // out in part.
        if (!session.Frames.TryTake(now, frames.Count)) { Reject(session, "message rate exceeded"); return; }
        if (!session.Bytes.TryTake(now, message.Length)) { Reject(session, "byte rate exceeded"); return; }
        // False means the connection was rejected, and the remaining frames of the message are
        // dropped.
        foreach (var frame in frames)
            if (!Dispatch(session, frame, now)) return;
        // Keeps the thread's list from holding on to frames that have been dealt with.
        frames.Clear();
    }

    /// <summary>The connection is gone: its seat turns inactive (or goes) and it leaves its lobby.</summary>
    public void Closed(long sessionId)
    {
        // SayGoodbye and the transport may both report the same connection. Only the first call
        // finds the session, so the quota is returned once and one disconnect is posted.
        if (!_sessions.TryRemove(sessionId, out var session)) return;
        Quotas.Closed(session.Connection.Address);
        Lobbies.Leave(session);
        RoomHandle? room;
        // A room created after a directory claim enters the session under the same lock, so it is never entered after this.
        lock (session.Gate)
        {
            session.IsClosed = true;
            room = session.Exit();
        }
        // The session has already left the room at this point; what happens to the seat is left to
        // the room's worker.
        if (room is not null) room.Worker.Post(new WorkItem(room, session, WorkKind.Disconnect));
        ScheduleTimers();
    }

    // Lobby updates and hello time-outs concern connections only; a server nobody is connected to sleeps. A node of a
    // cluster keeps its lobby exchange going once it has run: its rooms' last changes must still reach the other nodes.
    private void ScheduleTimers()
    {
        lock (_timerGate)
        {
            var wanted = !_sessions.IsEmpty || _directory is not null;
            // Changing a timer restarts its wait, so without this return a steady stream of new
            // connections could keep putting off the next tick.
            if (wanted == _timersRunning) return;
            _timersRunning = wanted;
            var lobby = wanted ? Options.LobbyUpdateIntervalMs : Timeout.Infinite;
            // Checks four times per Hello time-out, kept within 50 to 1000 ms: 2000 gives 500,
            // 10000 gives 1000 and 100 gives 50. A silent connection can therefore outlive its
            // time-out by about one interval.
            var sweep = wanted ? Math.Clamp(Options.HelloTimeoutMs / 4, 50, 1000) : Timeout.Infinite;
            _lobbyTimer.Change(lobby, lobby);
            _housekeeping.Change(sweep, sweep);
        }
    }

    /// <summary>Current counters for /metrics.</summary>
    public ServerMetrics Metrics()
    {
        // The workers keep counting while this adds up, so the totals are close readings and not
        // one consistent snapshot.
        long inCount = 0, outCount = 0;
        foreach (var w in _workers) { inCount += Volatile.Read(ref w.MessagesIn); outCount += Volatile.Read(ref w.MessagesOut); }
        var players = _rooms.Values.Sum(r => r.Room.ActiveCount);
        return new ServerMetrics(_rooms.Count, players, _sessions.Count, inCount, outCount, Interlocked.Read(ref _refusedFrames),
            Interlocked.Read(ref _refusedConnections));
    }

    /// <summary>
    /// The session is null when this returns false, despite its non-nullable type.
    /// </summary>
    internal bool TryGetSession(long id, out Session session) => _sessions.TryGetValue(id, out session!);

    internal void Log(string line) => _log(line);

    internal void RoomEnded(RoomHandle room)
    {
        // Removes the entry only if it still holds this very handle, so a newer room of the same
        // name is left alone. The local entry goes before the claim is released, so the name is
        // not free for other nodes while joins here still find the old room.
        _rooms.TryRemove(new KeyValuePair<string, RoomHandle>(room.Name, room));
        Quotas.RoomEnded(room.CreatorAddress);
        if (room.ClaimId != 0) _directory?.Release(room.Name, room.ClaimId);
    }

    /// <summary>
    /// Local members get the change at the next lobby flush; the directory is told so that other
    /// nodes can list it too.
    /// </summary>
    internal void ListingChanged(string lobby, RoomListing listing)
    {
        Lobbies.Update(lobby, listing);
        _directory?.ListingChanged(lobby, listing);
    }

    // Timer callbacks run on pool threads, where an escaping exception would end the process.
    private void FlushLobbies()
    {
        try
        {
            // Runs before the flush, so changes the directory applies during this call go out in
            // the same tick. Those applied later, from another thread, wait for the next one.
            _directory?.SyncLobbies(Lobbies.Names(), Lobbies.Update);
            Lobbies.Flush();
        }
        catch (Exception ex)
        {
            _log($"lobby update failed: {ex.Message}");
        }
    }

    private void Housekeeping()
    {
        try
        {
            var now = NowMs;
            // Reject removes the session from the dictionary while this loop runs, which a
            // ConcurrentDictionary permits.
            foreach (var session in _sessions.Values)
                if (!session.Welcomed && now - session.OpenedAtMs >= Options.HelloTimeoutMs) Reject(session, $"no Hello within {Options.HelloTimeoutMs} ms");
            // Without this, an address that once connected would keep its entry for as long as the
            // server runs.
            Quotas.Sweep(now);
        }
        catch (Exception ex)
        {
            _log($"housekeeping failed: {ex.Message}");
        }
    }

    /// <summary>
    /// Returns true when the connection stays open, also after a refused request, and false once
    /// Reject has closed it. Requests that break a limit or come in the wrong state are refused;
    /// breaches of the protocol are rejected.
    /// </summary>
    private bool Dispatch(Session session, Frame frame, long now)
    {
        if (!session.Welcomed)
        {
            if (frame is not Hello hello) { Reject(session, "first frame must be Hello"); return false; }
            if (hello.ProtocolVersion is < ProtocolInfo.MinVersion or > ProtocolInfo.Version)
            {
                Reject(session, $"protocol version {hello.ProtocolVersion} not supported (server speaks {ProtocolInfo.MinVersion} to {ProtocolInfo.Version})");
                return false;
            }
            if (hello.UserId.Length > Options.MaxUserIdLength) { Reject(session, "user id too long"); return false; }
            if (hello.Nickname.Length > Options.MaxNicknameLength) { Reject(session, "nickname too long"); return false; }
            // Set only after all checks have passed, because Housekeeping spares welcomed sessions
            // and later frames skip this block.
            session.Welcomed = true;
            session.ProtocolVersion = hello.ProtocolVersion;
            // A client that sends an empty id gets a random one of 32 hex digits and learns it
            // from the Welcome.
            session.UserId = hello.UserId.Length > 0 ? hello.UserId : Guid.NewGuid().ToString("N");
            session.Nickname = hello.Nickname;
            session.SendNow(new Welcome { ProtocolVersion = ProtocolInfo.Version, UserId = session.UserId, Region = Options.Region });
            return true;
        }
        switch (frame)
        {
            case Hello: Reject(session, "second Hello"); return false;
            case SetNickname n:
                if (n.Nickname.Length > Options.MaxNicknameLength)
                {
                    Refuse(session, frame, ReturnCode.InvalidArgument, $"Nickname longer than {Options.MaxNicknameLength} characters");
                    return true;
                }
                session.Nickname = n.Nickname;
                // The session's own copy serves later joins; a room the session is already in
                // hears of the change through its worker.
                if (session.Room is { } r) r.Worker.Post(new WorkItem(r, session, WorkKind.Operation, frame));
                return true;
            case JoinLobby j:
                if (j.Lobby.Length > Options.MaxRoomNameLength) { Refuse(session, frame, ReturnCode.InvalidArgument, "Lobby name too long"); return true; }
                Lobbies.Join(session, j.Lobby);
                return true;
            case LeaveLobby:
                Lobbies.Leave(session);
                session.SendNow(new LobbyLeft());
                return true;
            case CreateRoom c: Create(session, c); return true;
            case JoinRoom j: Join(session, j, now); return true;
            case TicketJoin t: JoinWithTicket(session, t, now); return true;
            case LeaveRoom l:
                // The session is free as soon as Exit returns, before the worker has handled the
                // leave, so a create or join later in the same message is not refused for still
                // being in a room.
                if (session.Exit() is { } left) left.Worker.Post(new WorkItem(left, session, WorkKind.Leave, AsInactive: l.AsInactive));
                else Refuse(session, frame, ReturnCode.NotInRoom, "Not in a room");
                return true;
            // These frames act on room state, so they are only forwarded here, and the room's
            // worker carries them out.
            case SetRoomProperties or SetPlayerProperties or SetRoomFlags or RaiseEvent or CallRpc or Instantiate or RequestOwnership or TransferOwnership or LoadScene:
                if (session.Room is { } room) room.Worker.Post(new WorkItem(room, session, WorkKind.Operation, frame));
                else Refuse(session, frame, ReturnCode.NotInRoom, "Not in a room");
                return true;
            default:
                Reject(session, $"unexpected frame {frame.GetType().Name}");
                return false;
        }
    }

    private void Create(Session session, CreateRoom c)
    {
        var o = c.Options;
        var limits = Options.Limits;
        // Null expected users or properties pass. PlayerTtlMs may go down to -1, EmptyRoomTtlMs
        // runs from 0 to the configured maximum, and at most 255 users can be expected. Properties
        // are checked for count, key length, the size of each value and the size of the table,
        // since many values within their own limit can still add up to too much.
        if (!ValidRoomName(c.Name) || o.Lobby.Length > Options.MaxRoomNameLength || o.PlayerTtlMs < -1 || o.EmptyRoomTtlMs < 0 ||
            o.EmptyRoomTtlMs > Options.MaxEmptyRoomTtlMs || o.ExpectedUsers is { } eu && (eu.Length > 255 || eu.Any(u => u is null || u.Length > Options.MaxUserIdLength)) ||
            o.Properties is { } p && (p.Count > limits.MaxPropertiesPerTable || p.Keys.Any(k => k.Length == 0 || k.Length > limits.MaxPropertyKeyLength) ||
                p.Values.Any(v => EncodedSize.Of(v) > limits.MaxPropertyValueBytes) || EncodedSize.OfTable(p) > limits.MaxPropertyTableBytes))
        {
            Refuse(session, c, ReturnCode.InvalidArgument, $"Room name must be 1 to {Options.MaxRoomNameLength} characters; options out of bounds");
            return;
        }
        if (session.Room is not null || session.Pending) { Refuse(session, c, ReturnCode.AlreadyInRoom, "Already in a room"); return; }
        // An early answer for the usual case; two creations at the same moment can both pass, and
        // TryAdd in CreateHere decides between them.
        if (_rooms.ContainsKey(c.Name)) { Refuse(session, c, ReturnCode.NameTaken, "A room with this name already exists"); return; }
        var address = session.Connection.Address;
        // TryAddRoom counts the room as it checks, so it stands last. From here on, each path that
        // does not end in a live room must call Quotas.RoomEnded.
        if (_rooms.Count >= Options.MaxRooms || !Quotas.TryAddRoom(address))
        {
            Refuse(session, c, ReturnCode.TooManyRooms, "Too many rooms");
            return;
        }
        if (_directory is not null) ClaimThenCreate(session, c, address);
        else CreateHere(session, c, address, 0);
    }

    /// <summary>
    /// Expects the room to be counted in the quota already and, with a nonzero claimId, the name to
    /// be claimed. Both are given back if the room cannot be set up.
    /// </summary>
    private void CreateHere(Session session, CreateRoom c, IPAddress address, long claimId)
    {
        // Hands rooms to the workers in turn. The cast to uint matters once the counter overflows:
        // after int.MaxValue it turns negative, and a negative remainder would be an invalid
        // index.
        var worker = _workers[(int)((uint)Interlocked.Increment(ref _nextWorker) % _workers.Length)];
        var handle = new RoomHandle(new ServerRoom(c.Name, c.Options, Options.Limits), worker, address) { ClaimId = claimId };
        if (!_rooms.TryAdd(c.Name, handle))
        {
            Quotas.RoomEnded(address);
            if (claimId != 0) _directory?.Release(c.Name, claimId);
            Refuse(session, c, ReturnCode.NameTaken, "A room with this name already exists");
            return;
        }
        // The room is already in the table here, so the entry has to be taken out again along with
        // the quota and the claim.
        if (!session.TryEnter(handle))
        {
            _rooms.TryRemove(new KeyValuePair<string, RoomHandle>(c.Name, handle));
            Quotas.RoomEnded(address);
            if (claimId != 0) _directory?.Release(c.Name, claimId);
            Refuse(session, c, ReturnCode.AlreadyInRoom, "Already in a room");
            return;
        }
        worker.Post(new WorkItem(handle, session, WorkKind.Create));
    }

    private void Join(Session session, JoinRoom j, long now)
    {
        var address = session.Connection.Address;
        // Tested before anything else, so a blocked address cannot learn whether a room exists.
        if (Quotas.JoinsBlocked(address, now)) { Refuse(session, j, ReturnCode.TooManyFailedJoins, "Too many failed joins; wait and try again"); return; }
        if (!ValidRoomName(j.Name) || j.RejoinSecret is { Length: > 64 })
        {
            // Malformed requests count toward the block just like wrong names.
            Quotas.RecordFailedJoin(address, now);
            Refuse(session, j, ReturnCode.InvalidArgument, $"Room name must be 1 to {Options.MaxRoomNameLength} characters");
            return;
        }
        // The local table is asked first; the directory is consulted only for a name that is not
        // held here.
        if (!_rooms.ContainsKey(j.Name) && _directory is not null) LocateElsewhere(session, j, now);
        else JoinHere(session, j, j.RejoinSecret, now);
    }

    /// <summary>
    /// Final step of plain joins, ticket joins and joins whose room appeared while the directory
    /// was asked. The request must be a TicketJoin or a JoinRoom, as other frames fail the cast.
    /// </summary>
    private void JoinHere(Session session, Frame request, string? secret, long now)
    {
        var name = request is TicketJoin t ? t.Name : ((JoinRoom)request).Name;
        if (!_rooms.TryGetValue(name, out var handle))
        {
            Quotas.RecordFailedJoin(session.Connection.Address, now);
            Refuse(session, request, ReturnCode.RoomNotFound, "Room does not exist");
            return;
        }
        // Pending means a claim or lookup is still running for this session, and its outcome could
        // put the session into another room.
        if (session.Pending || !session.TryEnter(handle)) { Refuse(session, request, ReturnCode.AlreadyInRoom, "Already in a room"); return; }
        handle.Worker.Post(new WorkItem(handle, session, WorkKind.Join, Secret: secret));
    }

    /// <summary>
    /// Length is counted in UTF-16 units, so a character outside the basic plane counts as two.
    /// </summary>
    private bool ValidRoomName(string name) => name.Length > 0 && name.Length <= Options.MaxRoomNameLength && !name.Any(char.IsControl);

    /// <summary>
    /// Leaves the connection open. The type code of the refused frame tells the client which
    /// request the answer belongs to.
    /// </summary>
    private static void Refuse(Session session, Frame frame, ReturnCode code, string message) =>
        session.SendNow(new Refused { Operation = FrameCodec.TypeCode(frame), Code = code, Message = message });

    private void Reject(Session session, string reason)
    {
        Interlocked.Increment(ref _refusedFrames);
        _log($"closing connection {session.Id} ({session.Connection.Remote}): {reason}");
        SayGoodbye(session, reason);
    }

    /// <summary>The server is stopping: every connection is told <paramref name="reason"/> and closed, so clients need not wait for a time-out.</summary>
    public void CloseAll(string reason)
    {
        // Set before the list is taken, so connections that arrive from now on are turned away by
        // Open.
        _closingReason = reason;
        var sessions = _sessions.Values.ToArray();
        if (sessions.Length > 0) _log($"closing {sessions.Length} connections: {reason}");
        foreach (var session in sessions)
        {
            // Caught for each session, so one broken connection does not keep the others from
            // being told.
            try
            {
                SayGoodbye(session, reason);
            }
            catch (Exception ex)
            {
                _log($"closing connection {session.Id} ({session.Connection.Remote}) failed: {ex.Message}");
            }
        }
    }

    private void SayGoodbye(Session session, string reason)
    {
        try
        {
            session.SendNow(new Goodbye { Reason = reason });
        }
        finally
        {
            // Runs even if the goodbye cannot be sent. Closed is called directly instead of
            // waiting for the transport, whose own later call then finds no session.
            session.Connection.Close(reason);
            Closed(session.Id);
        }
    }

    /// <summary>Stops the workers and the lobby timer; connections are closed by their transports.</summary>
    public void Dispose()
    {
        // The timers go first, so no new lobby or housekeeping tick is started while the workers
        // shut down.
        _lobbyTimer.Dispose();
        _housekeeping.Dispose();
        foreach (var w in _workers) w.Dispose();
    }
}

/// <summary>Counters of a running room server.</summary>
/// <param name="Rooms">Live rooms.</param>
/// <param name="Players">Active players over all rooms.</param>
/// <param name="Connections">Open connections.</param>
/// <param name="MessagesIn">Room operations handled since start.</param>
/// <param name="MessagesOut">Frame deliveries to connections since start.</param>
/// <param name="RejectedConnections">Connections closed for a malformed, oversized or too-frequent frame, or a missing Hello.</param>
/// <param name="RefusedConnections">Connections refused at a connection cap.</param>
public sealed record ServerMetrics(int Rooms, int Players, int Connections, long MessagesIn, long MessagesOut, long RejectedConnections, long RefusedConnections);
