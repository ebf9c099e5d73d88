/*
 * Covers the state that a room keeps about its players: who is host, their nicknames, their
 * numbers and their teams. Each test makes a change on one client and reads the result on the
 * others, waiting with clients.Until because the change travels through the server. Two kinds of
 * departure matter: LeaveRoom is final and frees number and team, while Disconnect in a room with
 * PlayerTtlMs = -1 leaves an inactive player who can come back.
 */
using Zorblat.Rooms.Client;
using Zorblat.Rooms.Tests.Support;

namespace Zorblat.Rooms.Tests.Client;

public sealed class PlayersTeamsAndNumbersTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory]
    [InlineData(TransportProtocol.Tcp)]
    [InlineData(TransportProtocol.Udp)]
    public void HostMovesToTheLowestActivePlayerAndIsKnownWhenTheLeaveArrives(TransportProtocol protocol)
    {
        using var clients = new Clients(fixture.Server, protocol);
        var c = new[] { clients.Connect("a"), clients.Connect("b"), clients.Connect("c") };
        // Both departures are needed below: a leaves for good and is logged with inactive=False, b
        // drops out and is logged with inactive=True.
        clients.RoomWith(new RoomOptions { PlayerTtlMs = -1, EmptyRoomTtlMs = 10_000 }, c[0], c[1], c[2]);
        var (a, b) = (c[0].Actor, c[1].Actor);

        c[0].Room.LeaveRoom();
        clients.Until(() => c[1].Room.IsHost && c[2].Log.Contains($"left {a} inactive=False host={b}"), "host moves to b");
        // The host line must come before the leave line, and the leave line must already name b,
        // so code that handles a departure can rely on the new host.
        Assert.Equal([$"host {b}", $"left {a} inactive=False host={b}"], c[2].Log.TakeLast(2));

        // Player b keeps a seat but is inactive, so the host has to move on to c, the one active
        // player left.
        c[1].Room.Disconnect();
        clients.Until(() => c[2].Room.IsHost, "host moves to c when b drops out");
        Assert.Contains($"left {b} inactive=True host={c[2].Actor}", c[2].Log);

        c[1].Room.ReconnectAndRejoin();
        clients.Until(() => c[1].Room.InRoom, "b is back");
        Assert.Equal(c[2].Actor, c[1].Room.CurrentRoom!.HostActorNumber); // the host does not move back
    }

    [Fact]
    public void ANicknameTypedWhileConnectingReachesTheOtherPlayers()
    {
        using var clients = new Clients(fixture.Server, TransportProtocol.Tcp);
        var host = clients.Connect("host");
        // Add does not connect the client yet, unlike the Connect helper, which leaves room to
        // change the name while the connection is being made.
        var late = clients.Add("first");
        late.Room.Connect();
        late.Room.Nickname = "second";
        clients.Until(() => late.Room.IsConnectedAndReady, "the renamed player connects");
        clients.RoomWith(new RoomOptions(), host, late);
        // Read on the host's side: the late client would know its own new name even if it had
        // never been sent.
        Assert.Equal("second", host.Room.CurrentRoom!.GetPlayer(late.Actor)!.Nickname);
    }

    [Fact]
    public void NumbersAreGivenFreedAndReused()
    {
        using var clients = new Clients(fixture.Server, TransportProtocol.Tcp);
        var c = new[] { clients.Connect("a"), clients.Connect("b"), clients.Connect("c") };
        var name = clients.RoomWith(new RoomOptions(), c[0], c[1], c[2]);
        clients.Until(() => c.All(x => x.Room.CurrentRoom!.Players.Select(p => p.PlayerNumber).SequenceEqual([0, 1, 2])), "everyone sees the numbers 0, 1, 2");
        // Joining has already caused some numbering changes, so later checks count from this
        // value.
        var changes = c[0].NumberingChanges;

        c[1].Room.LeaveRoom();
        // Player b gives back number 1, which leaves 0 and 2 in use.
        clients.Until(() => c[0].NumberingChanges == changes + 1 && c[2].Room.CurrentRoom!.PlayerCount == 2, "numbering change on leave");
        var d = clients.Connect("d");
        d.Room.JoinRoom(name);
        clients.Until(() => c[0].NumberingChanges == changes + 2 && d.Room.InRoom, "numbering change on join");
        // The newcomer fills the gap and gets 1, not the next higher number 3; the line below
        // checks that another client sees the same.
        Assert.Equal(1, d.Room.LocalPlayer!.PlayerNumber);
        Assert.Equal(1, c[2].Room.CurrentRoom!.GetPlayer(d.Actor)!.PlayerNumber);
    }

    [Theory]
    [InlineData(TransportProtocol.Tcp)]
    [InlineData(TransportProtocol.Udp)]
    public void TeamsJoinSwitchLeaveWithReportsEverywhere(TransportProtocol protocol)
    {
        using var clients = new Clients(fixture.Server, protocol);
        var c = new[] { clients.Connect("a"), clients.Connect("b"), clients.Connect("c") };
        clients.RoomWith(new RoomOptions(), c[0], c[1], c[2]);

        // Every client joins every player by number parity, as the team game does; the joins agree.
        foreach (var x in c)
            foreach (var p in x.Room.CurrentRoom!.Players)
                x.Room.Teams.JoinTeam(p, p.PlayerNumber % 2 == 0 ? "A" : "B");
        // Numbers 0, 1 and 2 give A, B and A. Nine joins are called, three by each client, and
        // three take effect.
        clients.Until(() => c.All(x => x.Room.Teams.GetMembers("A").Length == 2 && x.Room.Teams.GetMembers("B").Length == 1), "teams formed");
        // Members come in order of actor number, whichever client's join was handled first.
        Assert.All(c, x => Assert.Equal([c[0].Actor, c[2].Actor], x.Room.Teams.GetMembers("A").Select(p => p.ActorNumber)));
        Assert.All(c, x => Assert.Equal(3, x.TeamReports.Count)); // one join each, the repeated joins changed nothing

        var b = c[0].Room.CurrentRoom!.GetPlayer(c[1].Actor)!;
        Assert.False(c[0].Room.Teams.JoinTeam(b, "A")); // already in a team: no-op
        c[0].Room.Teams.SwitchTeam(b, "A");
        // A switch counts as two reports, left and then joined, so the total goes from 3 to 5.
        clients.Until(() => c.All(x => x.TeamReports.Count == 5), "switch reported as left + joined");
        Assert.All(c, x => Assert.Equal([$"{b.ActorNumber} left B", $"{b.ActorNumber} joined A"], x.TeamReports.TakeLast(2)));
        Assert.All(c, x => Assert.Equal([c[0].Actor, c[1].Actor, c[2].Actor], x.Room.Teams.GetMembers("A").Select(p => p.ActorNumber)));

        // Here the player leaves a team but stays in the room, which adds one report on all
        // clients.
        c[2].Room.Teams.LeaveTeam(c[2].Room.LocalPlayer!);
        clients.Until(() => c.All(x => x.TeamReports.Count == 6), "leave reported");
        c[1].Room.LeaveRoom();
        // Count 7 is awaited on the first and third client only, as b is no longer in the room to
        // receive it.
        clients.Until(() => c[0].TeamReports.Count == 7 && c[2].TeamReports.Count == 7, "leaving the room for good leaves the team");
        Assert.Equal($"{b.ActorNumber} left A", c[0].TeamReports[^1]);
        // The first player was never moved; the enum value must agree with the team name "A" used
        // in the joins.
        Assert.Equal(Team.A, c[0].Room.LocalPlayer!.Team);
    }
}
