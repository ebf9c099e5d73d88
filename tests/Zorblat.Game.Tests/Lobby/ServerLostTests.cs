/*
 * Stops a running server under two connected devices and checks that both return to the main
 * panel, with the guest told why and its room list emptied. The test starts its own server, since
 * stopping a shared one would break other tests.
 */
using Zorblat.Game.Lobby;
using Zorblat.Server;

namespace Zorblat.Game.Tests.Lobby;

public sealed class ServerLostTests
{
    [Fact]
    public async Task A_server_that_stops_is_explained_and_its_rooms_are_no_longer_listed()
    {
        var server = await RunningServer.StartForTestsAsync();
        try
        {
            using var host = new StartSceneDevice(server, "Ada");
            host.ConnectToLobby();
            host.HostRoom(1);
            using var guest = new StartSceneDevice(server, "Bo");
            guest.ConnectToLobby();
            // The room must be seen in the list first, or the empty list at the end would prove
            // nothing.
            Assert.True(guest.Until(() => guest.Lobby.roomListings.Count == 1));

            await server.StopAsync();

            Assert.True(guest.Until(() => guest.Shown("InfoPanel") && guest.TextOf("InfoPanel/Card/Title") == ServerLostNotice.TITLE));
            Assert.Contains(server.BaseUrl.ToString(), guest.TextOf("InfoPanel/Card/Description"));
            Assert.Equal((true, false, true), (guest.Shown("MainPanel"), guest.Shown("LobbyPanel"), guest.Shown("MainPanel/ConnectButton")));
            Assert.Empty(guest.In(() => guest.Lobby.roomListings));
            Assert.True(host.Until(() => host.Shown("MainPanel") && !host.Shown("RoomPanel")), "the host's waiting room stays open");
        }
        finally { await server.DisposeAsync(); }
    }
}
