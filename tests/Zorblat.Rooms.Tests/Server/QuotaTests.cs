/*
 * Checks the limits a RoomServer sets per address, per connection and for the whole server.
 * Server() builds one in memory with one worker thread and lets a test change the options first.
 * FakeConnection takes the address it appears to come from, so Home and Neighbour show that one
 * address using up its share doesn't block the other. Where a quota must outlast a connection, the
 * test reports the close itself through server.Closed.
 */
using System.Net;
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Server;
using Zorblat.Rooms.Tests.Support;

namespace Zorblat.Rooms.Tests.Server;

public sealed class QuotaTests
{
    private static readonly IPAddress Home = IPAddress.Parse("192.0.2.1"), Neighbour = IPAddress.Parse("192.0.2.2");

    private static RoomServer Server(Func<RoomServerOptions, RoomServerOptions>? with = null) =>
        new((with ?? (o => o))(new RoomServerOptions { WorkerThreads = 1 }));

    /// <summary>
    /// The operation is the type number of the refused frame: 4 for creating a room, 5 for joining
    /// one, 1 for a nickname.
    /// </summary>
    private static Refused RefusalOf(FakeConnection c, int operation) => c.WaitFor<Refused>(r => r.Operation == operation);

    [Fact]
    public void ConnectionsPastTheCapsAreRefusedWithAReasonAndASlotFreesOnClose()
    {
        using var server = Server(o => { o.MaxConnectionsPerAddress = 2; o.MaxConnections = 3; return o; });
        var a = new FakeConnection(server, "a", Home);
        _ = new FakeConnection(server, "b", Home);
        // Only two connections are open, so the total of 3 still has space and it is the address
        // cap that refuses. Id stays 0 for a refused connection.
        var third = new FakeConnection(server, "c", Home);
        Assert.Equal(0, third.Id);
        Assert.Contains("from this address", third.CloseReason);
        Assert.Contains(third.Received, f => f is Goodbye);

        _ = new FakeConnection(server, "d", Neighbour);
        // Neighbour has one connection of its two, but a, b and d make three in all, so now the
        // total is what refuses.
        var full = new FakeConnection(server, "e", Neighbour);
        Assert.Contains("server full", full.CloseReason);
        Assert.Equal(2, server.Metrics().RefusedConnections);

        // Frees a place under both caps at once; Home and the server were each full.
        server.Closed(a.Id);
        Assert.NotEqual(0, new FakeConnection(server, "again", Home).Id);
    }

    [Fact]
    public void AConnectionThatSaysNoHelloIsClosed()
    {
        using var server = Server(o => { o.HelloTimeoutMs = 100; return o; });
        var silent = new SilentConnection();
        var id = server.Open(silent);
        var greeted = new FakeConnection(server, "greeted");
        Assert.True(SpinWait.SpinUntil(() => silent.CloseReason is not null, 10_000));
        Assert.Contains("no Hello", silent.CloseReason);
        // Waits three times the Hello timeout to show that it no longer applies once a client has
        // greeted.
        Assert.False(SpinWait.SpinUntil(() => greeted.CloseReason is not null, 300));
        Assert.Equal(1, server.Metrics().Connections);
        Assert.NotEqual(0, id);
    }

    [Fact]
    public void RoomAndFailedJoinQuotasCountPerAddressAcrossReconnects()
    {
        using var server = Server(o => { o.MaxRoomsPerAddress = 2; o.MaxFailedJoinsPerAddress = 3; return o; });
        for (var i = 0; i < 2; i++)
        {
            var creator = new FakeConnection(server, "c", Home);
            // The long time-to-live keeps the room after its creator has gone; an ended room would
            // no longer count against the quota.
            creator.Send(new CreateRoom { Name = $"r{i}", Options = new RoomOptionsData { EmptyRoomTtlMs = 60_000 } });
            creator.WaitFor<RoomJoined>();
            server.Closed(creator.Id);   // the room outlives its creator's connection
        }
        var again = new FakeConnection(server, "c", Home);
        again.Send(new CreateRoom { Name = "r2" });
        Assert.Equal(ReturnCode.TooManyRooms, RefusalOf(again, 4).Code);
        var neighbour = new FakeConnection(server, "n", Neighbour);
        neighbour.Send(new CreateRoom { Name = "r3" });
        neighbour.WaitFor<RoomJoined>();

        // Each failure comes from a new connection, so only a count kept by address can reach 3.
        // The third is still answered with RoomNotFound; the next join is the one blocked.
        for (var i = 0; i < 3; i++)
        {
            var walker = new FakeConnection(server, "w", Home);
            walker.Send(new JoinRoom { Name = $"nosuch{i}" });
            Assert.Equal(ReturnCode.RoomNotFound, RefusalOf(walker, 5).Code);
            server.Closed(walker.Id);
        }
        var blocked = new FakeConnection(server, "w", Home);
        // The room r3 exists, so this refusal can only come from the quota. The neighbour's join
        // below shows the room can be entered.
        blocked.Send(new JoinRoom { Name = "r3" });
        Assert.Equal(ReturnCode.TooManyFailedJoins, RefusalOf(blocked, 5).Code);
        var friend = new FakeConnection(server, "f", Neighbour);
        friend.Send(new JoinRoom { Name = "r3" });
        friend.WaitFor<RoomJoined>();
    }

    [Fact]
    public void APartyOfTwelveOnOneAddressFitsTheDefaults()
    {
        // Runs on the default options, so lowering a default below twelve connections, rooms or
        // failed joins per address fails here.
        using var server = Server();
        var players = Enumerable.Range(0, 12).Select(i => new FakeConnection(server, $"p{i}", Home)).ToArray();
        foreach (var (p, i) in players.Select((p, i) => (p, i)))
        {
            // Everyone mistypes the code once, then each hosts a room.
            p.Send(new JoinRoom { Name = "typo" + i });
            p.WaitFor<Refused>();
            p.Send(new CreateRoom { Name = "room" + i });
            p.WaitFor<RoomJoined>();
        }
        Assert.All(players, p => Assert.Null(p.CloseReason));
    }

    [Fact]
    public void ByteRateAndNicknameBoundsHold()
    {
        using var server = Server(o => { o.MaxBytesPerSecond = 2000; o.MaxFrameBytes = 1500; o.MaxNicknameLength = 8; return o; });
        var flooder = new FakeConnection(server, "f");
        flooder.Send(new CreateRoom { Name = "r" });
        flooder.WaitFor<RoomJoined>();
        // Each event is under the 1500-byte frame bound, but two carry at least 2400 bytes against
        // 2000 a second, so the second one closes the connection.
        flooder.Send(new RaiseEvent { Code = 1, Content = new string('x', 1200) });
        Assert.Null(flooder.CloseReason);
        flooder.Send(new RaiseEvent { Code = 1, Content = new string('x', 1200) });
        Assert.Equal("byte rate exceeded", flooder.CloseReason);

        // Exactly eight characters are accepted. Nine are refused in a later change of name, which
        // gets an answer, but close the connection when they come in its Hello.
        var named = new FakeConnection(server, "eight ch");
        named.Send(new SetNickname { Nickname = "nine char" });
        Assert.Equal(ReturnCode.InvalidArgument, RefusalOf(named, 1).Code);
        Assert.Contains("nickname", new FakeConnection(server, "nine char").CloseReason);
    }

    private sealed class SilentConnection : IServerConnection
    {
        public string? CloseReason { get; private set; }
        public string Remote => "silent";
        public IPAddress Address => Home;
        public void Enqueue(ReadOnlyMemory<byte> frame) { }
        public void Flush() { }
        public void Close(string reason) => CloseReason ??= reason;
    }
}
