/*
 * Checks that Lobbies keeps no entry for a lobby without sessions or visible rooms, so that names
 * made up by clients can't pile up. One session walks through 100 lobbies and leaves before the
 * count is read.
 */
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Server;
using Zorblat.Rooms.Tests.Support;

namespace Zorblat.Rooms.Tests.Server;

public sealed class LobbiesTests
{
    [Fact]
    public void ALobbyNobodyUsesAnyMoreIsForgotten()
    {
        using var server = new RoomServer(new RoomServerOptions { WorkerThreads = 1 });
        var lobbies = new Lobbies();
        var session = new Session(1, new FakeConnection(server, "walker"), server.Options, 0);
        for (var i = 0; i < 100; i++) lobbies.Join(session, $"lobby{i}");
        lobbies.Leave(session);
        lobbies.Update("rooms", new RoomListing { Name = "r", PlayerCount = 1, IsVisible = true });
        lobbies.Update("hidden", new RoomListing { Name = "h", PlayerCount = 1, IsVisible = false });
        lobbies.Flush();
        Assert.Equal(1, lobbies.Count);   // only the lobby that lists a visible room

        // A room with no players drops out of its listing even while visible, which leaves the
        // lobby unused.
        lobbies.Update("rooms", new RoomListing { Name = "r", PlayerCount = 0, IsVisible = true });
        lobbies.Flush();
        Assert.Equal(0, lobbies.Count);
    }
}
