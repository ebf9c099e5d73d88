using System.Buffers;
using System.Net;
using LiteNetLib;
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Server;
using Zorblat.Rooms.Udp;

namespace Zorblat.Server.Rooms;

/// <summary>One UDP client: queued frames are sent as reliable ordered LiteNetLib messages per flush, split at frame boundaries.</summary>
internal sealed class UdpConnection(NetPeer peer, UdpLoop loop) : IServerConnection
{
    // Large flushes (a join snapshot with a long cache) go as several messages, far from the library's fragment bound.
    private const int MaxMessageBytes = 64 * 1024;
    private readonly object _gate = new();
    private readonly ArrayBufferWriter<byte> _pending = new(2048);
    private bool _closed;

    public long SessionId { get; set; }

    public string Remote { get; } = peer.ToString() ?? "udp";

    public IPAddress Address { get; } = peer.Address;

    public void Enqueue(ReadOnlyMemory<byte> frame)
    {
        lock (_gate)
        {
            if (_closed) return;
            if (_pending.WrittenCount > 0 && _pending.WrittenCount + frame.Length > MaxMessageBytes) SendPendingLocked();
            _pending.Write(frame.Span);
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            if (!_closed) SendPendingLocked();
        }
    }

    private void SendPendingLocked()
    {
        if (_pending.WrittenCount == 0) return;
        loop.Send(peer, _pending.WrittenSpan);
        _pending.ResetWrittenCount();
    }

    public void Close(string reason)
    {
        byte[] goodbye;
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            _pending.Clear();
            // The reason travels in the disconnect packet, since queued reliable data is dropped on disconnect.
            goodbye = FrameCodec.Encode(new Goodbye { Reason = reason });
        }
        loop.Disconnect(peer, goodbye);
    }
}
