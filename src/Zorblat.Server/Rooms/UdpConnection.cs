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
    internal const int MaxMessageBytes = 64 * 1024;
    private readonly object _gate = new();
    private ArrayBufferWriter<byte> _pending = new(256);
    // Where the pending bytes are cut into messages: each entry ends one message.
    private readonly List<int> _cuts = [];
    private int _messageStart;
    private bool _closed;

    public long SessionId { get; set; }

    public string Remote { get; } = peer.ToString() ?? "udp";

    public IPAddress Address { get; } = peer.Address;

    public void Enqueue(ReadOnlyMemory<byte> frame)
    {
        lock (_gate)
        {
            if (_closed) return;
            if (_pending.WrittenCount > _messageStart && _pending.WrittenCount + frame.Length - _messageStart > MaxMessageBytes)
            {
                _cuts.Add(_pending.WrittenCount);
                _messageStart = _pending.WrittenCount;
            }
            _pending.Write(frame.Span);
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            if (_closed || _pending.WrittenCount == 0) return;
            var written = _pending.WrittenSpan;
            var start = 0;
            foreach (var cut in _cuts)
            {
                loop.Send(peer, written[start..cut]);
                start = cut;
            }
            loop.Send(peer, written[start..]);
            _cuts.Clear();
            _messageStart = 0;
            // A join snapshot may have grown the buffer; steady party-game traffic needs far less.
            if (_pending.Capacity > MaxMessageBytes) _pending = new ArrayBufferWriter<byte>(256);
            else _pending.ResetWrittenCount();
        }
    }

    public void Close(string reason)
    {
        byte[] goodbye;
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            _pending.Clear();
            _cuts.Clear();
            // The reason travels in the disconnect packet, since queued reliable data is dropped on disconnect.
            goodbye = FrameCodec.Encode(new Goodbye { Reason = reason });
        }
        loop.Disconnect(peer, goodbye);
    }
}
