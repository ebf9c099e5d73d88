/*
 * Runs a room's life from its first seat to its end. Create seats the first player and replays
 * joins that came early; Join then adds a seat or gives one back by its secret. Leave,
 * Disconnected and Tick end in MakeInactive, which keeps the seat, or RemoveForGood, which drops
 * it with the objects its player created; both go through AfterDeparture, which starts the
 * empty-room countdown or closes the room. Inactive seats and empty rooms expire only when the
 * caller runs Tick. Outgoing frames pass through Send or Broadcast, which share one recipient
 * list.
 */
using System.Security.Cryptography;
using System.Text;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Core;

/// <summary>
/// One room as a single-threaded state machine: it takes one operation at a time, stamps every room
/// message with the next room sequence number and hands what to send to whom to an <see cref="IRoomSink"/>.
/// It does no I/O and reads no clock: the caller passes the time in ms. Not thread-safe by design.
/// </summary>
public sealed partial class ServerRoom
{
    private readonly RoomLimits _limits;
    /// <summary>
    /// Holds active and inactive seats. SeatNew appends rising numbers, and UpdateHost relies on
    /// that order.
    /// </summary>
    private readonly List<Actor> _actors = [];                 // in actor-number order
    /// <summary>
    /// Holds active seats only; an inactive seat is found through _actors.
    /// </summary>
    private readonly Dictionary<long, Actor> _bySession = [];
    private readonly List<RoomFrame> _cache = [];
    /// <summary>
    /// Running size of _cache, compared with the byte budget; whatever changes the cache must
    /// update it too.
    /// </summary>
    private long _cacheBytes;
    private readonly Dictionary<int, ViewState> _views = [];
    /// <summary>
    /// Null is not stored, so an absent key and a null value mean the same.
    /// </summary>
    private readonly Dictionary<string, object?> _properties = new(StringComparer.Ordinal);
    /// <summary>
    /// Reused for each send and cleared by the next, so a sink that needs the list after its call
    /// returns must copy it.
    /// </summary>
    private readonly List<long> _recipients = [];
    private readonly List<(long Session, string Nickname, string UserId, string? Secret)> _pendingJoins = [];
    private readonly RoomOptionsData _options;
    private bool _created;
    /// <summary>
    /// Number of the last room message; raised just before a message is stamped.
    /// </summary>
    private long _seq;
    /// <summary>
    /// Only rises, so the number of a removed player does not pass to someone else.
    /// </summary>
    private int _lastActorNumber;
    /// <summary>
    /// Starts just above the room-object range, which keeps the two kinds of id apart.
    /// </summary>
    private int _nextViewId = ProtocolInfo.MaxRoomObjectViewId + 1;
    /// <summary>
    /// Actor number of the host, or 0 while nobody is active.
    /// </summary>
    private int _host;
    /// <summary>
    /// When the last active player went; null while someone is active.
    /// </summary>
    private long? _emptySinceMs;
    private int _sceneIndex = -1;
    private string? _sceneName;

    /// <summary>Creates an empty room; it takes players once <see cref="Create"/> has seated its creator.</summary>
    public ServerRoom(string name, RoomOptionsData options, RoomLimits limits)
    {
        Name = name;
        _limits = limits;
        // Copied because SetFlags changes the flags later, and the caller's object must not change
        // with them. Properties are left out, as they live in _properties.
        _options = new RoomOptionsData
        {
            IsOpen = options.IsOpen, IsVisible = options.IsVisible, MaxPlayers = options.MaxPlayers,
            PlayerTtlMs = options.PlayerTtlMs, EmptyRoomTtlMs = options.EmptyRoomTtlMs, Lobby = options.Lobby,
            ExpectedUsers = options.ExpectedUsers,
        };
        if (options.Properties is { } props)
            foreach (var (k, v) in props) if (v is not null) _properties[k] = v;
    }

    /// <summary>Room name.</summary>
    public string Name { get; }
    /// <summary>Lobby the room is listed in.</summary>
    public string Lobby => _options.Lobby;
    /// <summary>True once the room has ended; it takes no more operations.</summary>
    public bool IsClosed { get; private set; }
    /// <summary>Number of active players.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Seats the creator as actor 1 and host, then lets in any joins that arrived first.</summary>
    public void Create(long session, string nickname, string userId, long nowMs, IRoomSink sink)
    {
        if (_created || IsClosed) return;
        // Must be set before the queued joins run: Join would otherwise add to the list being
        // looped over, which throws.
        _created = true;
        SeatNew(session, nickname, userId, nowMs, sink, created: true);
        foreach (var (s, n, u, secret) in _pendingJoins) Join(s, n, u, secret, nowMs, sink);
        _pendingJoins.Clear();
    }

    /// <summary>Joins the session, or takes back the seat proven by <paramref name="secret"/>; refusals go to the session.</summary>
    public void Join(long session, string nickname, string userId, string? secret, long nowMs, IRoomSink sink)
    {
        if (!_created && !IsClosed) { _pendingJoins.Add((session, nickname, userId, secret)); return; }
        if (IsClosed) { RefuseJoin(session, ReturnCode.RoomNotFound, "Room does not exist", sink); return; }
        // A plain refusal, because the session still holds its seat and must not be reported as
        // released.
        if (_bySession.ContainsKey(session)) { Refuse(session, 5, ReturnCode.AlreadyInRoom, "Already in this room", sink); return; }
        // A valid secret skips the open and full checks, since the seat already exists and is
        // already counted.
        if (secret is not null)
        {
            var seat = FindSeat(secret);
            if (seat is null) { RefuseJoin(session, ReturnCode.SeatNotFound, "No seat for this secret", sink); return; }
            Rejoin(seat, session, nickname, nowMs, sink);
            return;
        }
        if (!_options.IsOpen) { RefuseJoin(session, ReturnCode.RoomClosed, "Room closed", sink); return; }
        if (IsFullFor(userId) || _actors.Count >= _limits.MaxSeats) { RefuseJoin(session, ReturnCode.RoomFull, "Room full", sink); return; }
        SeatNew(session, nickname, userId, nowMs, sink, created: false);
    }

    /// <summary>The session leaves: as inactive when asked and the player time-to-live allows, else for good.</summary>
    public void Leave(long session, bool asInactive, long nowMs, IRoomSink sink)
    {
        _pendingJoins.RemoveAll(p => p.Session == session);
        // With no seat there is nobody to tell, but the sink still hears that the session is
        // released.
        if (!_bySession.TryGetValue(session, out var actor)) { sink.SeatReleased(session); return; }
        Send(new RoomLeft { Reason = "left" }, session, sink);
        // Any time-to-live other than 0 keeps the seat, including -1.
        if (asInactive && _options.PlayerTtlMs != 0) MakeInactive(actor, nowMs, sink);
        else RemoveForGood(actor, nowMs, sink);
    }

    /// <summary>The session's connection dropped: its seat turns inactive, or goes when the player time-to-live is 0.</summary>
    public void Disconnected(long session, long nowMs, IRoomSink sink)
    {
        _pendingJoins.RemoveAll(p => p.Session == session);
        if (!_bySession.TryGetValue(session, out var actor)) return;
        if (_options.PlayerTtlMs != 0) MakeInactive(actor, nowMs, sink);
        else RemoveForGood(actor, nowMs, sink);
    }

    /// <summary>Expires inactive seats past the player time-to-live and ends the room past the empty-room time-to-live.</summary>
    public void Tick(long nowMs, IRoomSink sink)
    {
        if (IsClosed || !_created) return;
        var ttl = _options.PlayerTtlMs;
        if (ttl >= 0)   // 0 as well: seats left inactive before the time-to-live was lowered to 0
        {
            // Runs backwards because RemoveForGood takes the seat out of this list. With a
            // time-to-live of 5000, a seat inactive since 10000 stays at 14999 and goes at 15000.
            for (var i = _actors.Count - 1; i >= 0; i--)
            {
                var a = _actors[i];
                if (!a.IsActive && nowMs - a.InactiveSinceMs >= ttl) RemoveForGood(a, nowMs, sink);
            }
        }
        // A hidden room gets the shorter of its own time and the limit for hidden rooms.
        var emptyTtl = _options.IsVisible ? _options.EmptyRoomTtlMs : Math.Min(_options.EmptyRoomTtlMs, _limits.MaxHiddenEmptyRoomTtlMs);
        if (!IsClosed && _emptySinceMs is { } since && nowMs - since >= Math.Max(0, emptyTtl)) Close(sink);
    }

    /// <summary>
    /// The order matters: the seat is stored and the host settled first, the others are told next,
    /// and the newcomer gets a snapshot that already includes both. For the creator, the host
    /// change takes number 1 and the entry 2, though nobody receives them, and the snapshot says 2.
    /// </summary>
    private void SeatNew(long session, string nickname, string userId, long nowMs, IRoomSink sink, bool created)
    {
        var actor = new Actor { Number = ++_lastActorNumber, Secret = NewSecret(), UserId = userId, Nickname = nickname, Session = session };
        // Chosen before the actor joins the list, from the numbers other seats hold.
        actor.Properties[ProtocolInfo.PlayerNumberKey] = LowestFreePlayerNumber();
        _actors.Add(actor);
        _bySession[session] = actor;
        ActiveCount++;
        _emptySinceMs = null;
        UpdateHost(sink, except: session);
        var entered = new PlayerEntered { Seq = ++_seq, Actor = Info(actor), Rejoined = false };
        Broadcast(entered, sink, except: session);
        SendSnapshot(actor, created, rejoined: false, sink);
        PublishListing(sink);
    }

    private void Rejoin(Actor seat, long session, string nickname, long nowMs, IRoomSink sink)
    {
        // The seat is still in use, so the old connection is told and released first. The count
        // drops here and rises again below, and no departure is broadcast.
        if (seat.IsActive)
        {
            var old = seat.Session;
            Send(new RoomLeft { Reason = "seat taken back by another connection" }, old, sink);
            _bySession.Remove(old);
            sink.SeatReleased(old);
            ActiveCount--;
        }
        seat.Session = session;
        seat.Nickname = nickname;
        _bySession[session] = seat;
        ActiveCount++;
        _emptySinceMs = null;
        UpdateHost(sink, except: session);
        Broadcast(new PlayerEntered { Seq = ++_seq, Actor = Info(seat), Rejoined = true }, sink, except: session);
        SendSnapshot(seat, created: false, rejoined: true, sink);
        PublishListing(sink);
    }

    /// <summary>
    /// Carries the current sequence number without raising it, so the next room message follows on
    /// directly. Property tables are copied, and views without an owner are left out.
    /// </summary>
    private void SendSnapshot(Actor actor, bool created, bool rejoined, IRoomSink sink)
    {
        var joined = new RoomJoined
        {
            Seq = _seq, Name = Name, Created = created, Rejoined = rejoined, ActorNumber = actor.Number, Secret = actor.Secret,
            Host = _host, Options = OptionsSnapshot(), Properties = new(_properties),
            Actors = _actors.Select(Info).ToArray(),
            Views = _views.Where(v => v.Value.Owner != 0).Select(v => new ViewInfo { ViewId = v.Key, Owner = v.Value.Owner }).ToArray(),
            SceneIndex = _sceneIndex, SceneName = _sceneName,
        };
        Send(joined, actor.Session, sink);
        // Replayed in their first order, so an object's creation comes before its calls. They keep
        // their old numbers, which are not above the snapshot's.
        foreach (var cached in _cache) Send(cached, actor.Session, sink);
    }

    /// <summary>
    /// The seat keeps its number, secret, properties and objects; only the session link goes. The
    /// old session id is needed for the first two steps, so it is cleared after them.
    /// </summary>
    private void MakeInactive(Actor actor, long nowMs, IRoomSink sink)
    {
        _bySession.Remove(actor.Session);
        sink.SeatReleased(actor.Session);
        actor.Session = 0;
        actor.InactiveSinceMs = nowMs;
        ActiveCount--;
        UpdateHost(sink);
        Broadcast(new PlayerLeft { Seq = ++_seq, ActorNumber = actor.Number, BecameInactive = true }, sink);
        AfterDeparture(nowMs, sink);
    }

    private void RemoveForGood(Actor actor, long nowMs, IRoomSink sink)
    {
        // Skipped for an inactive seat, which MakeInactive has already released and taken off the
        // count.
        if (actor.IsActive)
        {
            _bySession.Remove(actor.Session);
            sink.SeatReleased(actor.Session);
            actor.Session = 0;
            ActiveCount--;
        }
        _actors.Remove(actor);
        // Goes by creator, not owner: an object this player made is removed even if someone else
        // owns it now.
        var gone = _views.Where(v => v.Value.Creator == actor.Number).Select(v => v.Key).ToHashSet();
        foreach (var id in gone) _views.Remove(id);
        if (gone.Count > 0)
        {
            // Later joiners must not rebuild these objects or receive calls on them. Cached events
            // stay.
            _cache.RemoveAll(f => f switch
            {
                ObjectCreated o => gone.Contains(o.ViewId),
                RpcCalled r => gone.Contains(r.ViewId),
                _ => false,
            });
            _cacheBytes = _cache.Sum(f => (long)EncodedSize.Of(f));
        }
        // Objects made by others, and room objects, live on without an owner.
        foreach (var view in _views.Values) if (view.Owner == actor.Number) view.Owner = 0;
        // Needs the seat already gone, so that a departed host is not found as active.
        UpdateHost(sink);
        Broadcast(new PlayerLeft { Seq = ++_seq, ActorNumber = actor.Number, BecameInactive = false }, sink);
        AfterDeparture(nowMs, sink);
    }

    private void AfterDeparture(long nowMs, IRoomSink sink)
    {
        PublishListing(sink);
        if (ActiveCount > 0) return;
        // Keeps the first time, so inactive seats that expire later do not restart the countdown.
        _emptySinceMs ??= nowMs;
        // Ends the room at once instead of waiting for Tick.
        if (_options.EmptyRoomTtlMs <= 0) Close(sink);
    }

    private void Close(IRoomSink sink)
    {
        IsClosed = true;
        foreach (var session in _bySession.Keys.ToList())
        {
            Send(new RoomLeft { Reason = "room ended" }, session, sink);
            sink.SeatReleased(session);
        }
        _bySession.Clear();
        foreach (var p in _pendingJoins) RefuseJoin(p.Session, ReturnCode.RoomNotFound, "Room does not exist", sink);
        _pendingJoins.Clear();
        ActiveCount = 0;
        sink.ListingChanged(new RoomListing { Name = Name, PlayerCount = 0, MaxPlayers = _options.MaxPlayers, IsOpen = false, IsVisible = _options.IsVisible });
    }

    /// <summary>The host stays until it leaves or turns inactive; then the active player with the lowest actor number takes over.
    /// On a departure the host change is sent before the departure, so the new host is known when the departure arrives.</summary>
    private void UpdateHost(IRoomSink sink, long except = 0)
    {
        var current = _actors.Find(a => a.Number == _host);
        if (current is { IsActive: true }) return;
        // The first active seat has the lowest number: with 1 inactive and 3 and 4 active, 3 takes
        // over. With nobody active the result is 0.
        var next = _actors.Find(a => a.IsActive)?.Number ?? 0;
        if (next == _host) return;
        _host = next;
        Broadcast(new HostChanged { Seq = ++_seq, ActorNumber = next }, sink, except);
    }

    /// <summary>
    /// Inactive seats and places held for absent expected users count as taken. With a limit of 4,
    /// two seated and two expected users absent, a stranger sees 2 + 2 and is refused, while an
    /// expected user's own place is subtracted, giving 3, and gets in.
    /// </summary>
    private bool IsFullFor(string userId)
    {
        if (_options.MaxPlayers == 0) return false;
        var expected = _options.ExpectedUsers ?? [];
        var held = expected.Count(u => _actors.All(a => a.UserId != u));
        if (expected.Contains(userId) && _actors.All(a => a.UserId != userId)) return _actors.Count + held - 1 >= _options.MaxPlayers;
        return _actors.Count + held >= _options.MaxPlayers;
    }

    private Actor? FindSeat(string secret)
    {
        var given = Encoding.UTF8.GetBytes(secret);
        // Compares in a time that does not depend on where the bytes differ; secrets of unequal
        // length do not match. Active seats match too, which lets Rejoin take one over.
        return _actors.Find(a => CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a.Secret), given));
    }

    /// <summary>
    /// Inactive seats keep their numbers. With 0 and 2 in use the result is 1.
    /// </summary>
    private int LowestFreePlayerNumber()
    {
        var used = _actors.Select(a => a.Properties.GetValueOrDefault(ProtocolInfo.PlayerNumberKey)).OfType<int>().ToHashSet();
        var n = 0;
        while (used.Contains(n)) n++;
        return n;
    }

    /// <summary>
    /// A copy, so that a later flag change does not alter a frame already handed to the sink.
    /// </summary>
    private RoomOptionsData OptionsSnapshot() => new()
    {
        IsOpen = _options.IsOpen, IsVisible = _options.IsVisible, MaxPlayers = _options.MaxPlayers, PlayerTtlMs = _options.PlayerTtlMs,
        EmptyRoomTtlMs = _options.EmptyRoomTtlMs, Lobby = _options.Lobby, ExpectedUsers = _options.ExpectedUsers,
    };

    private static ActorInfo Info(Actor a) => new()
    {
        ActorNumber = a.Number, Nickname = a.Nickname, UserId = a.UserId, IsActive = a.IsActive, Properties = new(a.Properties),
    };

    /// <summary>
    /// The count covers active players only, so it can be lower than the number of seats taken.
    /// </summary>
    private void PublishListing(IRoomSink sink) => sink.ListingChanged(new RoomListing
    {
        Name = Name, PlayerCount = ActiveCount, MaxPlayers = _options.MaxPlayers, IsOpen = _options.IsOpen, IsVisible = _options.IsVisible,
    });

    /// <summary>
    /// For sessions that end up without a seat: besides the refusal, the sink learns that the join
    /// failed and the session is free.
    /// </summary>
    private void RefuseJoin(long session, ReturnCode code, string message, IRoomSink sink)
    {
        Refuse(session, 5, code, message, sink);
        sink.JoinFailed(session);
        sink.SeatReleased(session);
    }

    private void Refuse(long session, int operation, ReturnCode code, string message, IRoomSink sink) =>
        Send(new Refused { Operation = operation, Code = code, Message = message }, session, sink);

    private void Send(Frame frame, long session, IRoomSink sink)
    {
        _recipients.Clear();
        _recipients.Add(session);
        sink.Send(frame, _recipients);
    }

    /// <summary>
    /// Inactive seats are skipped. With nobody left to receive it, the sink is not called, but the
    /// frame's number stays used.
    /// </summary>
    private void Broadcast(Frame frame, IRoomSink sink, long except = 0)
    {
        _recipients.Clear();
        foreach (var a in _actors) if (a.IsActive && a.Session != except) _recipients.Add(a.Session);
        if (_recipients.Count > 0) sink.Send(frame, _recipients);
    }

    /// <summary>
    /// Gives 16 random bytes as 32 hex characters.
    /// </summary>
    private static string NewSecret() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    private sealed class ViewState
    {
        /// <summary>
        /// 0 means no owner.
        /// </summary>
        public int Owner { get; set; }
        /// <summary>
        /// 0 for room objects, which matches no actor, so they outlast the players.
        /// </summary>
        public int Creator { get; init; }
    }
}
