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

    /// <summary>Remote address for log lines.</summary>
    string Remote { get; }
}
