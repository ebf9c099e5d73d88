namespace Zorblat.Rooms.Client;

/// <summary>Which transport the client uses.</summary>
public enum TransportProtocol
{
    /// <summary>WebSocket on the server's HTTP port.</summary>
    Tcp,
    /// <summary>LiteNetLib reliable ordered UDP on the server's UDP port.</summary>
    Udp,
}

/// <summary>Connection settings of a <see cref="RoomClient"/>.</summary>
public sealed class ClientSettings
{
    /// <summary>Application version string (the game compares it as a decimal integer).</summary>
    public string AppVersion { get; set; } = "1";
    /// <summary>Transport.</summary>
    public TransportProtocol Protocol { get; set; } = TransportProtocol.Tcp;
    /// <summary>Preferred region; the region in force is what the server reports (<see cref="RoomClient.RegionName"/>).</summary>
    public string Region { get; set; } = "";
    /// <summary>Base HTTP address of the server; the WebSocket path is added to it, and its host is used for UDP.</summary>
    public Uri ServerUrl { get; set; } = new("http://127.0.0.1:47850");
    /// <summary>The server's UDP port.</summary>
    public int UdpPort { get; set; } = 47851;
    /// <summary>Stable user id; empty lets the server choose one.</summary>
    public string UserId { get; set; } = "";
    /// <summary>Give up connecting after this many ms.</summary>
    public int ConnectTimeoutMs { get; set; } = 10_000;
    /// <summary>Treat the connection as lost after this many ms without traffic from the server, so a dead server is noticed quickly.</summary>
    public int DisconnectTimeoutMs { get; set; } = 2000;
    /// <summary>How often the client pings the server, in ms; over WebSocket an unanswered ping counts against <see cref="DisconnectTimeoutMs"/>.</summary>
    public int PingIntervalMs { get; set; } = 1000;
    /// <summary>Drive UDP from <see cref="RoomClient.Service"/> instead of its own threads (load tests with many clients).</summary>
    public bool UdpManualMode { get; set; }

    /// <summary>These settings aimed at another node of the same cluster, as the user id the first node gave.</summary>
    internal ClientSettings RedirectedTo(Uri serverUrl, int udpPort, string userId)
    {
        var copy = (ClientSettings)MemberwiseClone();
        copy.ServerUrl = serverUrl;
        copy.UdpPort = udpPort;
        copy.UserId = userId;
        return copy;
    }
}

/// <summary>Where a client stands.</summary>
public enum ClientState
{
    /// <summary>Not connected.</summary>
    Disconnected,
    /// <summary>Opening the connection and shaking hands.</summary>
    Connecting,
    /// <summary>Connected and ready for matchmaking (not in a room).</summary>
    Ready,
    /// <summary>Creating or joining a room.</summary>
    Joining,
    /// <summary>In a room.</summary>
    InRoom,
    /// <summary>Leaving a room.</summary>
    Leaving,
}

/// <summary>Why a connection ended.</summary>
public enum DisconnectReason
{
    /// <summary>The game called <see cref="RoomClient.Disconnect"/>.</summary>
    ClientDisconnect,
    /// <summary>The connection could not be opened.</summary>
    ConnectFailed,
    /// <summary>The server closed the connection, with a reason in the message.</summary>
    ServerClosed,
    /// <summary>The connection dropped.</summary>
    ConnectionLost,
    /// <summary>The game did not call <see cref="RoomClient.Service"/> for longer than the background keep-alive.</summary>
    BackgroundTimeout,
}
