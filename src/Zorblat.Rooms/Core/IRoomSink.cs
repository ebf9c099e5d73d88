using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Core;

/// <summary>What a room asks its host to do: the room's only way out. Calls happen on the room's thread, in order.</summary>
public interface IRoomSink
{
    /// <summary>Deliver <paramref name="frame"/> to each listed session; the list is only valid during the call.</summary>
    void Send(Frame frame, IReadOnlyList<long> sessions);

    /// <summary>The session holds no seat in this room any more (left, refused, displaced, room ended).</summary>
    void SeatReleased(long session);

    /// <summary>A join by this session was refused (counts towards the failed-join bound).</summary>
    void JoinFailed(long session);

    /// <summary>The room's lobby record changed (player count 0: the room is gone).</summary>
    void ListingChanged(RoomListing listing);
}
