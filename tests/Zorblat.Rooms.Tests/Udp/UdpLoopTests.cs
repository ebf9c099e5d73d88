/*
 * Tests UdpLoop over real loopback sockets. In most tests the loop drives a LoopNetManager started
 * in manual mode as the server, while an ordinary NetManager with its own threads plays the
 * client; the connecting test puts the loop on the client side instead. Events arrive on other
 * threads, so handlers pass results to the test through TaskCompletionSource, and each await has a
 * time limit that turns a hang into a failure. Ports are given as 0 and read back once bound, so
 * tests do not collide.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Zorblat.Rooms.Udp;

namespace Zorblat.Rooms.Tests.Udp;

public sealed class UdpLoopTests
{
    [Fact]
    public async Task ASendTheLibraryRefusesIsReportedAndTheLoopGoesOn()
    {
        var serverEvents = new EventBasedNetListener();
        // The low fragment limit is what makes the large send below fail: 65,536 bytes need far
        // more than 4 datagram-sized pieces.
        var server = new LoopNetManager(serverEvents) { UnsyncedEvents = true, IPv6Enabled = false, MaxFragmentsCount = 4 };
        var failed = new TaskCompletionSource<string>();
        var connected = new TaskCompletionSource<NetPeer>();
        serverEvents.ConnectionRequestEvent += r => r.AcceptIfKey("k");
        serverEvents.PeerConnectedEvent += p => connected.TrySetResult(p);
        Assert.True(server.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0));
        // SendFailed is set before Start, so no failure can come before its handler.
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
            // TrySetResult keeps the first size received, so 10 shows both that the loop still
            // sends and that no message from the refused send arrived before it.
            Assert.Equal(10, await received.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        }
        finally
        {
            client.Stop();
        }
    }

    [Fact]
    public void ALoopWithNobodyConnectedSleepsUntilItIsStopped()
    {
        var server = new LoopNetManager(new EventBasedNetListener()) { UnsyncedEvents = true, IPv6Enabled = false };
        Assert.True(server.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0));
        // Not a using declaration, because Dispose is the step under test.
        var loop = new UdpLoop(server, "udp-idle");
        loop.Start();
        Thread.Sleep(200);   // long asleep, with no timeout to end its wait
        // Dispose runs on another thread so that a loop that fails to wake gives a failed
        // assertion after 5 seconds, not a test that hangs.
        Assert.True(Task.Run(loop.Dispose).Wait(TimeSpan.FromSeconds(5)), "the stop woke the loop");
    }

    [Fact]
    public async Task SendsFromManyThreadsAllArriveEachThreadsInOrder()
    {
        var serverEvents = new EventBasedNetListener();
        var server = new LoopNetManager(serverEvents) { UnsyncedEvents = true, IPv6Enabled = false };
        var connected = new TaskCompletionSource<NetPeer>();
        serverEvents.ConnectionRequestEvent += r => r.AcceptIfKey("k");
        serverEvents.PeerConnectedEvent += p => connected.TrySetResult(p);
        Assert.True(server.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0));
        using var loop = new UdpLoop(server, "udp-test");
        loop.Start();

        const int threads = 4, each = 300;
        var received = new List<(int Thread, int Seq)>();
        var all = new TaskCompletionSource();
        var clientEvents = new EventBasedNetListener();
        clientEvents.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            lock (received)
            {
                // Tuple parts are evaluated left to right, so the thread number is read first and
                // the sequence number second, matching the layout the senders write.
                received.Add((reader.GetInt(), reader.GetInt()));
                // 4 threads of 300 messages make 1,200, the count that ends the wait.
                if (received.Count == threads * each) all.TrySetResult();
            }
            // Hands the reader back to the library's pool, so it must come after the reads.
            reader.Recycle();
        };
        var client = new NetManager(clientEvents) { UnsyncedEvents = true };
        Assert.True(client.Start());
        try
        {
            client.Connect("127.0.0.1", server.LocalPort, "k");
            var peer = await connected.Task.WaitAsync(TimeSpan.FromSeconds(10));
            // Each thread pauses now and then, so that many of its sends find the loop asleep.
            await Task.WhenAll(Enumerable.Range(0, threads).Select(t => Task.Run(() =>
            {
                // One buffer per thread is rewritten for each message, so the order check below
                // also depends on Send being done with the bytes when it returns.
                var message = new byte[8];
                for (var i = 0; i < each; i++)
                {
                    BitConverter.TryWriteBytes(message.AsSpan(0, 4), t);
                    BitConverter.TryWriteBytes(message.AsSpan(4), i);
                    loop.Send(peer, message);
                    // Pauses at 0, 50, 100, 150, 200 and 250, six per thread.
                    if (i % 50 == 0) Thread.Sleep(15);
                }
            })));
            await all.Task.WaitAsync(TimeSpan.FromSeconds(20));
            lock (received)
                foreach (var group in received.GroupBy(r => r.Thread))
                    Assert.Equal(Enumerable.Range(0, each), group.Select(r => r.Seq));
        }
        finally
        {
            client.Stop();
        }
    }

    [Fact]
    public async Task APeerStillConnectingHasItsRequestSentAgainAndGivesUpInTime()
    {
        // A server that reads every datagram and answers none, as when the first requests are lost.
        using var blackHole = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        blackHole.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)blackHole.LocalEndPoint!).Port;
        var requests = 0;
        var reader = Task.Run(() =>
        {
            var buffer = new byte[2048];
            // Receive blocks until the socket is closed at the end of the test, which surfaces as
            // one of the two exceptions below; both are the normal way out, so that awaiting the
            // reader succeeds.
            try
            {
                while (true)
                {
                    blackHole.Receive(buffer);
                    Interlocked.Increment(ref requests);
                }
            }
            catch (SocketException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
        });

        var events = new EventBasedNetListener();
        var failed = new TaskCompletionSource<DisconnectReason>();
        events.PeerDisconnectedEvent += (_, info) => failed.TrySetResult(info.Reason);
        // Three attempts 100 ms apart give up well within the 10-second wait.
        var client = new LoopNetManager(events) { UnsyncedEvents = true, IPv6Enabled = false, ReconnectDelay = 100, MaxConnectAttempts = 3 };
        Assert.True(client.StartInManualMode(0));
        client.Connect(new IPEndPoint(IPAddress.Loopback, port), "k");
        using var loop = new UdpLoop(client, "udp-connecting");
        loop.Start();

        Assert.Equal(DisconnectReason.ConnectionFailed, await failed.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        // One request would only prove the first send; a second shows that the loop wakes to
        // repeat it while the peer is still connecting.
        Assert.True(Volatile.Read(ref requests) >= 2, $"the request went {requests} time(s)");
        blackHole.Close();
        await reader;
    }

    [Fact]
    public async Task APeerArrivingAfterALongIdleSleepIsNotTimedOut()
    {
        var serverEvents = new EventBasedNetListener();
        // The time-out is shorter than the idle sleep below. If the 1,000 ms asleep were counted
        // against a new peer, it would pass the 500 ms limit at once and the peer would be
        // dropped.
        var server = new LoopNetManager(serverEvents) { UnsyncedEvents = true, IPv6Enabled = false, DisconnectTimeout = 500 };
        var received = new TaskCompletionSource<int>();
        var lost = new TaskCompletionSource<DisconnectReason>();
        serverEvents.ConnectionRequestEvent += r => r.AcceptIfKey("k");
        serverEvents.NetworkReceiveEvent += (_, reader, _, _) => received.TrySetResult(reader.AvailableBytes);
        serverEvents.PeerDisconnectedEvent += (_, info) => lost.TrySetResult(info.Reason);
        Assert.True(server.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0));
        using var loop = new UdpLoop(server, "udp-idle");
        loop.Start();
        Thread.Sleep(1000);   // asleep with nobody connected for twice the time-out

        var clientEvents = new EventBasedNetListener();
        var client = new NetManager(clientEvents) { UnsyncedEvents = true };
        Assert.True(client.Start());
        try
        {
            var peer = client.Connect("127.0.0.1", server.LocalPort, "k");
            var connected = new TaskCompletionSource();
            clientEvents.PeerConnectedEvent += _ => connected.TrySetResult();
            // The connection may have been made before the handler was attached. Attaching first
            // and checking the state second leaves no gap, and TrySetResult allows both to fire.
            if (peer.ConnectionState == ConnectionState.Connected) connected.TrySetResult();
            await connected.Task.WaitAsync(TimeSpan.FromSeconds(10));
            peer.Send(new byte[7], DeliveryMethod.ReliableOrdered);
            Assert.Equal(7, await received.Task.WaitAsync(TimeSpan.FromSeconds(10)));
            // The message is built even when the assertion passes, so Result is read only if the
            // task is complete; otherwise it would block.
            Assert.False(lost.Task.IsCompleted, $"the server dropped the peer: {(lost.Task.IsCompleted ? lost.Task.Result : default)}");
        }
        finally
        {
            client.Stop();
        }
    }
}
