/*
 * Checks over both transports that a stopping server gives its clients the reason, whether or not
 * they are in a room, and doesn't wait for them to go.
 */
using Zorblat.Rooms.Client;
using Zorblat.Rooms.Tests.Support;
using Zorblat.Server;

namespace Zorblat.Rooms.Tests.Server;

public sealed class StoppingTests
{
    [Theory]
    [InlineData(TransportProtocol.Tcp)]
    [InlineData(TransportProtocol.Udp)]
    public async Task A_server_that_is_stopped_tells_its_clients_why_and_ends_without_waiting_for_them(TransportProtocol protocol)
    {
        var server = await RunningServer.StartForTestsAsync();
        using var clients = new Clients(server, protocol);
        var inRoom = clients.Connect("ada");
        var waiting = clients.Connect("bo");
        clients.RoomWith(new RoomOptions(), inRoom);

        // Not awaited here, so that the clients can be followed while the stop is under way.
        var stopped = server.StopAsync();
        clients.Until(() => inRoom.Disconnects.Count == 1 && waiting.Disconnects.Count == 1, "both clients are told");
        Assert.All(new[] { inRoom, waiting }, c => Assert.Equal(DisconnectReason.ServerClosed, c.Disconnects[0]));
        Assert.True(stopped.Wait(TimeSpan.FromSeconds(10)), "the server ends at once, not after its shutdown time-out");
    }
}
