/*
 * Drives the game's start scene through the loss of the server that holds a player's room. The
 * guest connects to its own node, joins by code and is moved to the host's node, which is then
 * stopped. The guest must be told which server went, and Connect must lead back to its own node.
 */
using Zorblat.Cluster.Tests.Support;
using Zorblat.Game.Lobby;
using Zorblat.Game.Tests.Lobby;

namespace Zorblat.Cluster.Tests;

public class NodeLostInTheGameTests
{
    [Fact]
    public async Task A_player_whose_room_node_stops_is_told_which_server_went_and_connects_again_through_their_own()
    {
        await using var cluster = await TestCluster.StartAsync(2);
        cluster.WaitForNodes(2);
        var (own, other) = (cluster.Nodes[0], cluster.Nodes[1]);
        using var host = new StartSceneDevice(other, "Ada");
        host.ConnectToLobby();
        var code = host.HostRoom(1);
        using var guest = new StartSceneDevice(own, "Bo");
        guest.ConnectToLobby();
        guest.TypeInto("LobbyPanel/RoomCodeField", code);
        guest.Click("LobbyPanel/JoinButton");
        Assert.True(guest.Until(() => guest.Client.InRoom && guest.Shown("RoomPanel")), "the guest follows the redirect to the host's node");
        // Shows that the redirect changed the client's server address, without which the return to
        // its own node would prove nothing.
        Assert.Equal(other.BaseUrl, guest.Client.ServerUrl);

        await other.StopAsync();

        Assert.True(guest.Until(() => guest.Shown("InfoPanel") && guest.TextOf("InfoPanel/Card/Title") == ServerLostNotice.TITLE), "the guest is told");
        Assert.Contains(other.BaseUrl.ToString(), guest.TextOf("InfoPanel/Card/Description"));
        Assert.True(guest.Shown("MainPanel/ConnectButton"));
        // The notice is dismissed first, then Connect is pressed as a player would.
        guest.Click("InfoPanel/Card/InfoButton");
        guest.Click("MainPanel/ConnectButton");
        Assert.True(guest.Until(() => guest.Client.InLobby && guest.Shown("LobbyPanel")), "Connect goes back through the player's own node");
        Assert.Equal(own.BaseUrl, guest.Client.ServerUrl);
    }
}
