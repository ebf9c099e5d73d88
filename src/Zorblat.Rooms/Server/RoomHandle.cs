using Zorblat.Rooms.Core;

namespace Zorblat.Rooms.Server;

/// <summary>A live room with the worker that runs it.</summary>
internal sealed class RoomHandle(ServerRoom room, RoomWorker worker, Session creator)
{
    public ServerRoom Room { get; } = room;
    public RoomWorker Worker { get; } = worker;
    public Session Creator { get; } = creator;
    public string Name => Room.Name;
}
