using MessagePack;

namespace Zorblat.Rooms.Protocol;

/// <summary>First frame of every connection: versioned handshake; answered by <see cref="Welcome"/> or <see cref="Goodbye"/>.</summary>
[MessagePackObject]
public sealed class Hello : Frame
{
    /// <summary>From <see cref="ProtocolInfo.MinVersion"/> to <see cref="ProtocolInfo.Version"/>.</summary>
    [Key(0)] public int ProtocolVersion { get; set; }
    /// <summary>The application's version string (informational; the game gates versions itself).</summary>
    [Key(1)] public string AppVersion { get; set; } = "";
    /// <summary>Stable user id for expected-user slots; empty lets the server choose one.</summary>
    [Key(2)] public string UserId { get; set; } = "";
    /// <summary>Nickname shown to other players.</summary>
    [Key(3)] public string Nickname { get; set; } = "";
}

/// <summary>Changes the nickname; in a room every player is told with <see cref="NicknameChanged"/>.</summary>
[MessagePackObject]
public sealed class SetNickname : Frame
{
    /// <summary>The new nickname.</summary>
    [Key(0)] public string Nickname { get; set; } = "";
}

/// <summary>Enters a lobby; the server answers <see cref="LobbyJoined"/> and then sends room list updates.</summary>
[MessagePackObject]
public sealed class JoinLobby : Frame
{
    /// <summary>Lobby name; empty is the default lobby.</summary>
    [Key(0)] public string Lobby { get; set; } = "";
}

/// <summary>Leaves the lobby; answered by <see cref="LobbyLeft"/>.</summary>
[MessagePackObject]
public sealed class LeaveLobby : Frame
{
}

/// <summary>Room creation options.</summary>
[MessagePackObject]
public sealed class RoomOptionsData
{
    /// <summary>Listed in its lobby.</summary>
    [Key(0)] public bool IsVisible { get; set; } = true;
    /// <summary>Open for joining.</summary>
    [Key(1)] public bool IsOpen { get; set; } = true;
    /// <summary>Seat limit (active + inactive + expected users); 0 means no limit.</summary>
    [Key(2)] public byte MaxPlayers { get; set; }
    /// <summary>How long a dropped player keeps an inactive seat, in ms; 0 removes at once, −1 keeps it for the room's life.</summary>
    [Key(3)] public int PlayerTtlMs { get; set; }
    /// <summary>How long a room without active players survives, in ms.</summary>
    [Key(4)] public int EmptyRoomTtlMs { get; set; }
    /// <summary>Lobby the room is listed in; empty is the default lobby.</summary>
    [Key(5)] public string Lobby { get; set; } = "";
    /// <summary>User ids whose seats are held for them; null for none.</summary>
    [Key(6)] public string[]? ExpectedUsers { get; set; }
    /// <summary>Initial room properties; null for none.</summary>
    [Key(7)] public Dictionary<string, object?>? Properties { get; set; }
}

/// <summary>Creates a room and joins it as its first player (and host); answered by <see cref="RoomJoined"/> or <see cref="Refused"/>.</summary>
[MessagePackObject]
public sealed class CreateRoom : Frame
{
    /// <summary>Room name (case-sensitive).</summary>
    [Key(0)] public string Name { get; set; } = "";
    /// <summary>Options.</summary>
    [Key(1)] public RoomOptionsData Options { get; set; } = new();
}

/// <summary>Joins a room by name, or takes back a kept seat when <see cref="RejoinSecret"/> is given.</summary>
[MessagePackObject]
public sealed class JoinRoom : Frame
{
    /// <summary>Room name (case-sensitive).</summary>
    [Key(0)] public string Name { get; set; } = "";
    /// <summary>Secret received in <see cref="RoomJoined.Secret"/>; null for a fresh join.</summary>
    [Key(1)] public string? RejoinSecret { get; set; }
}

/// <summary>Leaves the current room; answered by <see cref="RoomLeft"/>.</summary>
[MessagePackObject]
public sealed class LeaveRoom : Frame
{
    /// <summary>Keep the seat as an inactive player (only when the room's player time-to-live is not 0).</summary>
    [Key(0)] public bool AsInactive { get; set; }
}

/// <summary>Sets room properties; a null value removes the key. All keys change or none.</summary>
[MessagePackObject]
public sealed class SetRoomProperties : Frame
{
    /// <summary>Keys and new values.</summary>
    [Key(0)] public Dictionary<string, object?> Properties { get; set; } = new();
    /// <summary>Optional expected current values (null value = key must be absent); on mismatch nothing changes.</summary>
    [Key(1)] public Dictionary<string, object?>? Expected { get; set; }
}

/// <summary>Sets properties of any player in the room; a null value removes the key.</summary>
[MessagePackObject]
public sealed class SetPlayerProperties : Frame
{
    /// <summary>Actor number of the player whose properties change.</summary>
    [Key(0)] public int ActorNumber { get; set; }
    /// <summary>Keys and new values.</summary>
    [Key(1)] public Dictionary<string, object?> Properties { get; set; } = new();
    /// <summary>Optional expected current values, as for room properties.</summary>
    [Key(2)] public Dictionary<string, object?>? Expected { get; set; }
}

/// <summary>Changes room flags; null fields stay as they are. Open and visible are for the host only.</summary>
[MessagePackObject]
public sealed class SetRoomFlags : Frame
{
    /// <summary>New open flag, or null.</summary>
    [Key(0)] public bool? IsOpen { get; set; }
    /// <summary>New visible flag, or null.</summary>
    [Key(1)] public bool? IsVisible { get; set; }
    /// <summary>New player time-to-live in ms (−1 unlimited), or null.</summary>
    [Key(2)] public int? PlayerTtlMs { get; set; }
}

/// <summary>Broadcasts an event with a one-byte code.</summary>
[MessagePackObject]
public sealed class RaiseEvent : Frame
{
    /// <summary>Event code.</summary>
    [Key(0)] public byte Code { get; set; }
    /// <summary>Content: any value the value encoding carries.</summary>
    [Key(1)] public object? Content { get; set; }
    /// <summary>Receivers.</summary>
    [Key(2)] public Receivers Receivers { get; set; }
    /// <summary>Keep the event in the room cache (global: it outlives its sender) and replay it to later joiners.</summary>
    [Key(3)] public bool AddToRoomCache { get; set; }
}

/// <summary>Calls a method by name on a networked object on other clients.</summary>
[MessagePackObject]
public sealed class CallRpc : Frame
{
    /// <summary>View id of the networked object.</summary>
    [Key(0)] public int ViewId { get; set; }
    /// <summary>Method name.</summary>
    [Key(1)] public string Method { get; set; } = "";
    /// <summary>Arguments.</summary>
    [Key(2)] public object?[] Args { get; set; } = [];
    /// <summary>Target group.</summary>
    [Key(3)] public RpcTarget Target { get; set; }
}

/// <summary>Creates a networked object owned by the sender on every client; the server picks its view id.</summary>
[MessagePackObject]
public sealed class Instantiate : Frame
{
    /// <summary>Template (prefab) name the clients create it from.</summary>
    [Key(0)] public string Prefab { get; set; } = "";
    /// <summary>Position x, y, z.</summary>
    [Key(1)] public float[] Position { get; set; } = [0, 0, 0];
    /// <summary>Rotation quaternion x, y, z, w.</summary>
    [Key(2)] public float[] Rotation { get; set; } = [0, 0, 0, 1];
    /// <summary>Interest group.</summary>
    [Key(3)] public byte Group { get; set; }
    /// <summary>Instantiation data, or null.</summary>
    [Key(4)] public object?[]? Data { get; set; }
}

/// <summary>Takes ownership of a networked object (takeover: granted at once).</summary>
[MessagePackObject]
public sealed class RequestOwnership : Frame
{
    /// <summary>View id.</summary>
    [Key(0)] public int ViewId { get; set; }
}

/// <summary>Gives ownership of a networked object to a player.</summary>
[MessagePackObject]
public sealed class TransferOwnership : Frame
{
    /// <summary>View id.</summary>
    [Key(0)] public int ViewId { get; set; }
    /// <summary>Actor number of the new owner.</summary>
    [Key(1)] public int ActorNumber { get; set; }
}

/// <summary>Host only: sets the room's scene; clients with scene sync on load it.</summary>
[MessagePackObject]
public sealed class LoadScene : Frame
{
    /// <summary>Build index, or −1 when the scene is named.</summary>
    [Key(0)] public int SceneIndex { get; set; } = -1;
    /// <summary>Scene name, or null when the scene is given by index.</summary>
    [Key(1)] public string? SceneName { get; set; }
}

/// <summary>Joins a room with the ticket of a <see cref="Redirect"/>: sent to the node the redirect named, right after its <see cref="Welcome"/>.
/// Answered like <see cref="JoinRoom"/>; a ticket that is forged, used, expired or for another room or player is refused.</summary>
[MessagePackObject]
public sealed class TicketJoin : Frame
{
    /// <summary>Room name, as in the redirect.</summary>
    [Key(0)] public string Name { get; set; } = "";
    /// <summary>The redirect's ticket.</summary>
    [Key(1)] public string Ticket { get; set; } = "";
    /// <summary>Seat secret for a rejoin; null for a fresh join.</summary>
    [Key(2)] public string? RejoinSecret { get; set; }
}
