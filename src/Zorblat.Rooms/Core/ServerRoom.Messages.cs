/*
 * Applies the operations that seated players send to the room's state. Handle looks up the sender
 * by session and passes the frame to one handler by its type. A handler checks its input first,
 * answers a failed check to the sender alone, and only then changes state and broadcasts the
 * result under the next value of _seq, so a refused operation changes nothing and uses no number.
 * Handlers work on the same actors, views, properties, options and cache as the join and leave
 * code. Frames that later joiners need go through TryCache, which can still refuse, so it runs
 * before the other changes.
 */
using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Core;

public sealed partial class ServerRoom
{
    /// <summary>Handles one in-room operation from a seated session; anything refused is answered with <see cref="Refused"/> to the sender only.</summary>
    public void Handle(long session, Frame op, long nowMs, IRoomSink sink)
    {
        if (IsClosed) return;
        if (!_bySession.TryGetValue(session, out var actor))
        {
            // A session whose join is still queued until Create gets no refusal here; its
            // operation is dropped, and the join gets its own answer later.
            if (_pendingJoins.Any(p => p.Session == session)) return;
            Refuse(session, FrameCodec.TypeCode(op), ReturnCode.NotInRoom, "Not in a room", sink);
            return;
        }
        switch (op)
        {
            case SetNickname n:
                actor.Nickname = n.Nickname;
                Broadcast(new NicknameChanged { Seq = ++_seq, ActorNumber = actor.Number, Nickname = n.Nickname }, sink);
                break;
            case SetRoomProperties p: SetRoomProperties(actor, p, sink); break;
            case SetPlayerProperties p: SetPlayerProperties(actor, p, sink); break;
            case SetRoomFlags f: SetFlags(actor, f, sink); break;
            case RaiseEvent e: RaiseEvent(actor, e, sink); break;
            case CallRpc r: CallRpc(actor, r, sink); break;
            case Instantiate i: Instantiate(actor, i, sink); break;
            case RequestOwnership r: RequestOwnership(actor, r, sink); break;
            case TransferOwnership t: TransferOwnership(actor, t, sink); break;
            case LoadScene l: LoadScene(actor, l, sink); break;
            default: Refuse(session, FrameCodec.TypeCode(op), ReturnCode.InvalidArgument, "Not a room operation", sink); break;
        }
    }

    /// <summary>
    /// The broadcast carries only the changed keys, with nulls left in so that receivers can tell
    /// which keys were removed.
    /// </summary>
    private void SetRoomProperties(Actor actor, SetRoomProperties p, IRoomSink sink)
    {
        const int op = 7;
        if (!CheckTable(actor, op, _properties, p.Properties, p.Expected, sink)) return;
        Apply(_properties, p.Properties);
        Broadcast(new RoomPropertiesChanged { Seq = ++_seq, Sender = actor.Number, Properties = p.Properties }, sink);
    }

    private void SetPlayerProperties(Actor actor, SetPlayerProperties p, IRoomSink sink)
    {
        const int op = 8;
        // The search covers inactive seats too, so a player who has dropped can still have
        // properties changed.
        var target = _actors.Find(a => a.Number == p.ActorNumber);
        if (target is null) { Refuse(actor.Session, op, ReturnCode.InvalidArgument, "No such player", sink); return; }
        // Refused even for null or an unchanged value, because LowestFreePlayerNumber reads the
        // numbers in use from these tables.
        if (p.Properties.ContainsKey(ProtocolInfo.PlayerNumberKey))
        {
            Refuse(actor.Session, op, ReturnCode.InvalidArgument, "The player number is given by the server", sink);
            return;
        }
        // Null passes because it removes the team. The constants match a boxed int only, so a long
        // 1 is refused.
        if (p.Properties.TryGetValue(ProtocolInfo.TeamKey, out var team) && team is not (null or 1 or 2))
        {
            Refuse(actor.Session, op, ReturnCode.InvalidArgument, "Team code must be 1 or 2", sink);
            return;
        }
        if (!CheckTable(actor, op, target.Properties, p.Properties, p.Expected, sink)) return;
        Apply(target.Properties, p.Properties);
        Broadcast(new PlayerPropertiesChanged { Seq = ++_seq, Sender = actor.Number, ActorNumber = target.Number, Properties = p.Properties }, sink);
    }

    /// <summary>
    /// Tests a whole change against its table without touching either, which is what makes a change
    /// all or nothing. It sends the refusal itself, so a caller just returns on false and calls
    /// Apply on true.
    /// </summary>
    private bool CheckTable(Actor actor, int op, Dictionary<string, object?> table, Dictionary<string, object?> changes,
        Dictionary<string, object?>? expected, IRoomSink sink)
    {
        if (changes.Count == 0 || changes.Keys.Any(k => k.Length == 0 || k.Length > _limits.MaxPropertyKeyLength))
        {
            Refuse(actor.Session, op, ReturnCode.InvalidArgument, $"Property keys must be 1 to {_limits.MaxPropertyKeyLength} characters", sink);
            return false;
        }
        // Only new keys with a value count; overwriting adds none, and removals are not
        // subtracted. With a limit of 10 and 10 keys stored, swapping one key for a new one counts
        // as 11 and is refused.
        var added = changes.Count(c => c.Value is not null && !table.ContainsKey(c.Key));
        if (table.Count + added > _limits.MaxPropertiesPerTable)
        {
            Refuse(actor.Session, op, ReturnCode.InvalidArgument, $"At most {_limits.MaxPropertiesPerTable} properties", sink);
            return false;
        }
        foreach (var (key, value) in changes)
        {
            if (value is null || EncodedSize.Of(value) <= _limits.MaxPropertyValueBytes) continue;
            Refuse(actor.Session, op, ReturnCode.InvalidArgument, $"Property '{key}' is over {_limits.MaxPropertyValueBytes} bytes", sink);
            return false;
        }
        // Measures the table as it would be after Apply: stored entries whose keys are untouched,
        // plus the new values that are not null.
        if (EncodedSize.OfTable(table.Where(kv => !changes.ContainsKey(kv.Key)).Concat(changes.Where(c => c.Value is not null))) > _limits.MaxPropertyTableBytes)
        {
            Refuse(actor.Session, op, ReturnCode.InvalidArgument, $"Property table would be over {_limits.MaxPropertyTableBytes} bytes", sink);
            return false;
        }
        // A missing key reads as null, so an expected null means the key must be absent. This is
        // unambiguous because null is not stored in a table.
        if (expected is not null && expected.Any(e => !ValueComparer.AreEqual(table.GetValueOrDefault(e.Key), e.Value)))
        {
            Refuse(actor.Session, op, ReturnCode.ExpectedValueMismatch, "Expected values did not match", sink);
            return false;
        }
        return true;
    }

    private static void Apply(Dictionary<string, object?> table, Dictionary<string, object?> changes)
    {
        foreach (var (k, v) in changes)
        {
            if (v is null) table.Remove(k);
            else table[k] = v;
        }
    }

    /// <summary>
    /// Any seated player may change the player time-to-live; the host check applies only when the
    /// open or visible flag is given.
    /// </summary>
    private void SetFlags(Actor actor, SetRoomFlags f, IRoomSink sink)
    {
        const int op = 9;
        if ((f.IsOpen is not null || f.IsVisible is not null) && actor.Number != _host)
        {
            Refuse(actor.Session, op, ReturnCode.NotHost, "Only the host may open, close or hide the room", sink);
            return;
        }
        // The pattern is false for null, so a field left out passes.
        if (f.PlayerTtlMs is < -1)
        {
            Refuse(actor.Session, op, ReturnCode.InvalidArgument, "Player time-to-live must be -1 or more", sink);
            return;
        }
        if (f.IsOpen is { } open) _options.IsOpen = open;
        if (f.IsVisible is { } visible) _options.IsVisible = visible;
        // Tick reads this value on its next run, so a new time-to-live also governs seats that are
        // already inactive.
        if (f.PlayerTtlMs is { } ttl) _options.PlayerTtlMs = ttl;
        // Sends all three current flags, not just the changed ones.
        Broadcast(new RoomFlagsChanged
        {
            Seq = ++_seq, Sender = actor.Number, IsOpen = _options.IsOpen, IsVisible = _options.IsVisible, PlayerTtlMs = _options.PlayerTtlMs,
        }, sink);
        PublishListing(sink);
    }

    private void RaiseEvent(Actor actor, RaiseEvent e, IRoomSink sink)
    {
        const int op = 10;
        // The value comes off the wire as a number and may match no enum member.
        if (!Enum.IsDefined(e.Receivers)) { Refuse(actor.Session, op, ReturnCode.InvalidArgument, "Receivers must be 0 (all) or 1 (others)", sink); return; }
        var frame = new EventRaised { Sender = actor.Number, Code = e.Code, Content = e.Content };
        // Caching comes before the sequence number is taken, so a full cache leaves no gap in the
        // numbering. A cached event is kept for later joiners even when it goes to others only
        // now.
        if (e.AddToRoomCache && !TryCache(actor, op, frame, sink)) return;
        frame.Seq = ++_seq;
        // Passing 0 excludes nobody, so the sender receives its own event as well.
        Broadcast(frame, sink, e.Receivers == Receivers.Others ? actor.Session : 0);
    }

    private void CallRpc(Actor actor, CallRpc r, IRoomSink sink)
    {
        const int op = 11;
        if (r.Method.Length == 0 || r.Method.Length > _limits.MaxNameLength)
        {
            Refuse(actor.Session, op, ReturnCode.InvalidArgument, "Bad method name", sink);
            return;
        }
        if (!ViewExists(r.ViewId)) { Refuse(actor.Session, op, ReturnCode.UnknownObject, "No such object", sink); return; }
        if (!Enum.IsDefined(r.Target)) { Refuse(actor.Session, op, ReturnCode.InvalidArgument, "Target must be 0 (all), 1 (others) or 2 (all buffered)", sink); return; }
        var frame = new RpcCalled { Sender = actor.Number, ViewId = r.ViewId, Method = r.Method, Args = r.Args };
        // Only the buffered target is cached; RemoveForGood drops such calls again together with
        // their object.
        if (r.Target == RpcTarget.AllBuffered && !TryCache(actor, op, frame, sink)) return;
        frame.Seq = ++_seq;
        Broadcast(frame, sink, r.Target == RpcTarget.Others ? actor.Session : 0);
    }

    private void Instantiate(Actor actor, Instantiate i, IRoomSink sink)
    {
        const int op = 12;
        if (i.Prefab.Length == 0 || i.Prefab.Length > _limits.MaxNameLength || i.Position.Length != 3 || i.Rotation.Length != 4)
        {
            Refuse(actor.Session, op, ReturnCode.InvalidArgument, "Bad template name, position or rotation", sink);
            return;
        }
        if (actor.ObjectsCreated >= _limits.MaxObjectsPerPlayer)
        {
            Refuse(actor.Session, op, ReturnCode.InvalidArgument, $"At most {_limits.MaxObjectsPerPlayer} objects per player", sink);
            return;
        }
        // The next view id is used here but advanced only once the cache has accepted the frame,
        // so a refused creation spends no id.
        var frame = new ObjectCreated
        {
            Creator = actor.Number, ViewId = _nextViewId, Prefab = i.Prefab, Position = i.Position, Rotation = i.Rotation, Group = i.Group, Data = i.Data,
        };
        // Each creation is cached, since later joiners build the object from this frame.
        if (!TryCache(actor, op, frame, sink)) return;
        actor.ObjectsCreated++;
        // Owner can change later, while Creator is fixed and decides when the object is removed.
        _views[_nextViewId++] = new ViewState { Owner = actor.Number, Creator = actor.Number };
        frame.Seq = ++_seq;
        Broadcast(frame, sink);
    }

    /// <summary>
    /// Sends one or two messages. If actor 3 asks for a view owned by 2, the request goes out as
    /// number n and the transfer as n + 1; if 3 already owns it, only the request is sent.
    /// </summary>
    private void RequestOwnership(Actor actor, RequestOwnership r, IRoomSink sink)
    {
        if (!ViewExists(r.ViewId)) { Refuse(actor.Session, 13, ReturnCode.UnknownObject, "No such object", sink); return; }
        var view = ViewFor(r.ViewId);
        var previous = view.Owner;
        Broadcast(new OwnershipRequested { Seq = ++_seq, ViewId = r.ViewId, Requester = actor.Number, Owner = previous }, sink);
        if (previous == actor.Number) return;
        view.Owner = actor.Number;
        Broadcast(new OwnershipTransferred { Seq = ++_seq, ViewId = r.ViewId, NewOwner = actor.Number, PreviousOwner = previous, Sender = actor.Number }, sink);
    }

    private void TransferOwnership(Actor actor, TransferOwnership t, IRoomSink sink)
    {
        const int op = 14;
        if (!ViewExists(t.ViewId)) { Refuse(actor.Session, op, ReturnCode.UnknownObject, "No such object", sink); return; }
        // The new owner needs a seat, active or not.
        if (_actors.All(a => a.Number != t.ActorNumber)) { Refuse(actor.Session, op, ReturnCode.InvalidArgument, "No such player", sink); return; }
        var view = ViewFor(t.ViewId);
        var previous = view.Owner;
        // Nothing changes, so nothing is sent and no number is used.
        if (previous == t.ActorNumber) return;
        view.Owner = t.ActorNumber;
        Broadcast(new OwnershipTransferred { Seq = ++_seq, ViewId = t.ViewId, NewOwner = t.ActorNumber, PreviousOwner = previous, Sender = actor.Number }, sink);
    }

    private void LoadScene(Actor actor, LoadScene l, IRoomSink sink)
    {
        const int op = 15;
        if (actor.Number != _host) { Refuse(actor.Session, op, ReturnCode.NotHost, "Only the host may load a scene for the room", sink); return; }
        // Index -1 needs a name, and any lower index is bad. So -1 with a null name fails, while 3
        // with a null name passes, because comparing a null length gives false.
        if (l.SceneIndex < -1 || l.SceneIndex == -1 && string.IsNullOrEmpty(l.SceneName) || l.SceneName?.Length > _limits.MaxNameLength)
        {
            Refuse(actor.Session, op, ReturnCode.InvalidArgument, "Bad scene", sink);
            return;
        }
        // Kept so that the snapshot can tell later joiners the current scene.
        _sceneIndex = l.SceneIndex;
        _sceneName = l.SceneName;
        Broadcast(new SceneChanged { Seq = ++_seq, SceneIndex = l.SceneIndex, SceneName = l.SceneName }, sink);
    }

    /// <summary>Keeps <paramref name="frame"/> in the room cache, or refuses when the cache would pass its count or byte budget.</summary>
    private bool TryCache(Actor actor, int op, RoomFrame frame, IRoomSink sink)
    {
        var bytes = EncodedSize.Of(frame) + sizeof(long);   // room for the sequence number it is stamped with next
        if (_cache.Count < _limits.MaxCachedMessages && _cacheBytes + bytes <= _limits.MaxCachedBytes)
        {
            // The cache holds the same object the caller stamps afterwards, so the sequence number
            // shows up in the cached frame too.
            _cache.Add(frame);
            _cacheBytes += bytes;
            return true;
        }
        Refuse(actor.Session, op, ReturnCode.CacheFull, "Room cache is full", sink);
        return false;
    }

    /// <summary>
    /// Ids from 1 to the maximum count as existing without a record; higher ones exist only while
    /// _views holds them.
    /// </summary>
    private bool ViewExists(int viewId) => viewId is > 0 and <= ProtocolInfo.MaxRoomObjectViewId || _views.ContainsKey(viewId);

    /// <summary>
    /// Adds a record with owner 0 and creator 0 when a room object is first used. Call it only
    /// after ViewExists, or an unknown id would become a real view.
    /// </summary>
    private ViewState ViewFor(int viewId)
    {
        if (!_views.TryGetValue(viewId, out var view)) _views[viewId] = view = new ViewState();
        return view;
    }
}
