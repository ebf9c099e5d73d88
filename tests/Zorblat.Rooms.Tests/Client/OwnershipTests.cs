/*
 * Tests who owns and who controls networked objects, and that all clients agree on it. Owner and
 * controller are separate: an object without an active owner is controlled by the host while its
 * owner number stays as it was, or is 0 for nobody. The first test uses the room's own view, the
 * others use objects made with Instantiate, which also have to reach clients that join later.
 * Ownership reports are counted to know when a step has arrived everywhere.
 */
using System.Numerics;
using Zorblat.Rooms.Client;
using Zorblat.Rooms.Tests.Support;

namespace Zorblat.Rooms.Tests.Client;

public sealed class OwnershipTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const int MatchView = 1;

    [Theory]
    [InlineData(TransportProtocol.Tcp)]
    [InlineData(TransportProtocol.Udp)]
    public void TakeoverAndTransferReportsAgreeOnEveryClient(TransportProtocol protocol)
    {
        using var clients = new Clients(fixture.Server, protocol);
        var c = new[] { clients.Connect("a"), clients.Connect("b"), clients.Connect("c") };
        // PlayerTtlMs = -1 goes with the last part of the test, where the disconnected owner has
        // to stay in the room as an inactive player.
        clients.RoomWith(new RoomOptions { PlayerTtlMs = -1, EmptyRoomTtlMs = 10_000 }, c[0], c[1], c[2]);
        var views = c.Select(x => x.Room.GetRoomObject(MatchView)).ToArray();
        Assert.All(views, v => Assert.Equal(c[0].Actor, v.ControllerActorNumber)); // no owner: the host controls

        views[0].RequestOwnership();
        // A takeover adds two reports, with the transfer as the second; a direct transfer adds
        // one. The counts therefore run 2, then 2 + 2 * 2 = 6, then 7, then 9.
        clients.Until(() => c.All(x => x.Ownership.Count == 2), "host takes ownership");
        // Requests from several clients at once are ordered by the server.
        views[1].RequestOwnership();
        views[2].RequestOwnership();
        clients.Until(() => c.All(x => x.Ownership.Count == 6), "both takeovers reported");
        // The test leaves open which of the two takeovers came last. Giving the object back to the
        // host makes the start of the next takeover known.
        views[2].TransferOwnership(c[2].Room.CurrentRoom!.GetPlayer(c[0].Actor)!);
        clients.Until(() => c.All(x => x.Ownership.Count == 7), "transfer back to the host reported");
        views[1].RequestOwnership();
        clients.Until(() => c.All(x => x.Ownership.Count == 9), "takeover reported");
        // Comparing whole lists checks the order of the reports as well, including the two
        // competing takeovers.
        Assert.All(c.Skip(1), x => Assert.Equal(c[0].Ownership, x.Ownership));
        // Owner 0 stands for nobody, the state before the first takeover.
        Assert.Equal($"transfer {MatchView} 0->{c[0].Actor}", c[0].Ownership[1]);
        Assert.Equal($"transfer {MatchView} {c[0].Actor}->{c[1].Actor}", c[0].Ownership[8]);
        Assert.All(views, v => Assert.Equal(c[1].Actor, v.OwnerActorNumber));
        Assert.True(views[1].IsMine);

        // While the owner is inactive the host controls the object; ownership itself stays.
        var owner = c[1].Actor;
        c[1].Room.Disconnect();
        // Both remaining clients must have seen the change, because both of their views are read
        // below.
        clients.Until(() => !c[0].Room.CurrentRoom!.GetPlayer(owner)!.IsActive && !c[2].Room.CurrentRoom!.GetPlayer(owner)!.IsActive, "owner inactive");
        Assert.Equal(owner, views[0].OwnerActorNumber);
        Assert.Equal(c[0].Actor, views[0].ControllerActorNumber);
        // IsMine follows the controller and not the owner: it is true for the host although b
        // still owns the object.
        Assert.True(views[0].IsMine);
        Assert.Equal(c[0].Actor, views[2].ControllerActorNumber);
    }

    [Fact]
    public void PlayerObjectsAreCreatedEverywhereAndGoWithTheirCreator()
    {
        using var clients = new Clients(fixture.Server, TransportProtocol.Tcp);
        var a = clients.Connect("a");
        var b = clients.Connect("b");
        var name = clients.RoomWith(new RoomOptions(), a, b);
        var created = new List<NetworkView>();
        var destroyed = new List<int>();
        // The handlers are attached before b creates its object, so the report cannot be missed.
        a.Room.ObjectCreated += created.Add;
        a.Room.ObjectDestroyed += v => destroyed.Add(v.ViewId);
        b.Room.Instantiate("Player", new Vector3(1, 2, 3), Quaternion.Identity, 0, ["x"]);
        clients.Until(() => created.Count == 1, "object created on the other client");
        var view = created[0];
        Assert.Equal((b.Actor, "Player", new Vector3(1, 2, 3), b.Actor), (view.CreatorActorNumber, view.Prefab, view.Position, view.OwnerActorNumber));
        // Ids of created objects lie above 999, clear of the room's own view 1; the next test
        // finds its object under 1000.
        Assert.True(view.ViewId > 999);

        var late = clients.Connect("late");
        var lateCreated = new List<NetworkView>();
        // Must be attached before JoinRoom, since objects that already exist are reported as part
        // of joining.
        late.Room.ObjectCreated += lateCreated.Add;
        late.Room.JoinRoom(name);
        clients.Until(() => lateCreated.Count == 1, "a late joiner gets the object");
        Assert.Equal(view.ViewId, lateCreated[0].ViewId);

        // Leaving here is final, so the object is destroyed with its creator; a change of owner
        // alone would not do that, as the next test shows.
        b.Room.LeaveRoom();
        clients.Until(() => destroyed.Contains(view.ViewId), "the object goes with its creator");
    }

    [Fact]
    public void ALateJoinerSeesAnObjectWhoseOwnerLeftAsOwnedByNobody()
    {
        using var clients = new Clients(fixture.Server, TransportProtocol.Tcp);
        var a = clients.Connect("a");
        var b = clients.Connect("b");
        var name = clients.RoomWith(new RoomOptions(), a, b);
        a.Room.Instantiate("Player", Vector3.Zero, Quaternion.Identity);
        // The first object that a creates in this new room is expected under id 1000.
        clients.Until(() => b.Room.CurrentRoom!.PlayerCount == 2 && a.Room.TryGetView(1000, out _) && b.Room.TryGetView(1000, out _), "object created");
        // Creator and owner must be different players here: when b leaves, the object survives
        // because its creator a is still present.
        a.Room.TransferOwnership(1000, b.Actor);
        clients.Until(() => a.Room.TryGetView(1000, out var v) && v.OwnerActorNumber == b.Actor, "transferred");
        b.Room.LeaveRoom();
        clients.Until(() => a.Room.TryGetView(1000, out var v) && v.OwnerActorNumber == 0, "the owner's departure leaves no owner");

        var late = clients.Connect("late");
        late.Room.JoinRoom(name);
        clients.Until(() => late.Room.TryGetView(1000, out _), "the late joiner gets the object");
        late.Room.TryGetView(1000, out var seen);
        // With nobody as owner, control falls to the host, a, and the late joiner has to arrive at
        // the same answer from what it is told on joining.
        Assert.Equal((0, a.Actor), (seen.OwnerActorNumber, seen.ControllerActorNumber));
    }
}
