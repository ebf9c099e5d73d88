using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Server;

/// <summary>Server-side state of one connection.</summary>
internal sealed class Session(long id, IServerConnection connection, RoomServerOptions options, long openedAtMs)
{
    private RoomHandle? _room;
    private int _pending;

    public long Id { get; } = id;
    public IServerConnection Connection { get; } = connection;
    public bool Welcomed { get; set; }
    public int ProtocolVersion { get; set; }
    public string Nickname { get; set; } = "";
    public string UserId { get; set; } = "";
    public long OpenedAtMs { get; } = openedAtMs;
    public TokenBucket Frames { get; } = new(options.MaxMessagesPerSecond);
    public TokenBucket Bytes { get; } = new(Math.Max(options.MaxBytesPerSecond, options.MaxFrameBytes));

    /// <summary>The room this session is in or joining; written by the receive path and cleared by the room's worker.</summary>
    public RoomHandle? Room => Volatile.Read(ref _room);

    public bool TryEnter(RoomHandle room) => Interlocked.CompareExchange(ref _room, room, null) is null;

    public RoomHandle? Exit() => Interlocked.Exchange(ref _room, null);

    public void ExitIf(RoomHandle room) => Interlocked.CompareExchange(ref _room, null, room);

    /// <summary>Taken while a room is created or joined in the cluster: closing and entering a room exclude each other under it.</summary>
    public object Gate { get; } = new();
    /// <summary>The connection is gone (set under <see cref="Gate"/>).</summary>
    public bool IsClosed { get; set; }

    /// <summary>A create or join waits for the cluster's directory; another one is refused meanwhile.</summary>
    public bool Pending => Volatile.Read(ref _pending) != 0;

    public bool TryBeginPending() => Interlocked.CompareExchange(ref _pending, 1, 0) == 0;

    public void EndPending() => Volatile.Write(ref _pending, 0);

    public void SendNow(Frame frame)
    {
        Connection.Enqueue(FrameCodec.Encode(frame));
        Connection.Flush();
    }
}
