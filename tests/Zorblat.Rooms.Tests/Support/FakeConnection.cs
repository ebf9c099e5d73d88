/*
 * Stands in for a network connection so that tests can talk to a RoomServer in memory. The
 * constructor opens the connection and sends the Hello; after that Send encodes frames into the
 * server, and the server's answers come back through Enqueue, which decodes them for Received and
 * WaitFor.
 */
using System.Net;
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Server;

namespace Zorblat.Rooms.Tests.Support;

/// <summary>An in-memory connection to a <see cref="RoomServer"/>: decodes what the server sends.</summary>
public sealed class FakeConnection : IServerConnection
{
    private readonly List<Frame> _received = [];
    private readonly List<Frame> _scratch = [];

    public FakeConnection(RoomServer server, string nickname, IPAddress? address = null)
    {
        Server = server;
        Address = address ?? IPAddress.Loopback;
        Id = server.Open(this);
        // An Id of 0 is taken as not admitted, so no Hello follows.
        if (Id == 0) return;
        Send(new Hello { ProtocolVersion = ProtocolInfo.Version, Nickname = nickname });
    }

    public RoomServer Server { get; }
    public long Id { get; }
    public string Remote => "fake";
    public IPAddress Address { get; }
    public string? CloseReason { get; private set; }

    public Frame[] Received
    {
        get { lock (_received) return _received.ToArray(); }
    }

    public void Send(Frame frame) => Server.Receive(Id, FrameCodec.Encode(frame));

    public void SendRaw(byte[] bytes) => Server.Receive(Id, bytes);

    public void Enqueue(ReadOnlyMemory<byte> frame)
    {
        lock (_received)
        {
            _scratch.Clear();
            // Decoding goes to the scratch list first, so a bad frame throws without leaving half
            // its contents in _received.
            if (!FrameCodec.TryDecode(frame, _scratch, out var error, fromServer: true)) throw new InvalidOperationException(error);
            _received.AddRange(_scratch);
        }
    }

    public void Flush() { }

    /// <summary>
    /// The first reason is kept; later calls do not overwrite it.
    /// </summary>
    public void Close(string reason) => CloseReason ??= reason;

    /// <summary>
    /// Searches everything received so far and removes nothing, so a second wait for the same type
    /// returns the same frame unless match rules it out.
    /// </summary>
    public T WaitFor<T>(Func<T, bool>? match = null) where T : Frame
    {
        T? found = null;
        if (!SpinWait.SpinUntil(() => (found = Received.OfType<T>().FirstOrDefault(f => match?.Invoke(f) ?? true)) is not null, 5000))
            throw new TimeoutException($"no {typeof(T).Name} arrived");
        return found!;
    }
}
