using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Server;

/// <summary>
/// Where the room names of a cluster of servers live, and the lobby listings of all of them. A server without one
/// (the single process, the desktop's embedded server) holds every room itself and consults nothing.
/// Calls come from the receive path and must not block: the answers are awaited off it.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>Claims a room name for this node; a claim id (never 0) when it is ours, 0 when another node holds it.</summary>
    Task<long> ClaimAsync(string name);

    /// <summary>The room of this claim ended here: the name is free again.</summary>
    void Release(string name, long claimId);

    /// <summary>The node that holds a room, or null when no live node does.</summary>
    Task<NodeAddress?> LocateAsync(string name);

    /// <summary>A signed single-use ticket that lets <paramref name="userId"/> join <paramref name="room"/> on the node that holds it.</summary>
    string IssueTicket(string room, string userId);

    /// <summary>Null when the ticket is good for this room and player (it is then used up), else why it is refused.</summary>
    string? RedeemTicket(string ticket, string room, string userId);

    /// <summary>A room of this node changed its listing in <paramref name="lobby"/>.</summary>
    void ListingChanged(string lobby, RoomListing listing);

    /// <summary>Once per lobby interval: sends this node's listing changes of <paramref name="lobbies"/> and hands the other nodes' changes to <paramref name="apply"/> (from any thread).</summary>
    void SyncLobbies(IReadOnlyCollection<string> lobbies, Action<string, RoomListing> apply);

    /// <summary>Cluster counters for /metrics.</summary>
    ClusterMetrics Metrics();
}

/// <summary>How clients reach a node: its base HTTP address (WebSocket at /rooms) and UDP port.</summary>
public sealed record NodeAddress(string ServerUrl, int UdpPort);

/// <summary>Cluster counters of one node.</summary>
/// <param name="Nodes">Active nodes this node sees, itself included.</param>
/// <param name="DirectoryRooms">Room names claimed in the whole cluster.</param>
/// <param name="Redirects">Redirects this node issued.</param>
/// <param name="TicketsRefused">Join tickets this node refused.</param>
public sealed record ClusterMetrics(int Nodes, int DirectoryRooms, long Redirects, long TicketsRefused);
