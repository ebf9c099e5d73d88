using System.Net;
using LiteNetLib;
using Zorblat.Rooms.Udp;

namespace Zorblat.Rooms.Tests.Udp;

public sealed class UdpLoopTests
{
    [Fact]
    public async Task ASendTheLibraryRefusesIsReportedAndTheLoopGoesOn()
    {
        var serverEvents = new EventBasedNetListener();
        var server = new LoopNetManager(serverEvents) { UnsyncedEvents = true, IPv6Enabled = false, MaxFragmentsCount = 4 };
        var failed = new TaskCompletionSource<string>();
        var connected = new TaskCompletionSource<NetPeer>();
        serverEvents.ConnectionRequestEvent += r => r.AcceptIfKey("k");
        serverEvents.PeerConnectedEvent += p => connected.TrySetResult(p);
        Assert.True(server.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0));
        using var loop = new UdpLoop(server, "udp-test") { SendFailed = (_, reason) => failed.TrySetResult(reason) };
        loop.Start();

        var clientEvents = new EventBasedNetListener();
        var received = new TaskCompletionSource<int>();
        clientEvents.NetworkReceiveEvent += (_, reader, _, _) => received.TrySetResult(reader.AvailableBytes);
        var client = new NetManager(clientEvents) { UnsyncedEvents = true };
        Assert.True(client.Start());
        try
        {
            client.Connect("127.0.0.1", server.LocalPort, "k");
            var peer = await connected.Task.WaitAsync(TimeSpan.FromSeconds(10));

            loop.Send(peer, new byte[64 * 1024]);   // more fragments than the manager allows: the library throws
            Assert.Contains("send failed", await failed.Task.WaitAsync(TimeSpan.FromSeconds(10)));
            loop.Send(peer, new byte[10]);
            Assert.Equal(10, await received.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        }
        finally
        {
            client.Stop();
        }
    }
}
