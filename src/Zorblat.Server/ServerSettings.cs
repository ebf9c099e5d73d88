namespace Zorblat.Server;

/// <summary>Where the server listens (configuration section "Server").</summary>
public sealed class ServerSettings
{
    /// <summary>Default HTTP and WebSocket port.</summary>
    public const int DefaultHttpPort = 47850;
    /// <summary>Default UDP port.</summary>
    public const int DefaultUdpPort = 47851;

    /// <summary>Address both transports bind to; 127.0.0.1 by default, 0.0.0.0 for the local network.</summary>
    public string BindAddress { get; set; } = "127.0.0.1";
    /// <summary>HTTP port (health, metrics, WebSocket rooms, content); 0 picks a free port.</summary>
    public int HttpPort { get; set; } = DefaultHttpPort;
    /// <summary>UDP port of the room service; 0 picks a free port.</summary>
    public int UdpPort { get; set; } = DefaultUdpPort;
    /// <summary>LiteNetLib managers sharing the UDP port, each on a thread of its own; 0 picks three quarters of the cores (1 to 16).</summary>
    public int UdpThreads { get; set; }
}
