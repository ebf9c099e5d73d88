using System.Numerics;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Client;

public sealed partial class RoomClient
{
    private readonly Dictionary<int, NetworkView> _views = [];

    /// <summary>Enters a lobby (empty name: the default lobby); <see cref="JoinedLobby"/> and a full <see cref="RoomListUpdated"/> follow. False when not connected.</summary>
    public bool JoinLobby(string lobby = "") => Send(new JoinLobby { Lobby = lobby });

    /// <summary>Leaves the lobby; false when not connected.</summary>
    public bool LeaveLobby() => Send(new LeaveLobby());

    /// <summary>Creates a room and joins it as host; <see cref="CreatedRoom"/> and <see cref="JoinedRoom"/> follow, or <see cref="CreateRoomFailed"/>. False when not ready for matchmaking.</summary>
    public bool CreateRoom(string name, RoomOptions options)
    {
        if (State != ClientState.Ready) return false;
        State = ClientState.Joining;
        return Send(new CreateRoom
        {
            Name = name,
            Options = new RoomOptionsData
            {
                IsVisible = options.IsVisible, IsOpen = options.IsOpen, MaxPlayers = options.MaxPlayers, PlayerTtlMs = options.PlayerTtlMs,
                EmptyRoomTtlMs = options.EmptyRoomTtlMs, Lobby = options.Lobby, ExpectedUsers = options.ExpectedUsers, Properties = options.Properties,
            },
        });
    }

    /// <summary>Joins a room by its exact (case-sensitive) name; <see cref="JoinedRoom"/> or <see cref="JoinRoomFailed"/> follows. False when not ready for matchmaking.</summary>
    public bool JoinRoom(string name)
    {
        if (State != ClientState.Ready) return false;
        State = ClientState.Joining;
        return SendJoin(name, null);
    }

    /// <summary>Leaves the current room, keeping the seat as inactive when asked and the room allows; <see cref="LeftRoom"/> follows. False when in no room.</summary>
    public bool LeaveRoom(bool becomeInactive = false)
    {
        if (!SendInRoom(new LeaveRoom { AsInactive = becomeInactive })) return false;
        State = ClientState.Leaving;
        return true;
    }

    /// <summary>Sets room properties (null removes a key); with <paramref name="expected"/> the server changes nothing unless the current values match. Applied when the change report arrives.</summary>
    public bool SetRoomProperties(Dictionary<string, object?> properties, Dictionary<string, object?>? expected = null) =>
        SendInRoom(new SetRoomProperties { Properties = properties, Expected = expected });

    /// <summary>Sets any player's properties (null removes a key); applied when the change report arrives.</summary>
    public bool SetPlayerProperties(Player player, Dictionary<string, object?> properties, Dictionary<string, object?>? expected = null) =>
        SendInRoom(new SetPlayerProperties { ActorNumber = player.ActorNumber, Properties = properties, Expected = expected });

    /// <summary>Host only: opens or closes the room for joining.</summary>
    public bool SetRoomOpen(bool open) => SendInRoom(new SetRoomFlags { IsOpen = open });

    /// <summary>Host only: shows or hides the room in its lobby.</summary>
    public bool SetRoomVisible(bool visible) => SendInRoom(new SetRoomFlags { IsVisible = visible });

    /// <summary>Changes the inactive-seat time-to-live of the current room, in ms (−1 unlimited); any player may.</summary>
    public bool SetPlayerTtl(int playerTtlMs) => SendInRoom(new SetRoomFlags { PlayerTtlMs = playerTtlMs });

    /// <summary>Raises an event (content: null, int, float, string, string[], object[] …); with <paramref name="cacheInRoom"/> the room keeps it for later joiners. Reliable; the sender gets its own copy back when the receivers are all.</summary>
    public bool RaiseEvent(byte code, object? content, Receivers receivers = Receivers.All, bool cacheInRoom = false) =>
        SendInRoom(new RaiseEvent { Code = code, Content = content, Receivers = receivers, AddToRoomCache = cacheInRoom });

    /// <summary>Calls a method by name on a networked object on the target clients, relayed by the server; arguments: string, int, float (a lone null means none).</summary>
    public bool Rpc(int viewId, string method, RpcTarget target, params object?[]? args) =>
        SendInRoom(new CallRpc { ViewId = viewId, Method = method, Target = target, Args = args ?? [] });

    /// <summary>Creates a networked object owned by the local player on every client; <see cref="ObjectCreated"/> follows everywhere, here too.</summary>
    public bool Instantiate(string prefab, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null) =>
        SendInRoom(new Instantiate
        {
            Prefab = prefab, Position = [position.X, position.Y, position.Z], Rotation = [rotation.X, rotation.Y, rotation.Z, rotation.W], Group = group, Data = data,
        });

    /// <summary>Takes ownership of an object (granted at once); the request and transfer reports follow on every client.</summary>
    public bool RequestOwnership(int viewId) => SendInRoom(new RequestOwnership { ViewId = viewId });

    /// <summary>Gives ownership of an object to a player; the transfer report follows on every client.</summary>
    public bool TransferOwnership(int viewId, int actorNumber) => SendInRoom(new TransferOwnership { ViewId = viewId, ActorNumber = actorNumber });

    /// <summary>Host only: sets the room's scene by build index; every client with scene sync on is told to load it. False when not the host.</summary>
    public bool LoadScene(int buildIndex) => IsHost && SendInRoom(new LoadScene { SceneIndex = buildIndex });

    /// <summary>Host only: sets the room's scene by name.</summary>
    public bool LoadScene(string sceneName) => IsHost && SendInRoom(new LoadScene { SceneIndex = -1, SceneName = sceneName });

    /// <summary>The room object with this view id (1–999), registered on first use; it keeps its ownership across joins.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The id is outside 1–999.</exception>
    public NetworkView GetRoomObject(int viewId)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(viewId);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(viewId, ProtocolInfo.MaxRoomObjectViewId);
        return ViewFor(viewId);
    }

    /// <summary>The networked object with this view id, or false.</summary>
    public bool TryGetView(int viewId, out NetworkView view) => _views.TryGetValue(viewId, out view!);

    private NetworkView ViewFor(int viewId)
    {
        if (!_views.TryGetValue(viewId, out var view)) _views[viewId] = view = new NetworkView(this, viewId, 0, null);
        return view;
    }
}
