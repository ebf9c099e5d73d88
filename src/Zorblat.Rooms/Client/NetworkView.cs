using System.Numerics;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Client;

/// <summary>A networked object: a room object (view id 1–999, from the scene) or an object a player created at run time.</summary>
public sealed class NetworkView
{
    private readonly RoomClient _client;

    internal NetworkView(RoomClient client, int viewId, int creator, string? prefab)
    {
        _client = client;
        ViewId = viewId;
        CreatorActorNumber = creator;
        Prefab = prefab;
    }

    /// <summary>View id, the same on every client.</summary>
    public int ViewId { get; }
    /// <summary>Actor number of the creator; 0 for a room object.</summary>
    public int CreatorActorNumber { get; }
    /// <summary>Template name of a created object; null for a room object.</summary>
    public string? Prefab { get; }
    /// <summary>Position the object was created at.</summary>
    public Vector3 Position { get; internal init; }
    /// <summary>Rotation the object was created with.</summary>
    public Quaternion Rotation { get; internal init; } = Quaternion.Identity;
    /// <summary>Instantiation data, or null.</summary>
    public object?[]? Data { get; internal init; }
    /// <summary>Whether this is a room object.</summary>
    public bool IsRoomObject => CreatorActorNumber == 0;
    /// <summary>Owner's actor number; 0 for none.</summary>
    public int OwnerActorNumber { get; internal set; }
    /// <summary>The owner, or null when there is none (or the client is in no room).</summary>
    public Player? Owner => _client.CurrentRoom?.GetPlayer(OwnerActorNumber);
    /// <summary>The controller: the owner while active in the room, otherwise the host.</summary>
    public Player? Controller => Owner is { IsActive: true } owner ? owner : _client.CurrentRoom?.Host;
    /// <summary>Actor number of the controller; 0 when there is none.</summary>
    public int ControllerActorNumber => Controller?.ActorNumber ?? 0;
    /// <summary>The local player controls this object.</summary>
    public bool IsMine => Controller is { IsLocal: true };

    /// <summary>Calls <paramref name="method"/> with string, int or float arguments on the target clients; false when not in a room.</summary>
    public bool Rpc(string method, RpcTarget target, params object?[]? args) => _client.Rpc(ViewId, method, target, args);

    /// <summary>Takes ownership (granted at once); false when not in a room.</summary>
    public bool RequestOwnership() => _client.RequestOwnership(ViewId);

    /// <summary>Gives ownership to <paramref name="player"/>; false when not in a room.</summary>
    public bool TransferOwnership(Player player) => _client.TransferOwnership(ViewId, player.ActorNumber);
}

/// <summary>An event as received: code, content and the sender's actor number.</summary>
public readonly record struct EventData(byte Code, object? Content, int Sender, long Seq);

/// <summary>A remote call as received; <see cref="View"/> is null when the view id is not registered on this client.</summary>
public readonly record struct RpcCall(int ViewId, NetworkView? View, string Method, object?[] Args, int Sender, long Seq);
