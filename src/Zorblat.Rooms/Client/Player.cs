using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Client;

/// <summary>A player seated in the client's current room. Read on the main thread only.</summary>
public sealed class Player
{
    internal readonly Dictionary<string, object?> PropertyTable = new(StringComparer.Ordinal);

    internal Player(Room room, ActorInfo info)
    {
        Room = room;
        ActorNumber = info.ActorNumber;
        UserId = info.UserId;
        Update(info);
    }

    /// <summary>The room this player is in.</summary>
    public Room Room { get; }
    /// <summary>Actor number: unique in the room and kept on rejoin.</summary>
    public int ActorNumber { get; }
    /// <summary>User id.</summary>
    public string UserId { get; }
    /// <summary>Nickname.</summary>
    public string Nickname { get; internal set; } = "";
    /// <summary>Connected to the room; false while the seat is kept for a rejoin.</summary>
    public bool IsActive { get; internal set; }
    /// <summary>Not connected, seat kept.</summary>
    public bool IsInactive => !IsActive;
    /// <summary>This is the local client's player.</summary>
    public bool IsLocal => Room.LocalActorNumber == ActorNumber;
    /// <summary>This player is the room's host.</summary>
    public bool IsHost => Room.HostActorNumber == ActorNumber;
    /// <summary>Player properties (including the reserved team and number keys).</summary>
    public IReadOnlyDictionary<string, object?> Properties => PropertyTable;
    /// <summary>Player number (0, 1, 2 … in the room), or −1 when none is known.</summary>
    public int PlayerNumber => PropertyTable.GetValueOrDefault(ProtocolInfo.PlayerNumberKey) is int n ? n : -1;
    /// <summary>Team, or null when the player has none.</summary>
    public Team? Team => Team.FromCode(PropertyTable.GetValueOrDefault(ProtocolInfo.TeamKey));

    internal void Update(ActorInfo info)
    {
        Nickname = info.Nickname;
        IsActive = info.IsActive;
        PropertyTable.Clear();
        foreach (var (k, v) in info.Properties) if (v is not null) PropertyTable[k] = v;
    }

    /// <inheritdoc />
    public override string ToString() => $"#{ActorNumber} {Nickname}";
}
