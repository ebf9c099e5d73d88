/*
 * Plays rooms across the nodes of a cluster: joining by code and by list, taking a seat back,
 * racing for a name, keeping lists in step and refusing bad tickets. Clients connect to different
 * nodes, act, and each step is awaited with Until, because news from another node arrives with a
 * delay. The fixture's three nodes are shared by the tests, so room and lobby names are made
 * unique and metrics are compared with a value read earlier. One test starts a cluster of its own.
 */
using Zorblat.Cluster.Tests.Support;
using Zorblat.Rooms.Client;
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Tests.Support;
using Zorblat.Server;

namespace Zorblat.Cluster.Tests;

public class CrossNodeRoomTests(ThreeNodes fixture) : IClassFixture<ThreeNodes>
{
    private RunningServer A => fixture.Cluster.Nodes[0];
    private RunningServer B => fixture.Cluster.Nodes[1];
    private RunningServer C => fixture.Cluster.Nodes[2];

    /// <summary>
    /// Milliseconds, given to the waits that may depend on another node; the remaining waits use
    /// Until's default.
    /// </summary>
    private const int Timeout = 20_000;

    [Theory]
    [InlineData(TransportProtocol.Tcp)]
    [InlineData(TransportProtocol.Udp)]
    public void A_room_on_one_node_is_joined_from_the_others_by_code_and_by_the_list(TransportProtocol protocol)
    {
        using var clients = new Clients(A, protocol);
        var host = clients.Connect("host", A);
        var byCode = clients.Connect("by-code", B);
        var byList = clients.Connect("by-list", C);
        var lobby = Clients.UniqueRoomName("lobby");
        byList.Room.JoinLobby(lobby);
        // The nodes outlive this test, so only the growth of the counter from here on says
        // anything.
        var redirectsBefore = B.Rooms.ClusterMetrics()!.Redirects;

        var name = Clients.UniqueRoomName();
        host.Room.CreateRoom(name, new RoomOptions { MaxPlayers = 12, Lobby = lobby });
        clients.Until(() => host.Room.InRoom, "the host is in the room");
        // Raised while the host is alone, so the others can receive it only from the room's cache.
        host.Room.RaiseEvent(1, "kept for later", cacheInRoom: true);
        byCode.Room.JoinRoom(name);
        clients.Until(() => byCode.Room.InRoom, "the client on B joins by the code", Timeout);
        // Waiting for two players, not just for the name, shows that C's list also follows changes
        // to a room it already lists.
        clients.Until(() => byList.Listings.TryGetValue(name, out var l) && l.PlayerCount == 2, "C's list shows the room with two players", Timeout);
        byList.Room.JoinRoom(byList.Listings[name].Name);
        clients.Until(() => byList.Room.InRoom, "the client on C joins from the list", Timeout);

        var table = new[] { host, byCode, byList };
        clients.Until(() => table.All(c => c.Room.CurrentRoom!.PlayerCount == 3), "everyone sees everyone");
        foreach (var c in table) c.Room.RaiseEvent(2, c.Room.Nickname);
        // Three clients raise one event each and a sender receives its own too, so each client
        // ends with three.
        clients.Until(() => table.All(c => c.Events.Count(e => e.Code == 2) == 3), "every event reaches everyone", Timeout);
        // The host's order serves as the reference: the events may arrive in any order, but it
        // must be the same one for all three.
        var order = host.Events.Where(e => e.Code == 2).Select(e => e.Content).ToList();
        Assert.All(table, c => Assert.Equal(order, c.Events.Where(e => e.Code == 2).Select(e => e.Content)));
        // The host is skipped because it raised the cached event itself; for the others it must
        // come before any live event.
        Assert.All(table.Skip(1), c => Assert.Equal("kept for later", c.Events[0].Content));

        var late = clients.Connect("late", B);
        late.Room.JoinRoom(name);
        clients.Until(() => late.Room.InRoom && late.Events.Count >= 1, "the late joiner gets the cache", Timeout);
        Assert.Equal("kept for later", late.Events[0].Content);
        // Host, by-code, by-list and late hold actor numbers 1 to 4; they are sorted because the
        // order of Players is not under test.
        Assert.Equal(new[] { 1, 2, 3, 4 }, late.Room.CurrentRoom!.Players.Select(p => p.ActorNumber).Order());
        // Two joins went through B, by-code and late, so its counter grows by at least 2; by-list
        // entered through C.
        Assert.True(B.Rooms.ClusterMetrics()!.Redirects >= redirectsBefore + 2);
    }

    [Fact]
    public void A_player_who_dropped_takes_the_seat_back_on_the_node_that_holds_the_room()
    {
        using var clients = new Clients(A, TransportProtocol.Tcp);
        var host = clients.Connect("host", A);
        var guest = clients.Connect("guest", C);
        var name = Clients.UniqueRoomName();
        // The seat is kept for 60 s, longer than any single 20 s wait below, so it should not
        // lapse before the rejoin.
        host.Room.CreateRoom(name, new RoomOptions { PlayerTtlMs = 60_000 });
        clients.Until(() => host.Room.InRoom, "the host is in the room");
        guest.Room.JoinRoom(name);
        clients.Until(() => guest.Room.InRoom, "the guest joins across nodes", Timeout);
        var seat = guest.Actor;

        guest.Room.Disconnect();
        // The host has to see the seat inactive first; otherwise the last wait could pass on the
        // old active state without any rejoin having been noticed.
        clients.Until(() => host.Room.CurrentRoom!.GetPlayer(seat) is { IsActive: false }, "the host sees the seat turn inactive", Timeout);
        Assert.True(guest.Room.ReconnectAndRejoin());
        clients.Until(() => guest.Room.InRoom, "the guest rejoins through its own node", Timeout);
        // The same actor number proves that the old seat was taken back and no new one given.
        Assert.Equal(seat, guest.Actor);
        clients.Until(() => host.Room.CurrentRoom!.GetPlayer(seat) is { IsActive: true }, "the host sees the player back");
    }

    [Fact]
    public void The_same_name_created_on_two_nodes_at_once_makes_one_room_and_one_refusal()
    {
        using var clients = new Clients(A, TransportProtocol.Tcp);
        var onA = clients.Connect("on-a", A);
        var onB = clients.Connect("on-b", B);
        // Either node may win the race, so it is run several times on the same two connections
        // with a fresh name each round.
        for (var round = 0; round < 5; round++)
        {
            var name = Clients.UniqueRoomName("same");
            onA.Room.CreateRoom(name, new RoomOptions());
            onB.Room.CreateRoom(name, new RoomOptions());
            // The winner is recognised by InRoom and the refused client by Ready, so either state
            // counts as an answer.
            clients.Until(() => onA.Room.State is ClientState.InRoom or ClientState.Ready && onB.Room.State is ClientState.InRoom or ClientState.Ready,
                "both creates are answered", Timeout);
            // The exclusive or fails both when two rooms were made and when none was.
            Assert.True(onA.Room.InRoom ^ onB.Room.InRoom, $"round {round}: exactly one room");
            var refused = onA.Room.InRoom ? onB : onA;
            // A client can lose several rounds, so only its latest failure belongs to this one.
            Assert.Equal((short)ReturnCode.NameTaken, refused.CreateFailures[^1]);
            var winner = onA.Room.InRoom ? onA : onB;
            // The winner must be out of its room before it can create one in the next round.
            winner.Room.LeaveRoom();
            clients.Until(() => winner.Room.IsConnectedAndReady, "the winner leaves");
        }
    }

    [Fact]
    public void Every_node_lists_the_rooms_of_all_nodes_and_sees_a_room_fill_and_close()
    {
        using var clients = new Clients(A, TransportProtocol.Tcp);
        var nodes = new[] { A, B, C };
        var lobby = Clients.UniqueRoomName("lobby");
        var watchers = nodes.Select((n, i) => clients.Connect($"watcher{i}", n)).ToArray();
        foreach (var w in watchers) w.Room.JoinLobby(lobby);
        var hosts = nodes.Select((n, i) => clients.Connect($"host{i}", n)).ToArray();
        // Index i ties names[i] to the host on nodes[i]: 0 is A's room, 1 is B's and 2 is C's.
        var names = hosts.Select(_ => Clients.UniqueRoomName()).ToArray();
        for (var i = 0; i < hosts.Length; i++) hosts[i].Room.CreateRoom(names[i], new RoomOptions { MaxPlayers = 2, Lobby = lobby });

        // True only when each watcher has an entry for the name and that entry passes the check; a
        // missing entry counts as a failure.
        bool Everywhere(Func<RoomListing, bool> check, string name) => watchers.All(w => w.Listings.TryGetValue(name, out var l) && check(l));
        clients.Until(() => names.All(n => Everywhere(l => l.PlayerCount == 1 && l.IsOpen, n)), "every node lists every room", Timeout);

        var joiner = clients.Connect("joiner", C);
        joiner.Room.JoinRoom(names[0]);
        clients.Until(() => joiner.Room.InRoom, "a player from C fills A's room", Timeout);
        clients.Until(() => Everywhere(l => l.PlayerCount == 2 && l.MaxPlayers == 2, names[0]), "the full room shows everywhere", Timeout);

        hosts[1].Room.SetRoomOpen(false);
        clients.Until(() => Everywhere(l => !l.IsOpen, names[1]), "B's closed room shows closed everywhere", Timeout);

        hosts[2].Room.LeaveRoom();
        // An ended room is expected as an entry with zero players, not as a missing key, which
        // Everywhere would reject.
        clients.Until(() => Everywhere(l => l.PlayerCount == 0, names[2]), "C's ended room leaves every list", Timeout);
        // A's full room and B's closed one remain, which makes 2: closing a room does not take it
        // off the list.
        Assert.All(watchers, w => Assert.Equal(2, w.Listings.Values.Count(l => l.PlayerCount > 0)));
    }

    [Fact]
    public async Task A_room_whose_node_has_no_one_left_still_leaves_the_other_nodes_lists()
    {
        // Its own cluster: the node must be left with no connection at all, which a shared node may not be.
        await using var cluster = await TestCluster.StartAsync(2);
        cluster.WaitForNodes(2);
        var (watching, emptied) = (cluster.Nodes[0], cluster.Nodes[1]);
        using var clients = new Clients(watching, TransportProtocol.Tcp);
        var lobby = Clients.UniqueRoomName("lobby");
        var watcher = clients.Connect("watcher", watching);
        watcher.Room.JoinLobby(lobby);
        var host = clients.Connect("host", emptied);
        var name = Clients.UniqueRoomName();
        host.Room.CreateRoom(name, new RoomOptions { Lobby = lobby });
        clients.Until(() => watcher.Listings.TryGetValue(name, out var l) && l.PlayerCount == 1, "the other node lists the room", Timeout);

        host.Room.Disconnect();
        // Once this holds, no client is left on the room's node whose traffic could prompt the
        // update awaited next.
        clients.Until(() => emptied.Rooms.Metrics().Connections == 0, "the room's node has no connection left");
        clients.Until(() => watcher.Listings[name].PlayerCount == 0, "the emptied room leaves the other node's list", Timeout);
    }

    [Fact]
    public async Task Forged_reused_and_misdirected_tickets_are_refused_and_an_old_client_is_told_why()
    {
        using var clients = new Clients(A, TransportProtocol.Tcp);
        var host = clients.Connect("host", A);
        var name = Clients.UniqueRoomName();
        var other = Clients.UniqueRoomName();
        host.Room.CreateRoom(name, new RoomOptions());
        clients.Until(() => host.Room.InRoom, "the host is in the room");
        // Read before any bad ticket is sent, so the exact count at the end covers this test's
        // refusals.
        var refusedBefore = A.Rooms.ClusterMetrics()!.TicketsRefused;

        // A raw connection shows the Redirect message itself, so its ticket can be copied, altered
        // and sent by hand.
        await using var onB = await RawConnection.OpenAsync(B.BaseUrl);
        await onB.SendAsync(new JoinRoom { Name = name });
        var redirect = await onB.NextAsync<Redirect>();
        Assert.Equal(A.BaseUrl.Port, new Uri(redirect.ServerUrl).Port);
        Assert.Equal(A.UdpPort, redirect.UdpPort);

        // Opens a new connection to A under the given user id, presents the ticket for the given
        // room and returns the refusal.
        async Task<Refused> Refusal(string room, string ticket, string userId)
        {
            await using var c = await RawConnection.OpenAsync(A.BaseUrl, userId: userId);
            await c.SendAsync(new TicketJoin { Name = room, Ticket = ticket });
            return await c.NextAsync<Refused>();
        }
        // Changes the last character but one, as the last character of base64 text can carry bits
        // that decoding ignores. An ending of "Ax" becomes "Bx", and "Qx" becomes "Ax".
        var forged = redirect.Ticket[..^2] + (redirect.Ticket[^2] == 'A' ? "B" : "A") + redirect.Ticket[^1];
        Assert.Equal(ReturnCode.TicketRefused, (await Refusal(name, forged, onB.UserId)).Code);
        Assert.Equal(ReturnCode.TicketRefused, (await Refusal(other, redirect.Ticket, onB.UserId)).Code);
        // None of these three refusals may spend the ticket, since the same one has to be accepted
        // just below.
        Assert.Equal(ReturnCode.TicketRefused, (await Refusal(name, redirect.Ticket, "someone else")).Code);

        // Right node, room and user id: this join succeeds and uses the ticket up.
        await using (var followed = await RawConnection.OpenAsync(A.BaseUrl, userId: onB.UserId))
        {
            await followed.SendAsync(new TicketJoin { Name = name, Ticket = redirect.Ticket });
            Assert.Equal(name, (await followed.NextAsync<RoomJoined>()).Name);
        }
        var reused = await Refusal(name, redirect.Ticket, onB.UserId);
        Assert.Equal(ReturnCode.TicketRefused, reused.Code);
        Assert.Contains("used already", reused.Message);
        // The four are the forged ticket, the wrong room, the wrong player and the second use.
        Assert.Equal(refusedBefore + 4, A.Rooms.ClusterMetrics()!.TicketsRefused);

        // The same request that brought onB a redirect must bring a client of protocol version 1 a
        // refusal with a readable reason.
        await using var old = await RawConnection.OpenAsync(B.BaseUrl, protocolVersion: 1);
        await old.SendAsync(new JoinRoom { Name = name });
        var refused = await old.NextAsync<Refused>();
        Assert.Equal(ReturnCode.RoomOnAnotherNode, refused.Code);
        Assert.Contains("update the game", refused.Message);
    }
}
