/*
 * Checks how a ServerRoom enforces its RoomLimits, and how it refuses enum values out of range.
 * Each test gets a room from Room(), which seats the host, then drives it directly with Handle,
 * Join, Leave and Tick. Time is passed in as milliseconds, so nothing waits on a real clock. The
 * room answers into a RecordingSink, and the assertions read the frames back from it per session.
 */
using Zorblat.Rooms.Core;
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Tests.Support;

namespace Zorblat.Rooms.Tests.Core;

public sealed class BudgetTests
{
    private const long Host = 1;
    /// <summary>
    /// The sizes let each bound be hit alone: two 900-character values pass the value bound and fit
    /// one table, while a third brings the table to 2700, past 2500.
    /// </summary>
    private static readonly RoomLimits Small = new()
    {
        MaxCachedBytes = 10_000, MaxPropertyValueBytes = 1000, MaxPropertyTableBytes = 2500, MaxSeats = 3, MaxHiddenEmptyRoomTtlMs = 1000,
    };

    private static (ServerRoom Room, RecordingSink Sink) Room(RoomOptionsData? options = null)
    {
        var sink = new RecordingSink();
        var room = new ServerRoom("r", options ?? new RoomOptionsData { EmptyRoomTtlMs = 60_000 }, Small);
        room.Create(Host, "h", "uh", 0, sink);
        return (room, sink);
    }

    private static short[] Refusals(RecordingSink sink) => sink.To(Host).OfType<Refused>().Select(r => (short)r.Code).ToArray();

    [Fact]
    public void TheCacheIsRefusedPastItsByteBudgetAndStillRelaysUncachedEvents()
    {
        var (room, sink) = Room();
        var big = new string('x', 3000);
        // Three events use a little over 9000 of the 10,000 bytes, so the buffered call and the
        // instantiate below would each pass the bound. The last event isn't cached and costs
        // nothing.
        for (var i = 0; i < 3; i++) room.Handle(Host, new RaiseEvent { Code = 1, Content = big, AddToRoomCache = true }, 0, sink);
        room.Handle(Host, new CallRpc { ViewId = 1, Method = "m", Args = [big], Target = RpcTarget.AllBuffered }, 0, sink);
        room.Handle(Host, new Instantiate { Prefab = "p", Data = [big] }, 0, sink);
        room.Handle(Host, new RaiseEvent { Code = 2, Content = big }, 0, sink);

        Assert.Equal([(short)ReturnCode.CacheFull, (short)ReturnCode.CacheFull], Refusals(sink));
        Assert.Equal([1, 1, 1, 2], sink.To(Host).OfType<EventRaised>().Select(e => (int)e.Code));
        Assert.Empty(sink.To(Host).OfType<ObjectCreated>());
        var seqs = sink.To(Host).OfType<RoomFrame>().Select(f => f.Seq).ToArray();
        Assert.Equal(seqs.Order(), seqs);   // a refusal takes no sequence number
        Assert.Equal(seqs.Length, seqs.Distinct().Count());

        // A late joiner is sent the cache, so exactly three events show that nothing refused or
        // uncached was stored.
        room.Join(2, "g", "ug", null, 0, sink);
        Assert.Equal(3, sink.To(2).OfType<EventRaised>().Count());
    }

    [Fact]
    public void PropertyValuesAndTablesAreBoundInBytes()
    {
        var (room, sink) = Room();
        room.Handle(Host, new SetRoomProperties { Properties = new() { ["v"] = new string('x', 1001) } }, 0, sink);
        room.Handle(Host, new SetRoomProperties { Properties = new() { ["a"] = new string('x', 900), ["b"] = new string('x', 900) } }, 0, sink);
        room.Handle(Host, new SetPlayerProperties { ActorNumber = 1, Properties = new() { ["c"] = new string('x', 900) } }, 0, sink);
        Assert.Single(Refusals(sink));   // the value over its bound; the player's table has a budget of its own
        room.Handle(Host, new SetRoomProperties { Properties = new() { ["c"] = new string('x', 900) } }, 0, sink);
        // Replacing a value counts its new size only; removing one frees its bytes.
        room.Handle(Host, new SetRoomProperties { Properties = new() { ["a"] = new string('y', 900) } }, 0, sink);
        // The table holds a and b, 1800 bytes. Swapping a for c gives 1800 again; counting c
        // before freeing a would reach 2700 and be refused.
        room.Handle(Host, new SetRoomProperties { Properties = new() { ["a"] = null, ["c"] = new string('x', 900) } }, 0, sink);

        Assert.Equal([(short)ReturnCode.InvalidArgument, (short)ReturnCode.InvalidArgument], Refusals(sink));
        Assert.Equal(4, sink.To(Host).Count(f => f is RoomPropertiesChanged or PlayerPropertiesChanged));
    }

    [Fact]
    public void SeatsAreBoundEvenInARoomWithoutAPlayerLimit()
    {
        var (room, sink) = Room(new RoomOptionsData { PlayerTtlMs = -1, EmptyRoomTtlMs = 60_000 });
        // A player time-to-live of -1 keeps inactive seats, so the host and sessions 2 and 3 hold
        // all three seats, and 4 and 5 are refused.
        for (long s = 2; s <= 5; s++)
        {
            room.Join(s, "g", "u" + s, null, 0, sink);
            room.Leave(s, asInactive: true, 0, sink);
        }
        Assert.Equal([(short)ReturnCode.RoomFull, (short)ReturnCode.RoomFull], sink.Sent.Where(kv => kv.Key is 4 or 5).Select(kv => (short)kv.Value.OfType<Refused>().Single().Code));
        Assert.Equal(3, sink.To(Host).OfType<PlayerEntered>().Count() + 1);
    }

    [Theory]
    [InlineData(true, 60_000)]
    [InlineData(false, 1000)]
    public void AHiddenEmptyRoomLivesShort(bool visible, long endsAt)
    {
        // The room is empty from time 0. A visible one keeps its 60,000 ms, a hidden one is cut to
        // 1000, and ticks at 999 and 1000 pin the exact end.
        var (room, sink) = Room(new RoomOptionsData { IsVisible = visible, EmptyRoomTtlMs = 60_000 });
        room.Leave(Host, false, 0, sink);
        room.Tick(endsAt - 1, sink);
        Assert.False(room.IsClosed);
        room.Tick(endsAt, sink);
        Assert.True(room.IsClosed);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(254)]
    public void AReceiversOrTargetValueOutOfRangeIsRefusedNotTakenAsAll(int receivers)
    {
        var (room, sink) = Room();
        room.Handle(Host, new RaiseEvent { Code = 1, Receivers = (Receivers)receivers }, 0, sink);
        // A C# cast to an enum checks no range, so 3 and 255 reach the room unchanged.
        room.Handle(Host, new CallRpc { ViewId = 1, Method = "m", Target = (RpcTarget)(receivers + 1) }, 0, sink);
        Assert.Equal([(short)ReturnCode.InvalidArgument, (short)ReturnCode.InvalidArgument], Refusals(sink));
        Assert.DoesNotContain(sink.To(Host), f => f is EventRaised or RpcCalled);
    }
}
