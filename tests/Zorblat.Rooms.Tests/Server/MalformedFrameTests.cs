/*
 * Checks that bad input costs a client its own connection and leaves rooms and server working.
 * Most tests run a RoomServer in memory: FakeConnection plays a client that has been greeted, and
 * the nested Connection one that has not. Corpus builds the bad messages, many of them written by
 * hand through Pack because FrameCodec would only produce well-formed ones. One test sends garbage
 * over a real WebSocket to the server of the shared fixture, which must still accept clients
 * afterwards.
 */
using System.Net.WebSockets;
using MessagePack;
using Zorblat.Rooms.Client;
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Server;
using Zorblat.Rooms.Tests.Support;

namespace Zorblat.Rooms.Tests.Server;

public sealed class MalformedFrameTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The frame bound lies under the 5000 characters of the oversized case in Corpus and above the
    /// size of the other cases, so only that one is refused for its length.
    /// </summary>
    private static readonly RoomServerOptions Options = new() { WorkerThreads = 2, MaxFrameBytes = 4096 };

    /// <summary>
    /// Gives each case a name and the raw bytes of one message. The name also steers the test:
    /// those starting with "random" are held to a weaker check.
    /// </summary>
    public static TheoryData<string, byte[]> Corpus()
    {
        // A good frame to damage. Cut short by a byte, or followed by garbage, it shows that a bad
        // tail also stops the good frame before it.
        var valid = FrameCodec.Encode(new RaiseEvent { Code = 1, Content = "x" });
        // A frame is an array of two: a type number, then an array with the body fields. The
        // handmade cases break one part each, such as type 200, a string as body, or a header that
        // claims int.MaxValue elements with none behind it. An event, type 10, has four body
        // fields, so bodies of zero, three and five must all fail.
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "reserved byte", [0xc1] },
            { "truncated frame", valid[..^1] },
            { "unknown frame type", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(200); w.WriteArrayHeader(0); }) },
            { "body of the wrong type", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(10); w.Write("x"); }) },
            { "array claiming 2^31 elements", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(10); w.WriteArrayHeader(int.MaxValue); }) },
            { "nesting bomb", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(10); w.WriteArrayHeader(4); w.Write(1); for (var i = 0; i < 200; i++) w.WriteArrayHeader(1); w.WriteNil(); }) },
            { "unknown extension", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(10); w.WriteArrayHeader(4); w.Write(1); w.WriteExtensionFormat(new ExtensionResult(5, new byte[3])); w.Write(0); w.Write(false); }) },
            { "string array holding a number", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(10); w.WriteArrayHeader(4); w.Write(1); w.WriteExtensionFormat(new ExtensionResult(1, Pack((ref MessagePackWriter i) => { i.WriteArrayHeader(1); i.Write(3); }))); w.Write(0); w.Write(false); }) },
            { "property map with a number key", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(7); w.WriteArrayHeader(2); w.WriteMapHeader(1); w.Write(1); w.Write(1); w.WriteNil(); }) },
            { "valid frame then garbage", [.. valid, 0xc1] },
            { "nil room name in a join", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(5); w.WriteArrayHeader(2); w.WriteNil(); w.WriteNil(); }) },
            { "nil options in a create", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(4); w.WriteArrayHeader(2); w.Write("other"); w.WriteNil(); }) },
            { "nil property table", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(7); w.WriteArrayHeader(2); w.WriteNil(); w.WriteNil(); }) },
            { "nil call arguments", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(11); w.WriteArrayHeader(4); w.Write(1); w.Write("m"); w.WriteNil(); w.Write(0); }) },
            // Fields are never omitted and never added.
            { "event with no body fields", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(10); w.WriteArrayHeader(0); }) },
            { "event with three body fields", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(10); w.WriteArrayHeader(3); w.Write(1); w.WriteNil(); w.Write(0); }) },
            { "event with an extra field", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(10); w.WriteArrayHeader(5); w.Write(1); w.WriteNil(); w.Write(0); w.Write(false); w.Write(7); }) },
            { "room properties without expected", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(7); w.WriteArrayHeader(1); w.WriteMapHeader(1); w.Write("k"); w.Write(1); }) },
            { "leave with no body fields", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(6); w.WriteArrayHeader(0); }) },
            { "create without options", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(4); w.WriteArrayHeader(1); w.Write("other"); }) },
            { "create with options of seven fields", Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(4); w.WriteArrayHeader(2); w.Write("other"); w.WriteArrayHeader(7); w.Write(true); w.Write(true); w.Write(0); w.Write(0); w.Write(0); w.Write(""); w.WriteNil(); }) },
            { "valid frame then a short one", [.. valid, .. Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(13); w.WriteArrayHeader(0); })] },
            { "oversized frame", FrameCodec.Encode(new RaiseEvent { Code = 1, Content = new string('x', 5000) }) },
            { "second hello", FrameCodec.Encode(new Hello { ProtocolVersion = ProtocolInfo.Version }) },
        };
        // The fixed seed makes the same bytes on each run, so a failing case can be repeated by
        // its name.
        var random = new Random(7);
        for (var i = 0; i < 12; i++)
        {
            // The upper bound of Next is exclusive: lengths run from 1 to 47, and there is always
            // a first byte to overwrite below.
            var bytes = new byte[random.Next(1, 48)];
            random.NextBytes(bytes);
            bytes[0] = 0x92; // an array of two, so most of them get past the first byte
            data.Add($"random {i}", bytes);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Corpus))]
    public void AMalformedFrameClosesItsConnectionAndChangesNoRoom(string name, byte[] message)
    {
        // Each case gets a server of its own, so a closed connection or a damaged room can't
        // affect the next case.
        using var server = new RoomServer(Options);
        var host = new FakeConnection(server, "host");
        host.Send(new CreateRoom { Name = "victim" });
        host.WaitFor<RoomJoined>();
        var fuzzer = new FakeConnection(server, "fuzzer");
        // The sender must be a member of the room, or its frames could not have changed the room
        // in any case.
        fuzzer.Send(new JoinRoom { Name = "victim" });
        fuzzer.WaitFor<RoomJoined>();

        fuzzer.SendRaw(message);

        // Random bytes are not required to close the connection; for them only the state of the
        // room counts. The others must be closed by the time SendRaw returns, as nothing here
        // waits for it.
        if (!name.StartsWith("random", StringComparison.Ordinal))
        {
            Assert.NotNull(fuzzer.CloseReason);
            Assert.Contains(fuzzer.Received, f => f is Goodbye);
        }
        // The room is untouched and still serves its host.
        host.Send(new RaiseEvent { Code = 42 });
        host.WaitFor<EventRaised>(e => e.Code == 42);
        Assert.DoesNotContain(host.Received, f => f is EventRaised { Code: not 42 } or RoomPropertiesChanged);
    }

    [Fact]
    public void AMessageThatBreaksTheRateBoundAppliesNoneOfItsFrames()
    {
        using var server = new RoomServer(new RoomServerOptions { WorkerThreads = 2, MaxMessagesPerSecond = 4 });
        var host = new FakeConnection(server, "host");
        host.Send(new CreateRoom { Name = "victim" });
        host.WaitFor<RoomJoined>();
        var flooder = new FakeConnection(server, "flooder");
        flooder.Send(new JoinRoom { Name = "victim" });
        // Waits until the flooder is seated, otherwise the absence of its events would prove
        // nothing.
        host.WaitFor<PlayerEntered>();

        // Packs four frames into one message. Together with the earlier join they pass the bound
        // of 4, while counted as messages they would stay below it, so the rate is counted in
        // frames.
        var burst = Enumerable.Range(0, 4).SelectMany(_ => FrameCodec.Encode(new RaiseEvent { Code = 9 })).ToArray();
        flooder.SendRaw(burst);

        Assert.Equal("message rate exceeded", flooder.CloseReason);
        host.Send(new RaiseEvent { Code = 42 });
        host.WaitFor<EventRaised>(e => e.Code == 42);
        // None of the four may arrive, not even those that would still have fitted the bound.
        Assert.DoesNotContain(host.Received, f => f is EventRaised { Code: 9 });
    }

    [Fact]
    public void TheFirstFrameMustBeAHelloOfThisVersion()
    {
        using var server = new RoomServer(Options);
        var early = new FakeConnection(server, "x");
        // Uses the plain Connection from here on, because a FakeConnection is greeted already and
        // its first frame could not be wrong.
        var wrong = new Connection(server);
        wrong.Send(new Hello { ProtocolVersion = ProtocolInfo.Version + 1 });
        Assert.Contains("protocol version", wrong.CloseReason);
        var noHello = new Connection(server);
        noHello.Send(new JoinLobby());
        Assert.Contains("Hello", noHello.CloseReason);
        var noNickname = new Connection(server);
        // Written by hand, since the codec would write all the fields. The version is right, so
        // the missing nickname is what closes the connection.
        noNickname.SendRaw(Pack((ref MessagePackWriter w) => { w.WriteArrayHeader(2); w.Write(0); w.WriteArrayHeader(3); w.Write(ProtocolInfo.Version); w.Write("7"); w.Write(""); }));
        Assert.Contains("Hello has 3 fields", noNickname.CloseReason);
        var nilUser = new Connection(server);
        // The null-forgiving operator only quiets the compiler: a real nil goes over the wire,
        // where the type says there is none.
        nilUser.Send(new Hello { ProtocolVersion = ProtocolInfo.Version, UserId = null! });
        Assert.Contains("nil", nilUser.CloseReason);
        Assert.Contains(early.Received, f => f is Welcome);
    }

    [Fact]
    public async Task OverTheWebSocketAGarbageMessageClosesWithAReasonAndTheServerGoesOn()
    {
        using var socket = new ClientWebSocket();
        var url = Zorblat.Rooms.Client.Transports.WebSocketClientTransport.AddressFor(new ClientSettings { ServerUrl = fixture.Server.BaseUrl });
        await socket.ConnectAsync(url, CancellationToken.None);
        // Sent in place of a Hello. The bytes arrive as a complete binary message, so it is the
        // frame decoder that has to reject them.
        await socket.SendAsync(new byte[] { 0x92, 0xff, 0x00 }, WebSocketMessageType.Binary, true, CancellationToken.None);
        var buffer = new byte[1024];
        WebSocketReceiveResult result;
        // Skips whatever comes before the close frame. Each receive gets a new limit of five
        // seconds, so a server that never closes fails the test and doesn't hang it.
        do result = await socket.ReceiveAsync(buffer, new CancellationTokenSource(5000).Token);
        while (result.MessageType != WebSocketMessageType.Close);
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, socket.CloseStatus);
        Assert.Contains("malformed", socket.CloseStatusDescription);

        // A new client has to get through to the same server, which shows that the bad message
        // ended one connection only.
        using var clients = new Clients(fixture.Server, TransportProtocol.Tcp);
        Assert.True(clients.Connect("after").Room.IsConnectedAndReady);
    }

    // The writer is a struct: it must be passed by reference, or the bytes stay in the callee's copy.
    private delegate void Writes(ref MessagePackWriter writer);

    /// <summary>
    /// Runs the given writes against a new buffer and returns a copy of the bytes. Nothing checks
    /// that a header matches what follows it, which is what lets a test write broken messages.
    /// </summary>
    private static byte[] Pack(Writes write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        write(ref writer);
        // The writer holds bytes back until it is flushed; without this WrittenSpan would miss
        // them.
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>A connection that has not said Hello.</summary>
    private sealed class Connection : IServerConnection
    {
        private readonly RoomServer _server;
        private readonly long _id;

        public Connection(RoomServer server)
        {
            _server = server;
            // Opening hands out the id that Send and SendRaw must pass, so it has to come before
            // either.
            _id = server.Open(this);
        }

        public string? CloseReason { get; private set; }
        public string Remote => "raw";
        public System.Net.IPAddress Address => System.Net.IPAddress.Loopback;
        public void Send(Frame frame) => _server.Receive(_id, FrameCodec.Encode(frame));
        public void SendRaw(byte[] message) => _server.Receive(_id, message);
        /// <summary>
        /// Frames from the server are dropped, so a test can see only the reason for the close.
        /// </summary>
        public void Enqueue(ReadOnlyMemory<byte> frame) { }
        public void Flush() { }
        /// <summary>
        /// Keeps the first reason; a later close can't hide what really ended the connection.
        /// </summary>
        public void Close(string reason) => CloseReason ??= reason;
    }
}
