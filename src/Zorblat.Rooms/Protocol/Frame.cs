using MessagePack;

namespace Zorblat.Rooms.Protocol;

/// <summary>One protocol message. On the wire: a two-element array [type code, body array]; see docs/room-protocol.md.</summary>
[Union(0, typeof(Hello))]
[Union(1, typeof(SetNickname))]
[Union(2, typeof(JoinLobby))]
[Union(3, typeof(LeaveLobby))]
[Union(4, typeof(CreateRoom))]
[Union(5, typeof(JoinRoom))]
[Union(6, typeof(LeaveRoom))]
[Union(7, typeof(SetRoomProperties))]
[Union(8, typeof(SetPlayerProperties))]
[Union(9, typeof(SetRoomFlags))]
[Union(10, typeof(RaiseEvent))]
[Union(11, typeof(CallRpc))]
[Union(12, typeof(Instantiate))]
[Union(13, typeof(RequestOwnership))]
[Union(14, typeof(TransferOwnership))]
[Union(15, typeof(LoadScene))]
[Union(16, typeof(TicketJoin))]
[Union(64, typeof(Welcome))]
[Union(65, typeof(Refused))]
[Union(66, typeof(LobbyJoined))]
[Union(67, typeof(LobbyLeft))]
[Union(68, typeof(RoomListUpdate))]
[Union(69, typeof(RoomJoined))]
[Union(70, typeof(RoomLeft))]
[Union(71, typeof(PlayerEntered))]
[Union(72, typeof(PlayerLeft))]
[Union(73, typeof(HostChanged))]
[Union(74, typeof(RoomPropertiesChanged))]
[Union(75, typeof(PlayerPropertiesChanged))]
[Union(76, typeof(RoomFlagsChanged))]
[Union(77, typeof(EventRaised))]
[Union(78, typeof(RpcCalled))]
[Union(79, typeof(ObjectCreated))]
[Union(80, typeof(OwnershipRequested))]
[Union(81, typeof(OwnershipTransferred))]
[Union(82, typeof(SceneChanged))]
[Union(83, typeof(NicknameChanged))]
[Union(84, typeof(Goodbye))]
[Union(85, typeof(Redirect))]
public abstract class Frame
{
}

/// <summary>A server message that belongs to a room's ordered stream; <see cref="Seq"/> is the room sequence number.</summary>
public abstract class RoomFrame : Frame
{
    /// <summary>Room sequence number: strictly increasing per room; cached messages keep the number they were sent with.</summary>
    [Key(0)] public long Seq { get; set; }
}

/// <summary>Protocol constants shared by both ends.</summary>
public static class ProtocolInfo
{
    /// <summary>The protocol version this build speaks: 2 adds the cluster's <see cref="Redirect"/> and <see cref="TicketJoin"/>.</summary>
    public const int Version = 2;

    /// <summary>The oldest version a server accepts in <see cref="Hello"/>; such a client is refused a room held by another node, since it cannot follow a redirect.</summary>
    public const int MinVersion = 1;

    /// <summary>Room objects (known to every client from its scene) use view ids 1 to this value; the server gives out higher ids to created objects.</summary>
    public const int MaxRoomObjectViewId = 999;

    /// <summary>Reserved player property: the player number, written only by the server.</summary>
    public const string PlayerNumberKey = "#num";

    /// <summary>Reserved player property: the team code (1 = "A", 2 = "B"), written by any client.</summary>
    public const string TeamKey = "#team";

    /// <summary>WebSocket path of the TCP transport on the server's HTTP port.</summary>
    public const string WebSocketPath = "/rooms";

    /// <summary>Connection key the UDP transport expects in its connect request.</summary>
    public const string UdpConnectionKey = "zorblat-rooms-1";
}
