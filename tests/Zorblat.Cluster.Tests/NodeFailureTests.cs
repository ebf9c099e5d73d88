/*
 * Takes one node out of a three-node cluster, by a kill or by an orderly stop, and checks what the
 * survivors and the clients notice. Nodes a and c come from the test cluster, while b runs as a
 * process of its own so that a signal can end it. Rooms are set up on a and b with guests from
 * other nodes, b is ended, and then lists, node counts, disconnect reasons and the surviving room
 * are checked in turn.
 */
using System.Diagnostics;
using Xunit.Abstractions;
using Zorblat.Cluster.Tests.Support;
using Zorblat.Rooms.Client;
using Zorblat.Rooms.Tests.Support;

namespace Zorblat.Cluster.Tests;

public class NodeFailureTests(ITestOutputHelper output)
{
    /// <summary>How long a killed node's rooms may stay listed: membership's failure detection plus a lobby exchange, with room for a loaded machine.</summary>
    private static readonly TimeSpan GoneWithin = TimeSpan.FromSeconds(20);

    /// <summary>A node stopped on purpose leaves before it ends, so nothing waits for failure detection.</summary>
    private static readonly TimeSpan LeftWithin = TimeSpan.FromSeconds(5);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_node_that_goes_leaves_every_lobby_its_clients_are_told_and_the_other_nodes_play_on(bool stoppedOnPurpose)
    {
        await using var cluster = await TestCluster.StartAsync(2);
        var (a, c) = (cluster.Nodes[0], cluster.Nodes[1]);
        using var b = cluster.StartNodeProcess();
        // Both sides must agree on three nodes before any room is made: b by its own metrics, the
        // others through the cluster helper.
        b.WaitUntilSeesNodes(3, TimeSpan.FromSeconds(90));
        cluster.WaitForNodes(3);

        using var clients = new Clients(a, TransportProtocol.Tcp);
        var lobby = Clients.UniqueRoomName("lobby");
        var watchers = new[] { clients.Connect("watch-a", a), clients.Connect("watch-c", c) };
        foreach (var w in watchers) w.Room.JoinLobby(lobby);

        var onB = clients.ConnectAt("host-b", b.BaseUrl, b.UdpPort);
        var roomOnB = Clients.UniqueRoomName();
        onB.Room.CreateRoom(roomOnB, new RoomOptions { Lobby = lobby });
        var sentToB = clients.Connect("guest-from-a", a);
        clients.Until(() => onB.Room.InRoom, "B's host is in its room", 20_000);
        // This guest connects to A first and ends up on B, so it must lose its connection along
        // with B's own client.
        sentToB.Room.JoinRoom(roomOnB);
        clients.Until(() => sentToB.Room.InRoom, "a client of A follows the redirect to B", 20_000);

        var hostA = clients.Connect("host-a", a);
        var guestC = clients.Connect("guest-c", c);
        var roomOnA = Clients.UniqueRoomName();
        hostA.Room.CreateRoom(roomOnA, new RoomOptions { Lobby = lobby });
        clients.Until(() => hostA.Room.InRoom, "A's host is in its room");
        guestC.Room.JoinRoom(roomOnA);
        clients.Until(() => guestC.Room.InRoom, "C's guest joins A's room", 20_000);
        // Both watchers must have the entry with two players first; the later wait for zero then
        // shows a real change and can index the list directly.
        clients.Until(() => watchers.All(w => w.Listings.TryGetValue(roomOnB, out var l) && l.PlayerCount == 2), "both lobbies list B's room", 20_000);

        // One stopwatch runs through all the steps, so the times written out below are totals
        // since B was told to end.
        var sw = Stopwatch.StartNew();
        // An orderly stop must also exit with code 0; a killed process has no exit code worth
        // checking.
        if (stoppedOnPurpose) Assert.Equal(0, b.Terminate(TimeSpan.FromSeconds(30)));
        else b.Kill();
        var ended = sw.ElapsedMilliseconds;
        var within = stoppedOnPurpose ? LeftWithin : GoneWithin;
        // Up to 5 s after an orderly stop and 20 s after a kill, where the loss has to be detected
        // first.
        clients.Until(() => watchers.All(w => w.Listings[roomOnB].PlayerCount == 0), "B's room leaves every lobby", (int)within.TotalMilliseconds);
        var unlisted = sw.ElapsedMilliseconds;
        cluster.WaitForNodes(2, within);
        output.WriteLine($"{(stoppedOnPurpose ? "SIGTERM" : "SIGKILL")}: B ended after {ended} ms, its room left both lobbies after {unlisted} ms, the nodes saw B gone after {sw.ElapsedMilliseconds} ms");

        clients.Until(() => onB.Disconnects.Count == 1 && sentToB.Disconnects.Count == 1, "B's clients are told");
        // A stopping server closes its connections with a reason, while a killed one just falls
        // silent or drops them.
        var told = stoppedOnPurpose ? DisconnectReason.ServerClosed : DisconnectReason.ConnectionLost;
        Assert.All(new[] { onB, sentToB }, t => Assert.Equal(told, t.Disconnects[0]));
        Assert.True(watchers.All(w => w.Room.IsConnected) && hostA.Room.InRoom && guestC.Room.InRoom, "the other nodes' clients stay");
        hostA.Room.RaiseEvent(3, "still here");
        clients.Until(() => guestC.Events.Any(e => e.Code == 3), "A's room goes on across A and C");
        Assert.True(watchers.All(w => w.Listings[roomOnA].PlayerCount == 2));

        // The name is free again: a room of that name may be made on a live node.
        var again = clients.Connect("again", c);
        again.Room.CreateRoom(roomOnB, new RoomOptions());
        // Waiting for either outcome lets a refusal fail at the assertion below, with its codes,
        // instead of as a timeout.
        clients.Until(() => again.Room.InRoom || again.CreateFailures.Count > 0, "the dead node's room name is answered", 20_000);
        Assert.True(again.Room.InRoom, $"the dead node's room name can be used again, not refused with {string.Join(",", again.CreateFailures)}");
    }
}
