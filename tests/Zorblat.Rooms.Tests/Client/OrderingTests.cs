/*
 * Checks what the server promises about messages: one common order for all clients, content that
 * keeps its types, and bursts that arrive complete. Clients record what they receive in Events,
 * Calls and Log, and the tests wait for a full count before comparing these records. Events and
 * remote calls are mixed on purpose, since both have to share a single order.
 */
using Zorblat.Rooms.Client;
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Tests.Support;

namespace Zorblat.Rooms.Tests.Client;

public sealed class OrderingTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const int MatchView = 1;

    [Theory]
    [InlineData(TransportProtocol.Tcp)]
    [InlineData(TransportProtocol.Udp)]
    public void AllClientsSeeOneOrderWhenThreeSendAtOnce(TransportProtocol protocol)
    {
        using var clients = new Clients(fixture.Server, protocol);
        var c = new[] { clients.Connect("a"), clients.Connect("b"), clients.Connect("c"), clients.Connect("d") };
        // The first three clients send; the fourth only listens.
        clients.RoomWith(new RoomOptions(), c[0], c[1], c[2], c[3]);
        const int each = 40;
        for (var i = 0; i < each; i++)
        {
            for (var s = 0; s < 3; s++)
            {
                // Even steps go out as events with the sender's index as code, odd steps as calls,
                // so each sender switches kind with every message.
                if (i % 2 == 0) c[s].Room.RaiseEvent((byte)s, i);
                else c[s].Room.Rpc(MatchView, "Step", RpcTarget.All, $"{s}", i, 0.5f * i);
            }
        }
        // Senders receive their own messages too, so each client must reach 3 * 40 = 120.
        clients.Until(() => c.All(x => x.Events.Count + x.Calls.Count == 3 * each), "every message arrives everywhere");
        // Other log lines, such as those about players entering, differ between clients and would
        // spoil the comparison.
        var reference = c[0].Log.Where(l => l.StartsWith("event") || l.StartsWith("rpc")).ToList();
        foreach (var x in c.Skip(1)) Assert.Equal(reference, x.Log.Where(l => l.StartsWith("event") || l.StartsWith("rpc")).ToList());
        // Each sender's own messages keep their send order, with their types intact.
        var fromB = c[3].Events.Where(e => e.Sender == c[1].Actor).Select(e => (int)e.Content!).ToList();
        // Sender b raised events for i = 0, 2, ... 38, twenty values; the cast above also fails if
        // a number came back as another type.
        Assert.Equal(Enumerable.Range(0, each).Where(i => i % 2 == 0), fromB);
        var call = c[3].Calls.First(r => r.Sender == c[2].Actor);
        // The first call from the third client has s = 2 and i = 1, which gives "2", 1 and 0.5 *
        // 1.
        Assert.Equal(["2", 1, 0.5f], call.Args);
    }

    [Fact]
    public void EventContentKeepsItsTypes()
    {
        using var clients = new Clients(fixture.Server, TransportProtocol.Tcp);
        var a = clients.Connect("a");
        var b = clients.Connect("b");
        clients.RoomWith(new RoomOptions(), a, b);
        object?[] contents = [null, 7, 2.5f, "x", new[] { "ShowPile12", "team1" }, new object?[] { 1, "two", null, new[] { "s" } }];
        // The index serves as the event code, so Events[4] below is the string array.
        for (var i = 0; i < contents.Length; i++) a.Room.RaiseEvent((byte)i, contents[i], Receivers.Others);
        clients.Until(() => b.Events.Count == contents.Length, "all contents arrive");
        Assert.Empty(a.Events);
        Assert.Equal(contents, b.Events.Select(e => e.Content));
        // Equal compares arrays by their elements, so the array's own type needs a separate check.
        Assert.IsType<string[]>(b.Events[4].Content);

        // A lone null where the arguments go is the C# way of passing no array at all: it is sent as no arguments.
        a.Room.Rpc(1, "Reset", RpcTarget.Others, null);
        clients.Until(() => b.Calls.Count == 1 || a.Disconnects.Count > 0, "the call arrives");
        Assert.Empty(b.Calls[0].Args);
    }

    [Fact]
    public void ABurstLargerThanOneServerMessageArrivesWhole()
    {
        using var clients = new Clients(fixture.Server, TransportProtocol.Tcp);
        var a = clients.Connect("a");
        var b = clients.Connect("b");
        clients.RoomWith(new RoomOptions(), a, b);
        var text = new string('x', 1000);
        for (var i = 0; i < 200; i++) a.Room.RaiseEvent(1, text, Receivers.Others);
        // A disconnect of the sender ends the wait as well; the assertion below then tells the two
        // outcomes apart. The burst is 200 * 1000 = 200,000 characters.
        clients.Until(() => b.Events.Count == 200 || a.Disconnects.Count > 0, "the burst arrives");
        Assert.Empty(a.Disconnects);
    }
}
