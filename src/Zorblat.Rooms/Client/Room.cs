namespace Zorblat.Rooms.Client;

/// <summary>The client's view of its current room. Read on the main thread only; change it through <see cref="RoomClient"/>.</summary>
public sealed class Room
{
    internal readonly SortedDictionary<int, Player> PlayerTable = [];
    internal readonly Dictionary<string, object?> PropertyTable = new(StringComparer.Ordinal);

    internal Room(string name, int localActor)
    {
        Name = name;
        LocalActorNumber = localActor;
    }

    /// <summary>Room name (the room code).</summary>
    public string Name { get; }
    /// <summary>The local player's actor number.</summary>
    public int LocalActorNumber { get; }
    /// <summary>Seat limit; 0 for none.</summary>
    public int MaxPlayers { get; internal set; }
    /// <summary>Open for joining.</summary>
    public bool IsOpen { get; internal set; }
    /// <summary>Listed in its lobby.</summary>
    public bool IsVisible { get; internal set; }
    /// <summary>Inactive seat time-to-live, in ms (−1 unlimited).</summary>
    public int PlayerTtlMs { get; internal set; }
    /// <summary>Empty-room time-to-live, in ms.</summary>
    public int EmptyRoomTtlMs { get; internal set; }
    /// <summary>Lobby name.</summary>
    public string Lobby { get; internal set; } = "";
    /// <summary>Actor number of the host; 0 when no player is active.</summary>
    public int HostActorNumber { get; internal set; }
    /// <summary>Room sequence number of the join snapshot: messages numbered up to it are the room's cache, replayed to this client on joining.</summary>
    public long JoinedAtSeq { get; internal set; }
    /// <summary>The room's scene build index, or −1.</summary>
    public int SceneIndex { get; internal set; } = -1;
    /// <summary>The room's scene name, or null.</summary>
    public string? SceneName { get; internal set; }
    /// <summary>Room properties.</summary>
    public IReadOnlyDictionary<string, object?> Properties => PropertyTable;
    /// <summary>Every seated player (active and inactive), by actor number.</summary>
    public IReadOnlyList<Player> Players => PlayerTable.Values.ToList();
    /// <summary>Number of active players.</summary>
    public int PlayerCount => PlayerTable.Values.Count(p => p.IsActive);
    /// <summary>The host, or null.</summary>
    public Player? Host => GetPlayer(HostActorNumber);
    /// <summary>The local player.</summary>
    public Player LocalPlayer => PlayerTable[LocalActorNumber];

    /// <summary>The player with this actor number, or null.</summary>
    public Player? GetPlayer(int actorNumber) => PlayerTable.GetValueOrDefault(actorNumber);
}
