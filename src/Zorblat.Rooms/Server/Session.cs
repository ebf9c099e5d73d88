using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Server;

/// <summary>Server-side state of one connection.</summary>
internal sealed class Session(long id, IServerConnection connection, RoomServerOptions options, long openedAtMs)
{
    private RoomHandle? _room;

    public long Id { get; } = id;
    public IServerConnection Connection { get; } = connection;
    public bool Welcomed { get; set; }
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

    public void SendNow(Frame frame)
    {
        Connection.Enqueue(FrameCodec.Encode(frame));
        Connection.Flush();
    }
}
