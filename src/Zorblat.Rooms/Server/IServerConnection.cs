using System.Net;

namespace Zorblat.Rooms.Server;

/// <summary>One client connection as the room server sees it; implemented by each transport. All members are thread-safe.</summary>
public interface IServerConnection
{
    /// <summary>Queues one encoded frame; nothing is written until <see cref="Flush"/>.</summary>
    void Enqueue(ReadOnlyMemory<byte> frame);

    /// <summary>Writes everything queued as one transport message (frames back to back).</summary>
    void Flush();

    /// <summary>Closes the connection after writing what is queued; idempotent.</summary>
    void Close(string reason);

    /// <summary>Remote address and port for log lines.</summary>
    string Remote { get; }

    /// <summary>Remote IP address; connection and room quotas count per address.</summary>
    IPAddress Address { get; }
}
