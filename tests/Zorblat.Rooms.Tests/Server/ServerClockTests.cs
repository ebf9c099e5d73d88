/*
 * Checks that the running server takes its time from the registered TimeProvider when it ends
 * empty rooms. ManualTime stands still until the test advances it, while clients and server
 * threads run in real time.
 */
using Microsoft.Extensions.DependencyInjection;
using Zorblat.Rooms.Client;
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Tests.Support;
using Zorblat.Server;

namespace Zorblat.Rooms.Tests.Server;

public sealed class ServerClockTests
{
    private sealed class ManualTime : TimeProvider
    {
        private long _ms = 1_000_000;
        /// <summary>
        /// Interlocked, because the test moves the clock while server threads read it.
        /// </summary>
        public void Advance(TimeSpan by) => Interlocked.Add(ref _ms, (long)by.TotalMilliseconds);
        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeMilliseconds(Interlocked.Read(ref _ms));
    }

    [Fact]
    public async Task AnEmptyRoomEndsWhenTheInjectedClockPassesItsTtl()
    {
        var time = new ManualTime();
        await using var server = await RunningServer.StartForTestsAsync(b => b.Services.AddSingleton<TimeProvider>(time));
        using var clients = new Clients(server, TransportProtocol.Tcp);
        var a = clients.Connect("a");
        var name = clients.RoomWith(new RoomOptions { EmptyRoomTtlMs = 30_000 }, a);
        a.Room.LeaveRoom();
        clients.Until(() => a.Room.IsConnectedAndReady, "left");
        a.Room.JoinRoom(name);
        clients.Until(() => a.Room.InRoom, "the empty room survives while the clock stands");
        a.Room.LeaveRoom();
        // The leave must be done before the clock moves. Otherwise the room would count its 30
        // seconds from the new time, and as the clock doesn't move again it would never end.
        clients.Until(() => a.Room.IsConnectedAndReady, "left again");

        time.Advance(TimeSpan.FromSeconds(30));
        clients.Until(() => server.Rooms.Metrics().Rooms == 0, "the room ends");
        a.Room.JoinRoom(name);
        clients.Until(() => a.JoinFailures.Count == 1, "join refused");
        Assert.Equal((short)ReturnCode.RoomNotFound, a.JoinFailures[0]);
    }
}
