using System.Numerics;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Client;

public sealed partial class RoomClient
{
    /// <summary>Connected and ready for matchmaking: after connecting, and again after leaving a room.</summary>
    public event Action? ConnectedAndReady;
    /// <summary>The connection ended (or could not be opened), with the reason and a message.</summary>
    public event Action<DisconnectReason, string>? Disconnected;
    /// <summary>Entered a lobby.</summary>
    public event Action? JoinedLobby;
    /// <summary>Left the lobby.</summary>
    public event Action? LeftLobby;
    /// <summary>Changed rooms of the lobby (all rooms right after joining it); a gone room comes with 0 players.</summary>
    public event Action<IReadOnlyList<RoomListing>>? RoomListUpdated;
    /// <summary>This client created the room it is now in (raised just before <see cref="JoinedRoom"/>).</summary>
    public event Action? CreatedRoom;
    /// <summary>The client is in a room; cached messages of the room follow.</summary>
    public event Action? JoinedRoom;
    /// <summary>Creating a room was refused, with return code and message.</summary>
    public event Action<short, string>? CreateRoomFailed;
    /// <summary>Joining (or rejoining) a room was refused, with return code (e.g. 32765 room full) and message.</summary>
    public event Action<short, string>? JoinRoomFailed;
    /// <summary>Any other operation was refused: frame type code, return code, message.</summary>
    public event Action<int, ReturnCode, string>? OperationRefused;
    /// <summary>The client left its room (or was taken out of it).</summary>
    public event Action? LeftRoom;
    /// <summary>Another player joined the room, or came back to an inactive seat.</summary>
    public event Action<Player>? PlayerEntered;
    /// <summary>A player dropped out (true: became inactive, seat kept) or is gone for good (false). The host has already moved when this arrives.</summary>
    public event Action<Player, bool>? PlayerLeft;
    /// <summary>The host moved to this player.</summary>
    public event Action<Player>? HostSwitched;
    /// <summary>Room properties changed; the changed keys with their new values (null: removed).</summary>
    public event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesChanged;
    /// <summary>A player's properties changed; the changed keys with their new values.</summary>
    public event Action<Player, IReadOnlyDictionary<string, object?>>? PlayerPropertiesChanged;
    /// <summary>The room's open flag, visible flag or player time-to-live changed.</summary>
    public event Action? RoomFlagsChanged;
    /// <summary>An event arrived (cached ones too, in send order, right after joining).</summary>
    public event Action<EventData>? EventReceived;
    /// <summary>A remote call arrived.</summary>
    public event Action<RpcCall>? RpcReceived;
    /// <summary>A player created a networked object.</summary>
    public event Action<NetworkView>? ObjectCreated;
    /// <summary>A created object is gone (its creator left the room for good).</summary>
    public event Action<NetworkView>? ObjectDestroyed;
    /// <summary>A player asked for ownership of an object: the view and the requester.</summary>
    public event Action<NetworkView, Player?>? OwnershipRequested;
    /// <summary>Ownership of an object passed to another player: the view (with its new owner) and the previous owner.</summary>
    public event Action<NetworkView, Player?>? OwnershipTransferred;
    /// <summary>Load this scene (build index, or −1 and a name): raised with scene sync on when the host sets one, on joining a room that has one, and on the host itself.</summary>
    public event Action<int, string?>? SceneLoadRequested;
    /// <summary>Player numbers changed: a player arrived, came back or left for good (and on joining).</summary>
    public event Action? PlayerNumberingChanged;

    private void Deliver(in Inbound item)
    {
        try
        {
            if (item.Closed) OnClosed(item.Reason, item.Message);
            else Apply(item.Frame!);
        }
        catch (Exception ex)
        {
            Log?.Invoke($"room client: a report handler failed: {ex}");
        }
    }

    private void OnClosed(DisconnectReason reason, string message)
    {
        var hadRoom = CurrentRoom is not null;
        CurrentRoom = null;
        InLobby = false;
        State = ClientState.Disconnected;
        _transport = null;
        _listener = null;
        DropCreatedViews(raise: false);
        Log?.Invoke($"room client: disconnected ({reason}: {message})");
        if (hadRoom) LeftRoom?.Invoke();
        Disconnected?.Invoke(reason, message);
    }

    private void Apply(Frame frame)
    {
        switch (frame)
        {
            case Welcome w:
                RegionName = w.Region;
                UserId = w.UserId;
                State = ClientState.Ready;
                if (_nickname != _helloNickname) Send(new SetNickname { Nickname = _nickname });
                if (_ticketJoin is { } ticket)
                {
                    _ticketJoin = null;
                    State = ClientState.Joining;
                    Send(ticket);
                }
                else if (_rejoinOnWelcome && _lastRoomName is not null)
                {
                    _rejoinOnWelcome = false;
                    State = ClientState.Joining;
                    SendJoin(_lastRoomName, _lastSecret);
                }
                else ConnectedAndReady?.Invoke();
                break;
            case Goodbye g:
                Log?.Invoke($"room client: server closes the connection: {g.Reason}");
                break;
            case Refused r: OnRefused(r); break;
            case Redirect r: FollowRedirect(r); break;
            case LobbyJoined: InLobby = true; JoinedLobby?.Invoke(); break;
            case LobbyLeft: InLobby = false; LeftLobby?.Invoke(); break;
            case RoomListUpdate u: RoomListUpdated?.Invoke(u.Rooms); break;
            case RoomJoined j: OnRoomJoined(j); break;
            case RoomLeft: OnRoomLeft(); break;
            default:
                if (CurrentRoom is { } room) ApplyInRoom(room, frame);
                break;
        }
    }

    private void OnRefused(Refused r)
    {
        Log?.Invoke($"room client: operation {r.Operation} refused: {r.Code} {r.Message}");
        switch (r.Operation)
        {
            case 4:
                if (State == ClientState.Joining) State = ClientState.Ready;
                CreateRoomFailed?.Invoke((short)r.Code, r.Message);
                break;
            case 5 or 16:
                if (State == ClientState.Joining) State = ClientState.Ready;
                JoinRoomFailed?.Invoke((short)r.Code, r.Message);
                break;
            default:
                if (r.Operation == 6 && State == ClientState.Leaving) State = ClientState.Ready;
                OperationRefused?.Invoke(r.Operation, r.Code, r.Message);
                break;
        }
    }

    private void OnRoomJoined(RoomJoined j)
    {
        DropCreatedViews(raise: false);
        var room = new Room(j.Name, j.ActorNumber)
        {
            MaxPlayers = j.Options.MaxPlayers, IsOpen = j.Options.IsOpen, IsVisible = j.Options.IsVisible, PlayerTtlMs = j.Options.PlayerTtlMs,
            EmptyRoomTtlMs = j.Options.EmptyRoomTtlMs, Lobby = j.Options.Lobby, HostActorNumber = j.Host, SceneIndex = j.SceneIndex, SceneName = j.SceneName,
            JoinedAtSeq = j.Seq,
        };
        foreach (var (k, v) in j.Properties) if (v is not null) room.PropertyTable[k] = v;
        foreach (var a in j.Actors) room.PlayerTable[a.ActorNumber] = new Player(room, a);
        foreach (var view in _views.Values) view.OwnerActorNumber = 0;
        foreach (var v in j.Views)
            if (v.ViewId <= ProtocolInfo.MaxRoomObjectViewId) ViewFor(v.ViewId).OwnerActorNumber = v.Owner;
            else _pendingOwners[v.ViewId] = v.Owner;
        _snapshotSeq = j.Seq;
        CurrentRoom = room;
        State = ClientState.InRoom;
        _lastRoomName = j.Name;
        _lastSecret = j.Secret;
        if (j.Created) CreatedRoom?.Invoke();
        JoinedRoom?.Invoke();
        PlayerNumberingChanged?.Invoke();
        if (AutomaticallySyncScene && (j.SceneIndex >= 0 || j.SceneName is not null)) SceneLoadRequested?.Invoke(j.SceneIndex, j.SceneName);
    }

    private readonly Dictionary<int, int> _pendingOwners = [];
    // Objects older than the snapshot take their owner from it: one it does not list has none.
    private long _snapshotSeq;

    private void OnRoomLeft()
    {
        if (CurrentRoom is null) return;
        CurrentRoom = null;
        DropCreatedViews(raise: false);
        State = ClientState.Ready;
        LeftRoom?.Invoke();
        ConnectedAndReady?.Invoke();
    }

    private void DropCreatedViews(bool raise)
    {
        _pendingOwners.Clear();
        foreach (var id in _views.Keys.Where(id => id > ProtocolInfo.MaxRoomObjectViewId).ToList())
        {
            var view = _views[id];
            _views.Remove(id);
            if (raise) ObjectDestroyed?.Invoke(view);
        }
    }

    private void ApplyInRoom(Room room, Frame frame)
    {
        switch (frame)
        {
            case PlayerEntered e:
                if (room.PlayerTable.TryGetValue(e.Actor.ActorNumber, out var back)) back.Update(e.Actor);
                else room.PlayerTable[e.Actor.ActorNumber] = back = new Player(room, e.Actor);
                PlayerEntered?.Invoke(back);
                PlayerNumberingChanged?.Invoke();
                break;
            case PlayerLeft l when room.GetPlayer(l.ActorNumber) is { } p:
                p.IsActive = false;
                if (l.BecameInactive)
                {
                    PlayerLeft?.Invoke(p, true);
                    break;
                }
                room.PlayerTable.Remove(l.ActorNumber);
                foreach (var view in _views.Values.Where(v => v.CreatorActorNumber == l.ActorNumber).ToList())
                {
                    _views.Remove(view.ViewId);
                    ObjectDestroyed?.Invoke(view);
                }
                foreach (var view in _views.Values) if (view.OwnerActorNumber == l.ActorNumber) view.OwnerActorNumber = 0;
                PlayerLeft?.Invoke(p, false);
                if (p.Team is { } team) Teams.ReportChange(p, team, null);
                PlayerNumberingChanged?.Invoke();
                break;
            case HostChanged h:
                room.HostActorNumber = h.ActorNumber;
                if (room.GetPlayer(h.ActorNumber) is { } host) HostSwitched?.Invoke(host);
                break;
            case Protocol.RoomPropertiesChanged c:
                foreach (var (k, v) in c.Properties) if (v is null) room.PropertyTable.Remove(k); else room.PropertyTable[k] = v;
                RoomPropertiesChanged?.Invoke(c.Properties);
                break;
            case Protocol.PlayerPropertiesChanged c when room.GetPlayer(c.ActorNumber) is { } p:
                var before = p.Team;
                foreach (var (k, v) in c.Properties) if (v is null) p.PropertyTable.Remove(k); else p.PropertyTable[k] = v;
                PlayerPropertiesChanged?.Invoke(p, c.Properties);
                Teams.ReportChange(p, before, p.Team);
                break;
            case Protocol.RoomFlagsChanged f:
                room.IsOpen = f.IsOpen;
                room.IsVisible = f.IsVisible;
                room.PlayerTtlMs = f.PlayerTtlMs;
                RoomFlagsChanged?.Invoke();
                break;
            case EventRaised e:
                EventReceived?.Invoke(new EventData(e.Code, e.Content, e.Sender, e.Seq));
                break;
            case RpcCalled r:
                RpcReceived?.Invoke(new RpcCall(r.ViewId, _views.GetValueOrDefault(r.ViewId), r.Method, r.Args, r.Sender, r.Seq));
                break;
            case Protocol.ObjectCreated o:
                var created = new NetworkView(this, o.ViewId, o.Creator, o.Prefab)
                {
                    Position = o.Position.Length == 3 ? new Vector3(o.Position[0], o.Position[1], o.Position[2]) : Vector3.Zero,
                    Rotation = o.Rotation.Length == 4 ? new Quaternion(o.Rotation[0], o.Rotation[1], o.Rotation[2], o.Rotation[3]) : Quaternion.Identity,
                    Data = o.Data,
                    OwnerActorNumber = _pendingOwners.Remove(o.ViewId, out var owner) ? owner : o.Seq <= _snapshotSeq ? 0 : o.Creator,
                };
                _views[o.ViewId] = created;
                ObjectCreated?.Invoke(created);
                break;
            case Protocol.OwnershipRequested q:
                var requested = _views.GetValueOrDefault(q.ViewId) ?? (q.ViewId <= ProtocolInfo.MaxRoomObjectViewId ? ViewFor(q.ViewId) : null);
                if (requested is not null) OwnershipRequested?.Invoke(requested, room.GetPlayer(q.Requester));
                break;
            case Protocol.OwnershipTransferred t:
                var moved = _views.GetValueOrDefault(t.ViewId) ?? (t.ViewId <= ProtocolInfo.MaxRoomObjectViewId ? ViewFor(t.ViewId) : null);
                if (moved is null) break;
                moved.OwnerActorNumber = t.NewOwner;
                OwnershipTransferred?.Invoke(moved, room.GetPlayer(t.PreviousOwner));
                break;
            case SceneChanged s:
                room.SceneIndex = s.SceneIndex;
                room.SceneName = s.SceneName;
                if (AutomaticallySyncScene || IsHost) SceneLoadRequested?.Invoke(s.SceneIndex, s.SceneName);
                break;
            case NicknameChanged n when room.GetPlayer(n.ActorNumber) is { } p:
                p.Nickname = n.Nickname;
                break;
        }
    }
}
