/*
 * Carries whole byte messages between the room client and the server over one WebSocket, without
 * blocking the caller. Connect starts a background task that opens the socket, tells the listener,
 * starts the send loop and then receives until the connection ends. Send only queues; the send
 * loop drains the queue and merges small messages. Failures, a server close, Close and Dispose all
 * meet in Finish, which lets the first one through, so an instance serves a single connection.
 */
using System.Buffers;
using System.Net.WebSockets;
using System.Threading.Channels;

namespace Zorblat.Rooms.Client.Transports;

/// <summary>TCP transport: one WebSocket to the server's HTTP port; one binary WebSocket message per transport message.</summary>
public sealed class WebSocketClientTransport : IClientTransport
{
    // Frames queued together go out as one message; kept well under the server's message bound (64 KiB by default).
    private const int MaxBatchBytes = 16 * 1024;
    private readonly ClientWebSocket _socket = new();
    /// <summary>
    /// Unbounded, so Send never waits; SingleReader holds because only SendLoopAsync reads.
    /// </summary>
    private readonly Channel<byte[]> _outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _cts = new();
    private ITransportListener? _listener;
    private int _closed;
    private volatile bool _open;

    /// <summary>The WebSocket address for the settings' server URL (http becomes ws, https becomes wss).</summary>
    public static Uri AddressFor(ClientSettings settings)
    {
        var b = new UriBuilder(settings.ServerUrl) { Path = Protocol.ProtocolInfo.WebSocketPath };
        // Only scheme and path change, so the port survives: http on port 5000 becomes ws on port
        // 5000.
        b.Scheme = b.Scheme == "https" ? "wss" : "ws";
        return b.Uri;
    }

    /// <inheritdoc />
    public void Connect(ClientSettings settings, ITransportListener listener)
    {
        _listener = listener;
        // A ping every interval, answered within the rest of the disconnect timeout, or the socket is given up.
        _socket.Options.KeepAliveInterval = TimeSpan.FromMilliseconds(settings.PingIntervalMs);
        // The lower bound matters when pings are sparse: ping 6000 and disconnect 10000 give 6000,
        // not 4000.
        _socket.Options.KeepAliveTimeout = TimeSpan.FromMilliseconds(Math.Max(settings.PingIntervalMs, settings.DisconnectTimeoutMs - settings.PingIntervalMs));
        _ = Task.Run(() => RunAsync(AddressFor(settings), settings.ConnectTimeoutMs));
    }

    private async Task RunAsync(Uri address, int timeoutMs)
    {
        try
        {
            // Connecting ends on the timeout or on Finish cancelling _cts, whichever is first; the
            // timeout has no hold on the open socket.
            using (var connectCts = CancellationTokenSource.CreateLinkedTokenSource(_cts.Token))
            {
                connectCts.CancelAfter(timeoutMs);
                await _socket.ConnectAsync(address, connectCts.Token).ConfigureAwait(false);
            }
            // Must precede OnOpened: the listener sends its handshake from that callback, and Send
            // drops messages while this is false.
            _open = true;
            _listener!.OnOpened();
            _ = Task.Run(SendLoopAsync);
            await ReceiveLoopAsync().ConfigureAwait(false);
            Finish("server closed the connection");
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or InvalidOperationException)
        {
            Finish(ex.Message);
        }
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new ArrayBufferWriter<byte>(16 * 1024);
        while (_socket.State == WebSocketState.Open)
        {
            var result = await _socket.ReceiveAsync(buffer.GetMemory(8 * 1024), _cts.Token).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close) return;
            buffer.Advance(result.Count);
            if (!result.EndOfMessage) continue;
            // The listener sees the whole message, joined from its fragments, but the memory is
            // reused for the next one, so it must not keep it.
            _listener!.OnMessage(buffer.WrittenMemory);
            buffer.ResetWrittenCount();
        }
    }

    private async Task SendLoopAsync()
    {
        var batch = new ArrayBufferWriter<byte>(4 * 1024);
        try
        {
            while (await _outbox.Reader.WaitToReadAsync(_cts.Token).ConfigureAwait(false))
            {
                batch.ResetWrittenCount();
                // Peeks before taking, so a message that would overflow the batch waits for the
                // next one: 10000 + 6000 bytes go together, a further 1000 stay queued. A single
                // message above the limit goes alone.
                while (_outbox.Reader.TryPeek(out var m) && (batch.WrittenCount == 0 || batch.WrittenCount + m.Length <= MaxBatchBytes))
                {
                    _outbox.Reader.TryRead(out _);
                    batch.Write(m);
                }
                await _socket.SendAsync(batch.WrittenMemory, WebSocketMessageType.Binary, true, _cts.Token).ConfigureAwait(false);
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or InvalidOperationException)
        {
            Finish(ex.Message);
        }
    }

    /// <inheritdoc />
    public void Send(ReadOnlyMemory<byte> message)
    {
        // Copied because sending happens later, when the caller may have reused its memory.
        if (_open) _outbox.Writer.TryWrite(message.ToArray());
    }

    /// <inheritdoc />
    public void Poll()
    {
    }

    /// <inheritdoc />
    public void Close() => Finish("closed by the client");

    private void Finish(string reason)
    {
        // Later calls, such as those from loops failing after the cancel below, stop here, so
        // OnClosed is raised once with the first reason.
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        var wasOpen = _open;
        _open = false;
        _outbox.Writer.TryComplete();
        _ = Task.Run(async () =>
        {
            try
            {
                if (_socket.State == WebSocketState.Open)
                {
                    using var t = new CancellationTokenSource(1000);
                    await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, t.Token).ConfigureAwait(false);
                }
            }
            catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or InvalidOperationException)
            {
            }
            // Comes after the close frame, since cancelling a pending receive aborts the socket.
            _cts.Cancel();
            _socket.Abort();
        });
        _listener?.OnClosed(reason, wasOpen);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Finish("disposed");
    }
}
