/*
 * Tests what a client is told when it enters a room after things have happened there: events
 * cached in the room, buffered calls and player properties. A client that dropped out and rejoins
 * keeps its seat and gets the cache in the order of sending; a new client gets buffered calls and
 * the current properties. Each test first waits until the earlier messages have arrived, so that
 * the later entry clearly depends on what the server kept.
 */
using Zorblat.Rooms.Client;
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Tests.Support;

namespace Zorblat.Rooms.Tests.Client;

public sealed class RejoinAndCacheTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const int MatchView = 1;

    [Theory]
    [InlineData(TransportProtocol.Tcp)]
    [InlineData(TransportProtocol.Udp)]
    public void ARejoiningClientGetsTheCacheInOrderAndKeepsItsSeat(TransportProtocol protocol)
    {
        using var clients = new Clients(fixture.Server, protocol);
        var host = clients.Connect("host");
        var referee = clients.Connect("referee");
        // PlayerTtlMs = -1 holds the referee's seat while it is disconnected; without a held seat
        // there would be nothing to rejoin.
        clients.RoomWith(new RoomOptions { PlayerTtlMs = -1, EmptyRoomTtlMs = 60_000 }, host, referee);
        var actor = referee.Actor;
        var number = referee.Room.LocalPlayer!.PlayerNumber;

        referee.Room.RaiseEvent(0, 5, cacheInRoom: true);
        referee.Room.RaiseEvent(1, new[] { "ShowPile5", "team1" }, cacheInRoom: true);
        // Left out of the cache on purpose: it must reach the host now but not come back on the
        // rejoin.
        referee.Room.RaiseEvent(9, "not cached");
        clients.Until(() => host.Events.Count == 3, "events arrive");

        referee.Room.Disconnect();
        // Waiting here makes sure that the host's next event is sent while the referee is away.
        clients.Until(() => host.Log.Contains($"left {actor} inactive=True host={host.Actor}"), "the referee becomes inactive");
        host.Room.RaiseEvent(2, null, cacheInRoom: true);   // cached by a player other than the absent one
        clients.Until(() => host.Events.Count == 4, "host's event comes back");

        // The referee already holds its own three events, so without clearing them the count below
        // would be met before any replay.
        referee.Events.Clear();
        Assert.True(referee.Room.ReconnectAndRejoin());
        // Three events are expected: codes 0 and 1 from the referee and 2 from the host. Code 9
        // was not cached.
        clients.Until(() => referee.Room.InRoom && referee.Events.Count == 3, "rejoined with the cache");
        host.Room.RaiseEvent(3, null);
        clients.Until(() => referee.Events.Count == 4, "a newer event arrives after the cache");

        Assert.Equal(actor, referee.Actor);
        Assert.Equal(number, referee.Room.LocalPlayer!.PlayerNumber);
        // Replayed events keep their first sender, so the referee gets its own events back under
        // its own number, and the live event 3 comes after the whole cache.
        Assert.Equal([(0, actor), (1, actor), (2, host.Actor), (3, host.Actor)], referee.Events.Select(e => ((int)e.Code, e.Sender)));
        Assert.Equal(5, referee.Events[0].Content);
        Assert.Equal(new[] { "ShowPile5", "team1" }, referee.Events[1].Content);
        // The other players learn of a return by the same entered report, with the old actor
        // number.
        Assert.Contains($"entered {actor}", host.Log);
        Assert.True(host.Room.CurrentRoom!.GetPlayer(actor)!.IsActive);
    }

    [Theory]
    [InlineData(TransportProtocol.Tcp)]
    [InlineData(TransportProtocol.Udp)]
    public void BufferedCallsReachALateJoinerAndOthersDoNot(TransportProtocol protocol)
    {
        using var clients = new Clients(fixture.Server, protocol);
        var host = clients.Connect("host");
        var name = clients.RoomWith(new RoomOptions(), host);
        host.Room.Rpc(MatchView, "HighlightJudgeAndTranslator", RpcTarget.AllBuffered, "host", host.Actor);
        host.Room.Rpc(MatchView, "PauseTimerForAll", RpcTarget.All);
        host.Room.Rpc(MatchView, "ResetTimerForOthers", RpcTarget.Others);
        // Three calls go out and two come back; the one for the others never reaches its sender.
        clients.Until(() => host.Calls.Count == 2, "the sender receives its all and all-buffered calls back");
        Assert.Equal(["HighlightJudgeAndTranslator", "PauseTimerForAll"], host.Calls.Select(c => c.Method));

        var late = clients.Connect("late");
        // The view is set up before the join, because the replayed call arrives with it and is
        // checked for its view below.
        late.Room.GetRoomObject(MatchView);
        late.Room.JoinRoom(name);
        // One call of three is replayed: neither the plain call to all nor the call to the others
        // was buffered.
        clients.Until(() => late.Room.InRoom && late.Calls.Count == 1, "buffered call replayed");
        var call = late.Calls[0];
        Assert.Equal(("HighlightJudgeAndTranslator", host.Actor, MatchView), (call.Method, call.Sender, call.View!.ViewId));
        Assert.Equal(["host", host.Actor], call.Args);
    }

    [Fact]
    public void APlayerPropertyAsDeepAsTheServerTakesStillReachesLaterJoiners()
    {
        using var clients = new Clients(fixture.Server, TransportProtocol.Tcp);
        var a = clients.Connect("a");
        var name = clients.RoomWith(new RoomOptions(), a);
        // Finds the deepest nesting by trial: each round wraps the value in one more array and
        // sends it through the codec. The loop stops at the first value the codec refuses, after
        // 40 rounds at most, and deepest keeps the last one that passed.
        object? deepest = 1;
        for (var n = 0; n < 40; n++)
        {
            object? deeper = new object?[] { deepest };
            if (!FrameCodec.TryDecode(FrameCodec.Encode(new SetPlayerProperties { Properties = new() { ["deep"] = deeper } }), [], out _)) break;
            deepest = deeper;
        }
        a.Room.SetPlayerProperties(a.Room.LocalPlayer!, new() { ["deep"] = deepest });
        // The property must be set before the next client joins, so that it arrives with the
        // room's snapshot and not as a later change.
        clients.Until(() => a.Room.LocalPlayer!.Properties.ContainsKey("deep"), "the property is set");

        var late = clients.Connect("late");
        late.Room.JoinRoom(name);
        // The value now travels inside the join snapshot and no longer in SetPlayerProperties, so
        // its depth has to be accepted there as well. A disconnect also ends the wait and fails
        // the next assertion.
        clients.Until(() => late.Room.InRoom || late.Disconnects.Count > 0, "the late joiner gets the snapshot");
        Assert.Empty(late.Disconnects);
        Assert.Equal(deepest, late.Room.CurrentRoom!.GetPlayer(a.Actor)!.Properties["deep"]);
    }
}
