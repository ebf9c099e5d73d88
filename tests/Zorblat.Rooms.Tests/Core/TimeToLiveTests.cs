/*
 * Checks how long seats and rooms last in a ServerRoom, and what a returning or late player gets.
 * The tests call the room directly and hand it the time in milliseconds; expiry is driven by Tick,
 * so each test ticks just before and at a deadline, or after it. Answers are read from a
 * RecordingSink, by session. A session id names a connection, while the actor number belongs to
 * the seat and can pass to another session.
 */
using Zorblat.Rooms.Core;
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Tests.Support;

namespace Zorblat.Rooms.Tests.Core;

public sealed class TimeToLiveTests
{
    private const long Host = 1, Guest = 2, Other = 3;

    [Fact]
    public void InactiveSeatsExpireAfterThePlayerTtlAndEmptyRoomsAfterTheirTtl()
    {
        var sink = new RecordingSink();
        var room = new ServerRoom("r", new RoomOptionsData { PlayerTtlMs = 5000, EmptyRoomTtlMs = 2000 }, new RoomLimits());
        room.Create(Host, "h", "uh", 0, sink);
        room.Join(Guest, "g", "ug", null, 0, sink);
        var guestActor = sink.To(Guest).OfType<RoomJoined>().Single().ActorNumber;

        // The seat goes inactive at 100 and has 5000 ms, so it must survive the tick at 5099 and
        // be freed by the one at 5100. The host hears of both steps, told apart by BecameInactive.
        room.Disconnected(Guest, 100, sink);
        Assert.Contains(sink.To(Host), f => f is PlayerLeft { BecameInactive: true } l && l.ActorNumber == guestActor);
        room.Tick(5099, sink);
        Assert.DoesNotContain(sink.To(Host), f => f is PlayerLeft { BecameInactive: false });
        room.Tick(5100, sink);
        Assert.Contains(sink.To(Host), f => f is PlayerLeft { BecameInactive: false } l && l.ActorNumber == guestActor);

        // The host's own seat would last until 11,000, but the room ends at 6000 + 2000 = 8000: an
        // inactive seat doesn't keep a room alive.
        room.Disconnected(Host, 6000, sink);
        room.Tick(7999, sink);
        Assert.False(room.IsClosed);
        room.Tick(8000, sink);
        Assert.True(room.IsClosed);
        Assert.Equal(0, sink.Listings[^1].PlayerCount);
    }

    [Fact]
    public void LoweringThePlayerTtlToZeroFreesSeatsAlreadyInactive()
    {
        var sink = new RecordingSink();
        var room = new ServerRoom("r", new RoomOptionsData { PlayerTtlMs = -1, MaxPlayers = 2, EmptyRoomTtlMs = 1000 }, new RoomLimits());
        room.Create(Host, "h", "uh", 0, sink);
        room.Join(Guest, "g", "ug", null, 0, sink);
        room.Disconnected(Guest, 10, sink);

        // The guest's seat was kept without limit and fills the second of two places. The new
        // value must also apply to it, or the join at 40 would find the room full.
        room.Handle(Host, new SetRoomFlags { PlayerTtlMs = 0 }, 20, sink);
        room.Tick(30, sink);

        Assert.Contains(sink.To(Host), f => f is PlayerLeft { BecameInactive: false, ActorNumber: 2 });
        room.Join(Other, "o", "uo", null, 40, sink);
        Assert.Contains(sink.To(Other), f => f is RoomJoined);
    }

    [Fact]
    public void AJoinLeftBeforeTheRoomIsCreatedIsNotSeatedLater()
    {
        var sink = new RecordingSink();
        var room = new ServerRoom("r", new RoomOptionsData(), new RoomLimits());
        room.Join(Guest, "g", "ug", null, 0, sink);
        // Leaving has to withdraw the early join, otherwise Create would seat a session that has
        // already gone.
        room.Leave(Guest, asInactive: false, 0, sink);
        room.Create(Host, "h", "uh", 0, sink);

        Assert.DoesNotContain(sink.To(Guest), f => f is RoomJoined);
        Assert.DoesNotContain(sink.To(Host), f => f is PlayerEntered);
    }

    [Fact]
    public void ASeatIsTakenBackOnlyWithItsSecretAndKeepsActorAndNumber()
    {
        var sink = new RecordingSink();
        var room = new ServerRoom("r", new RoomOptionsData { PlayerTtlMs = -1, EmptyRoomTtlMs = 1000 }, new RoomLimits());
        room.Create(Host, "h", "uh", 0, sink);
        room.Join(Guest, "g", "ug", null, 0, sink);
        var seat = sink.To(Guest).OfType<RoomJoined>().Single();
        room.Disconnected(Guest, 10, sink);
        room.Tick(1_000_000, sink); // unlimited player time-to-live: the seat stays

        // Changes only the first character, so the wrong secret keeps its length and is sure to
        // differ.
        var wrong = (seat.Secret[0] == '0' ? "1" : "0") + seat.Secret[1..];
        room.Join(Other, "x", "ux", wrong, 20, sink);
        Assert.Equal(ReturnCode.SeatNotFound, sink.To(Other).OfType<Refused>().Single().Code);
        Assert.Equal([Other], sink.FailedJoins);

        // The seat comes back to a different session, 3 in place of 2, with the actor number and
        // player number it had before.
        room.Join(Other, "g2", "ug", seat.Secret, 30, sink);
        var back = sink.To(Other).OfType<RoomJoined>().Single();
        Assert.True(back.Rejoined);
        Assert.Equal(seat.ActorNumber, back.ActorNumber);
        var me = back.Actors.Single(a => a.ActorNumber == seat.ActorNumber);
        Assert.Equal(1, me.Properties[ProtocolInfo.PlayerNumberKey]);
        Assert.Contains(sink.To(Host), f => f is PlayerEntered { Rejoined: true } e && e.Actor.ActorNumber == seat.ActorNumber);
    }

    [Fact]
    public void EveryRoomMessageCarriesTheNextSequenceNumber()
    {
        var sink = new RecordingSink();
        var room = new ServerRoom("r", new RoomOptionsData(), new RoomLimits());
        room.Create(Host, "h", "uh", 0, sink);
        room.Join(Guest, "g", "ug", null, 0, sink);
        room.Handle(Guest, new RaiseEvent { Code = 1 }, 0, sink);
        room.Handle(Host, new SetRoomProperties { Properties = new() { ["packs"] = "20" } }, 0, sink);
        room.Handle(Guest, new RequestOwnership { ViewId = 1 }, 0, sink);
        var seqs = sink.To(Host).OfType<RoomFrame>().Select(f => f.Seq).ToList();
        // Numbers must rise by one with no gap, counted from the first one the host saw: if that
        // is 5, the next are 6 and 7.
        Assert.Equal(Enumerable.Range(0, seqs.Count).Select(i => seqs[0] + i), seqs);
    }
}
