using System.Buffers;
using LiteNetLib;
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Server;
using Zorblat.Rooms.Udp;

namespace Zorblat.Server.Rooms;

/// <summary>One UDP client: queued frames are sent as one reliable ordered LiteNetLib message per flush.</summary>
internal sealed class UdpConnection(NetPeer peer, UdpLoop loop) : IServerConnection
{
    private readonly object _gate = new();
    private readonly ArrayBufferWriter<byte> _pending = new(2048);
    private bool _closed;

    public long SessionId { get; set; }

    public string Remote { get; } = peer.ToString() ?? "udp";

    public void Enqueue(ReadOnlyMemory<byte> frame)
    {
        lock (_gate)
        {
            if (!_closed) _pending.Write(frame.Span);
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            if (_closed || _pending.WrittenCount == 0) return;
            loop.Send(peer, _pending.WrittenSpan);
            _pending.ResetWrittenCount();
        }
    }

    public void Close(string reason)
    {
        byte[] goodbye;
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            // The reason travels in the disconnect packet, since queued reliable data is dropped on disconnect.
            goodbye = FrameCodec.Encode(new Goodbye { Reason = reason });
        }
        loop.Disconnect(peer, goodbye);
    }
}
