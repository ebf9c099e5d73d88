using System.Net;
using Zorblat.Rooms.Core;

namespace Zorblat.Rooms.Server;

/// <summary>A live room with the worker that runs it.</summary>
internal sealed class RoomHandle(ServerRoom room, RoomWorker worker, IPAddress creatorAddress)
{
    public ServerRoom Room { get; } = room;
    public RoomWorker Worker { get; } = worker;
    /// <summary>Where the room was created from; it counts against that address's room quota while it lives.</summary>
    public IPAddress CreatorAddress { get; } = creatorAddress;
    public string Name => Room.Name;
    /// <summary>The cluster directory's claim on the name (0 without a cluster); the name is released with it when the room ends.</summary>
    public long ClaimId { get; init; }
}
