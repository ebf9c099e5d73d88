using Zorblat.Rooms.Protocol;

namespace Zorblat.Cluster.Grains;

/// <summary>A room's lobby record as the lobby grains carry it.</summary>
[GenerateSerializer, Immutable]
public sealed record Listing(
    [property: Id(0)] string Name, [property: Id(1)] int PlayerCount, [property: Id(2)] int MaxPlayers,
    [property: Id(3)] bool IsOpen, [property: Id(4)] bool IsVisible)
{
    /// <summary>Shown in the lobby (a room that is not was hidden, emptied or has ended).</summary>
    public bool IsListed => PlayerCount > 0 && IsVisible;

    public static Listing From(RoomListing l) => new(l.Name, l.PlayerCount, l.MaxPlayers, l.IsOpen, l.IsVisible);

    public RoomListing ToRoomListing() => new() { Name = Name, PlayerCount = PlayerCount, MaxPlayers = MaxPlayers, IsOpen = IsOpen, IsVisible = IsVisible };

    /// <summary>How a room that went with its node is sent to lobby members.</summary>
    public Listing Gone() => this with { PlayerCount = 0, IsOpen = false };
}

/// <summary>A lobby grain's answer to one node: the other nodes' listings that changed since the version the node had
/// (all of them when <see cref="Full"/>), and whether the node must send all its own next time.</summary>
[GenerateSerializer, Immutable]
public sealed record LobbySync(
    [property: Id(0)] Guid Epoch, [property: Id(1)] long Version, [property: Id(2)] Listing[] Changes,
    [property: Id(3)] bool Full, [property: Id(4)] bool SendAll);
