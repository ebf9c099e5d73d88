using MessagePack;

namespace Zorblat.Rooms.Protocol;

/// <summary>Handshake accepted: the client is connected and ready for matchmaking.</summary>
[MessagePackObject]
public sealed class Welcome : Frame
{
    /// <summary>The server's protocol version.</summary>
    [Key(0)] public int ProtocolVersion { get; set; }
    /// <summary>The user id in force (the client's, or one the server chose).</summary>
    [Key(1)] public string UserId { get; set; } = "";
    /// <summary>Region name of this server.</summary>
    [Key(2)] public string Region { get; set; } = "";
}

/// <summary>An operation was refused; nothing changed.</summary>
[MessagePackObject]
public sealed class Refused : Frame
{
    /// <summary>Type code of the refused frame (for example 4 for <see cref="CreateRoom"/>, 5 for <see cref="JoinRoom"/>).</summary>
    [Key(0)] public int Operation { get; set; }
    /// <summary>Refusal code.</summary>
    [Key(1)] public ReturnCode Code { get; set; }
    /// <summary>Human-readable reason.</summary>
    [Key(2)] public string Message { get; set; } = "";
}

/// <summary>The client is in a lobby; a full <see cref="RoomListUpdate"/> follows.</summary>
[MessagePackObject]
public sealed class LobbyJoined : Frame
{
    /// <summary>Lobby name; empty is the default lobby.</summary>
    [Key(0)] public string Lobby { get; set; } = "";
}

/// <summary>The client left its lobby.</summary>
[MessagePackObject]
public sealed class LobbyLeft : Frame
{
}

/// <summary>One room as listed in a lobby.</summary>
[MessagePackObject]
public sealed class RoomListing
{
    /// <summary>Room name.</summary>
    [Key(0)] public string Name { get; set; } = "";
    /// <summary>Seated players (active and inactive); 0 means the room is gone.</summary>
    [Key(1)] public int PlayerCount { get; set; }
    /// <summary>Seat limit; 0 means none.</summary>
    [Key(2)] public int MaxPlayers { get; set; }
    /// <summary>Open for joining.</summary>
    [Key(3)] public bool IsOpen { get; set; }
    /// <summary>Visible in the lobby; a room that turns hidden is sent once with false.</summary>
    [Key(4)] public bool IsVisible { get; set; }
}

/// <summary>Room list changes of the lobby: only the rooms that changed since the last update (all rooms after joining).</summary>
[MessagePackObject]
public sealed class RoomListUpdate : Frame
{
    /// <summary>Changed rooms.</summary>
    [Key(0)] public RoomListing[] Rooms { get; set; } = [];
}

/// <summary>A player seated in a room.</summary>
[MessagePackObject]
public sealed class ActorInfo
{
    /// <summary>Actor number: unique in the room, kept on rejoin, never reused.</summary>
    [Key(0)] public int ActorNumber { get; set; }
    /// <summary>Nickname.</summary>
    [Key(1)] public string Nickname { get; set; } = "";
    /// <summary>User id.</summary>
    [Key(2)] public string UserId { get; set; } = "";
    /// <summary>Whether the player is connected to the room (false: inactive, seat kept).</summary>
    [Key(3)] public bool IsActive { get; set; }
    /// <summary>Player properties, including the reserved "#num" and "#team".</summary>
    [Key(4)] public Dictionary<string, object?> Properties { get; set; } = new();
}

/// <summary>Ownership state of a networked object.</summary>
[MessagePackObject]
public sealed class ViewInfo
{
    /// <summary>View id.</summary>
    [Key(0)] public int ViewId { get; set; }
    /// <summary>Owner's actor number; 0 for none.</summary>
    [Key(1)] public int Owner { get; set; }
}

/// <summary>The client is in the room. Sent before the cached messages, which follow in their send order and before anything newer.</summary>
[MessagePackObject]
public sealed class RoomJoined : RoomFrame
{
    /// <summary>Room name.</summary>
    [Key(1)] public string Name { get; set; } = "";
    /// <summary>Whether this join created the room.</summary>
    [Key(2)] public bool Created { get; set; }
    /// <summary>Whether this join took back a kept seat.</summary>
    [Key(3)] public bool Rejoined { get; set; }
    /// <summary>The client's own actor number.</summary>
    [Key(4)] public int ActorNumber { get; set; }
    /// <summary>Secret that proves this seat in a later <see cref="JoinRoom"/>; keep it private.</summary>
    [Key(5)] public string Secret { get; set; } = "";
    /// <summary>Actor number of the host, 0 when no player is active.</summary>
    [Key(6)] public int Host { get; set; }
    /// <summary>Current options (flags, limits, lobby; properties are in <see cref="Properties"/>).</summary>
    [Key(7)] public RoomOptionsData Options { get; set; } = new();
    /// <summary>Room properties.</summary>
    [Key(8)] public Dictionary<string, object?> Properties { get; set; } = new();
    /// <summary>Every seated player, the client included, by actor number.</summary>
    [Key(9)] public ActorInfo[] Actors { get; set; } = [];
    /// <summary>Ownership of every networked object that has an owner.</summary>
    [Key(10)] public ViewInfo[] Views { get; set; } = [];
    /// <summary>The room's scene build index, −1 for none or a named scene.</summary>
    [Key(11)] public int SceneIndex { get; set; } = -1;
    /// <summary>The room's scene name, or null.</summary>
    [Key(12)] public string? SceneName { get; set; }
}

/// <summary>The client is no longer in a room (it left, its seat was taken back from another connection, or the room ended).</summary>
[MessagePackObject]
public sealed class RoomLeft : Frame
{
    /// <summary>Why.</summary>
    [Key(0)] public string Reason { get; set; } = "";
}

/// <summary>Another player joined, or took back an inactive seat.</summary>
[MessagePackObject]
public sealed class PlayerEntered : RoomFrame
{
    /// <summary>The player.</summary>
    [Key(1)] public ActorInfo Actor { get; set; } = new();
    /// <summary>True when an inactive seat became active again.</summary>
    [Key(2)] public bool Rejoined { get; set; }
}

/// <summary>A player dropped out (inactive, seat kept) or is gone for good.</summary>
[MessagePackObject]
public sealed class PlayerLeft : RoomFrame
{
    /// <summary>Actor number.</summary>
    [Key(1)] public int ActorNumber { get; set; }
    /// <summary>True: the player became inactive and may rejoin; false: the seat is gone, with its player number and created objects.</summary>
    [Key(2)] public bool BecameInactive { get; set; }
}

/// <summary>The host moved.</summary>
[MessagePackObject]
public sealed class HostChanged : RoomFrame
{
    /// <summary>Actor number of the new host; 0 when no player is active.</summary>
    [Key(1)] public int ActorNumber { get; set; }
}

/// <summary>Room properties changed.</summary>
[MessagePackObject]
public sealed class RoomPropertiesChanged : RoomFrame
{
    /// <summary>Actor number of the writer; 0 for the server.</summary>
    [Key(1)] public int Sender { get; set; }
    /// <summary>The changed keys with their new values (null: removed).</summary>
    [Key(2)] public Dictionary<string, object?> Properties { get; set; } = new();
}

/// <summary>A player's properties changed.</summary>
[MessagePackObject]
public sealed class PlayerPropertiesChanged : RoomFrame
{
    /// <summary>Actor number of the writer; 0 for the server.</summary>
    [Key(1)] public int Sender { get; set; }
    /// <summary>Actor number of the player whose properties changed.</summary>
    [Key(2)] public int ActorNumber { get; set; }
    /// <summary>The changed keys with their new values (null: removed).</summary>
    [Key(3)] public Dictionary<string, object?> Properties { get; set; } = new();
}

/// <summary>Room flags changed; carries all their current values.</summary>
[MessagePackObject]
public sealed class RoomFlagsChanged : RoomFrame
{
    /// <summary>Actor number of the writer.</summary>
    [Key(1)] public int Sender { get; set; }
    /// <summary>Open flag.</summary>
    [Key(2)] public bool IsOpen { get; set; }
    /// <summary>Visible flag.</summary>
    [Key(3)] public bool IsVisible { get; set; }
    /// <summary>Player time-to-live in ms.</summary>
    [Key(4)] public int PlayerTtlMs { get; set; }
}

/// <summary>An event from a player (also a cached one replayed at join).</summary>
[MessagePackObject]
public sealed class EventRaised : RoomFrame
{
    /// <summary>Sender's actor number.</summary>
    [Key(1)] public int Sender { get; set; }
    /// <summary>Event code.</summary>
    [Key(2)] public byte Code { get; set; }
    /// <summary>Content.</summary>
    [Key(3)] public object? Content { get; set; }
}

/// <summary>A remote call through a networked object (also a buffered one replayed at join).</summary>
[MessagePackObject]
public sealed class RpcCalled : RoomFrame
{
    /// <summary>Sender's actor number.</summary>
    [Key(1)] public int Sender { get; set; }
    /// <summary>View id.</summary>
    [Key(2)] public int ViewId { get; set; }
    /// <summary>Method name.</summary>
    [Key(3)] public string Method { get; set; } = "";
    /// <summary>Arguments.</summary>
    [Key(4)] public object?[] Args { get; set; } = [];
}

/// <summary>A player created a networked object (cached until its creator is gone for good).</summary>
[MessagePackObject]
public sealed class ObjectCreated : RoomFrame
{
    /// <summary>Creator's actor number (also the first owner).</summary>
    [Key(1)] public int Creator { get; set; }
    /// <summary>View id given by the server.</summary>
    [Key(2)] public int ViewId { get; set; }
    /// <summary>Template name.</summary>
    [Key(3)] public string Prefab { get; set; } = "";
    /// <summary>Position x, y, z.</summary>
    [Key(4)] public float[] Position { get; set; } = [];
    /// <summary>Rotation x, y, z, w.</summary>
    [Key(5)] public float[] Rotation { get; set; } = [];
    /// <summary>Interest group.</summary>
    [Key(6)] public byte Group { get; set; }
    /// <summary>Instantiation data.</summary>
    [Key(7)] public object?[]? Data { get; set; }
}

/// <summary>A player asked for ownership of an object; always followed by the transfer when the owner changes.</summary>
[MessagePackObject]
public sealed class OwnershipRequested : RoomFrame
{
    /// <summary>View id.</summary>
    [Key(1)] public int ViewId { get; set; }
    /// <summary>Requester's actor number.</summary>
    [Key(2)] public int Requester { get; set; }
    /// <summary>Owner at the time of the request; 0 for none.</summary>
    [Key(3)] public int Owner { get; set; }
}

/// <summary>Ownership of an object passed to another player.</summary>
[MessagePackObject]
public sealed class OwnershipTransferred : RoomFrame
{
    /// <summary>View id.</summary>
    [Key(1)] public int ViewId { get; set; }
    /// <summary>New owner's actor number.</summary>
    [Key(2)] public int NewOwner { get; set; }
    /// <summary>Previous owner's actor number; 0 for none.</summary>
    [Key(3)] public int PreviousOwner { get; set; }
    /// <summary>Actor number of the player who caused the change.</summary>
    [Key(4)] public int Sender { get; set; }
}

/// <summary>The host set the room's scene.</summary>
[MessagePackObject]
public sealed class SceneChanged : RoomFrame
{
    /// <summary>Build index, or −1 for a named scene.</summary>
    [Key(1)] public int SceneIndex { get; set; }
    /// <summary>Scene name, or null.</summary>
    [Key(2)] public string? SceneName { get; set; }
}

/// <summary>A player's nickname changed.</summary>
[MessagePackObject]
public sealed class NicknameChanged : RoomFrame
{
    /// <summary>Actor number.</summary>
    [Key(1)] public int ActorNumber { get; set; }
    /// <summary>New nickname.</summary>
    [Key(2)] public string Nickname { get; set; } = "";
}

/// <summary>The server is closing this connection; the reason follows.</summary>
[MessagePackObject]
public sealed class Goodbye : Frame
{
    /// <summary>Reason.</summary>
    [Key(0)] public string Reason { get; set; } = "";
}

/// <summary>The room asked for in <see cref="JoinRoom"/> lives on another node of the cluster: connect there and send <see cref="TicketJoin"/>.</summary>
[MessagePackObject]
public sealed class Redirect : Frame
{
    /// <summary>Room name.</summary>
    [Key(0)] public string Name { get; set; } = "";
    /// <summary>Base HTTP address of the node that holds the room (its WebSocket transport is at /rooms there; UDP uses its host).</summary>
    [Key(1)] public string ServerUrl { get; set; } = "";
    /// <summary>The node's UDP port.</summary>
    [Key(2)] public int UdpPort { get; set; }
    /// <summary>Signed single-use join ticket, bound to the room and the user id of this connection; valid for a short time.</summary>
    [Key(3)] public string Ticket { get; set; } = "";
}
