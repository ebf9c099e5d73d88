/*
 * Records a room core's output in memory, with frames filed under each session they were addressed
 * to.
 */
using Zorblat.Rooms.Core;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Tests.Support;

/// <summary>Collects what a room core asks to send, per session.</summary>
public sealed class RecordingSink : IRoomSink
{
    public Dictionary<long, List<Frame>> Sent { get; } = [];
    public List<RoomListing> Listings { get; } = [];
    public List<long> FailedJoins { get; } = [];

    /// <summary>
    /// An unknown session gets an empty list that is also stored, so a list fetched early still
    /// fills up with later sends.
    /// </summary>
    public List<Frame> To(long session) => Sent.TryGetValue(session, out var l) ? l : Sent[session] = [];

    public void Send(Frame frame, IReadOnlyList<long> sessions)
    {
        foreach (var s in sessions) To(s).Add(frame);
    }

    public void SeatReleased(long session) { }
    public void JoinFailed(long session) => FailedJoins.Add(session);
    public void ListingChanged(RoomListing listing) => Listings.Add(listing);
}
