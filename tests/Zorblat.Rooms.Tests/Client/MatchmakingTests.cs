/*
 * Tests how rooms are created, listed, joined, closed and left, and which of these requests are
 * refused. Requests are answered later, so each step waits with clients.Until for its effect
 * before the next step builds on it. The clients share one server and play fixed parts: a watcher
 * follows the lobby listing while host, guest and late act on the room. Refusals pile up in each
 * client's failure lists, so the expected count grows from step to step.
 */
using Zorblat.Rooms.Client;
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Tests.Support;

namespace Zorblat.Rooms.Tests.Client;

public sealed class MatchmakingTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Two seats make a third join fail as full. The zero time to live goes with the last step,
    /// where the room ends once the host has left.
    /// </summary>
    private static readonly RoomOptions TwoSeats = new() { MaxPlayers = 2, EmptyRoomTtlMs = 0 };

    [Theory]
    [InlineData(TransportProtocol.Tcp)]
    [InlineData(TransportProtocol.Udp)]
    public void CreateListJoinLeaveAndRefusals(TransportProtocol protocol)
    {
        using var clients = new Clients(fixture.Server, protocol);
        var watcher = clients.Connect("watcher");
        var host = clients.Connect("host");
        var guest = clients.Connect("guest");
        var late = clients.Connect("late");
        // The watcher enters the lobby before the room exists and stays there, so creation, joins,
        // closing and the end all have to reach it as listing changes.
        watcher.Room.JoinLobby();
        clients.Until(() => watcher.Room.InLobby, "watcher in lobby");

        // The server is shared by the tests of this class, so a fixed name could meet a room left
        // by another run.
        var name = Clients.UniqueRoomName();
        host.Room.CreateRoom(name, TwoSeats);
        clients.Until(() => host.Room.InRoom, "room created");
        Assert.True(host.Room.IsHost);
        // The entry may not have arrived yet, hence TryGetValue; later steps can index the listing
        // directly.
        clients.Until(() => watcher.Listings.TryGetValue(name, out var l) && l.PlayerCount == 1, "listed with one player");
        Assert.Equal(2, watcher.Listings[name].MaxPlayers);

        // The guest is in no room yet, so the taken name is what gets this refused, and the guest
        // stays free to join below.
        guest.Room.CreateRoom(name, TwoSeats);
        clients.Until(() => guest.CreateFailures.Count == 1, "duplicate name refused");
        Assert.Equal((short)ReturnCode.NameTaken, guest.CreateFailures[0]);

        guest.Room.JoinRoom(name);
        clients.Until(() => guest.Room.InRoom && host.Room.CurrentRoom!.PlayerCount == 2, "guest joins");
        clients.Until(() => watcher.Listings[name].PlayerCount == 2, "listing shows two players");

        late.Room.JoinRoom(name);
        clients.Until(() => late.JoinFailures.Count == 1, "full room refused");
        // The literal pins the number itself, where the other checks go through the enum.
        Assert.Equal((short)32765, late.JoinFailures[0]);

        // The room is still full here. RoomNotFound instead of the full-room code shows that the
        // upper-case name was taken for a different room.
        late.Room.JoinRoom(name.ToUpperInvariant());
        clients.Until(() => late.JoinFailures.Count == 2, "names are case-sensitive");
        Assert.Equal((short)ReturnCode.RoomNotFound, late.JoinFailures[1]);

        guest.Room.LeaveRoom();
        // The guest must be ready again outside the room for the next call to test the case of
        // being in no room.
        clients.Until(() => !guest.Room.InRoom && guest.Room.IsConnectedAndReady && host.Room.CurrentRoom!.PlayerCount == 1, "guest leaves");

        guest.Room.SetRoomOpen(false); // in no room: nothing sent
        host.Room.SetRoomOpen(false);
        clients.Until(() => !host.Room.CurrentRoom!.IsOpen, "host closes the room");
        clients.Until(() => !watcher.Listings[name].IsOpen, "listing shows the room closed");
        // A seat has been free since the guest left, so this refusal can only come from the room
        // being closed.
        late.Room.JoinRoom(name);
        clients.Until(() => late.JoinFailures.Count == 3, "closed room refused");
        Assert.Equal((short)ReturnCode.RoomClosed, late.JoinFailures[2]);

        host.Room.LeaveRoom();
        // The entry stays in Listings with a count of 0 and is not removed, which is why it can
        // still be indexed.
        clients.Until(() => watcher.Listings[name].PlayerCount == 0, "an ended room is listed with no players");
    }

    [Fact]
    public void OnlyTheHostClosesTheRoomOrLoadsAScene()
    {
        using var clients = new Clients(fixture.Server, TransportProtocol.Tcp);
        var host = clients.Connect("host");
        var guest = clients.Connect("guest");
        guest.Room.AutomaticallySyncScene = true;
        clients.RoomWith(new RoomOptions(), host, guest);

        // The two refusals differ: LoadScene returns false to the caller at once, while
        // SetRoomOpen is answered with a logged refusal that has to be awaited.
        Assert.False(guest.Room.LoadScene(3));
        guest.Room.SetRoomOpen(false);
        clients.Until(() => guest.Log.Contains($"refused 9 {ReturnCode.NotHost}"), "a guest may not close the room");
        // Read after the refusal has arrived, when the guest's request has already been dealt
        // with.
        Assert.True(host.Room.CurrentRoom!.IsOpen);

        Assert.True(host.Room.LoadScene(3));
        // The host loads the scene through its own call, without the sync flag; the guest follows
        // because its flag was set before it joined.
        clients.Until(() => guest.Scenes.SequenceEqual(["3"]) && host.Scenes.SequenceEqual(["3"]), "scene sync");

        var late = clients.Connect("late");
        late.Room.AutomaticallySyncScene = true;
        late.Room.JoinRoom(host.Room.CurrentRoom.Name);
        clients.Until(() => late.Scenes.SequenceEqual(["3"]), "a late joiner with sync on is told the scene on join");
    }
}
