namespace Zorblat.Rooms.Client.Transports;

/// <summary>Callbacks a transport raises on its own network thread.</summary>
public interface ITransportListener
{
    /// <summary>The connection is open; frames may be sent.</summary>
    void OnOpened();
    /// <summary>One transport message (one or more frames) arrived.</summary>
    void OnMessage(ReadOnlyMemory<byte> message);
    /// <summary>The connection closed or could not be opened; raised once.</summary>
    void OnClosed(string reason, bool wasOpen);
}

/// <summary>A client-side byte pipe to the room server.</summary>
public interface IClientTransport : IDisposable
{
    /// <summary>Starts connecting; the outcome comes through <paramref name="listener"/>.</summary>
    void Connect(ClientSettings settings, ITransportListener listener);
    /// <summary>Sends one transport message; ignored when not open. Thread-safe.</summary>
    void Send(ReadOnlyMemory<byte> message);
    /// <summary>Runs pending network work on the caller's thread (only transports in manual mode need it).</summary>
    void Poll();
    /// <summary>Closes the connection; <see cref="ITransportListener.OnClosed"/> follows once.</summary>
    void Close();
}
