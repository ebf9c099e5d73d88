using Zorblat.Rooms.Core;

namespace Zorblat.Rooms.Server;

/// <summary>Room server settings (configuration section "Rooms").</summary>
public sealed class RoomServerOptions
{
    /// <summary>Region name reported to clients.</summary>
    public string Region { get; set; } = "local";
    /// <summary>Largest transport message accepted, in bytes; a larger one closes the connection.</summary>
    public int MaxFrameBytes { get; set; } = 64 * 1024;
    /// <summary>Frames a connection may send per second (burst of the same size); more closes the connection.</summary>
    public int MaxMessagesPerSecond { get; set; } = 500;
    /// <summary>Bytes a connection may send per second (burst of the same size, at least one largest message); more closes the connection.</summary>
    public int MaxBytesPerSecond { get; set; } = 1024 * 1024;
    /// <summary>Bytes queued for one connection that it has not read yet; past this it is closed, so a client that does not read costs nobody else.</summary>
    public int MaxOutboundBytes { get; set; } = 8 * 1024 * 1024;
    /// <summary>Open connections on this server; more are refused.</summary>
    public int MaxConnections { get; set; } = 10_000;
    /// <summary>Open connections from one remote address (players behind one router share it); more are refused.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;
    /// <summary>A connection that has not sent Hello this many ms after opening is closed.</summary>
    public int HelloTimeoutMs { get; set; } = 5000;
    /// <summary>Live rooms created from one remote address at once.</summary>
    public int MaxRoomsPerAddress { get; set; } = 24;
    /// <summary>Live rooms on this server.</summary>
    public int MaxRooms { get; set; } = 20_000;
    /// <summary>Longest room name, in characters.</summary>
    public int MaxRoomNameLength { get; set; } = 64;
    /// <summary>Longest user id, in characters.</summary>
    public int MaxUserIdLength { get; set; } = 128;
    /// <summary>Longest nickname, in characters.</summary>
    public int MaxNicknameLength { get; set; } = 128;
    /// <summary>Refused joins one remote address may have within <see cref="FailedJoinWindowSeconds"/> before further joins are refused unseen.</summary>
    public int MaxFailedJoinsPerAddress { get; set; } = 30;
    /// <summary>Window of the failed-join bound, in seconds.</summary>
    public int FailedJoinWindowSeconds { get; set; } = 10;
    /// <summary>Longest empty-room time-to-live a room may ask for, in ms.</summary>
    public int MaxEmptyRoomTtlMs { get; set; } = 300_000;
    /// <summary>Room worker threads; 0 picks half the cores (at least 2).</summary>
    public int WorkerThreads { get; set; }
    /// <summary>How often lobby members get the changed rooms, in ms.</summary>
    public int LobbyUpdateIntervalMs { get; set; } = 200;
    /// <summary>How often rooms check their time-to-live bounds, in ms.</summary>
    public int TickIntervalMs { get; set; } = 100;
    /// <summary>Per-room bounds.</summary>
    public RoomLimits Limits { get; set; } = new();
}
