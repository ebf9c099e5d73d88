using System.Buffers;
using System.Net.WebSockets;
using Zorblat.Rooms.Server;

namespace Zorblat.Server.Rooms;

/// <summary>One WebSocket client: frames queued by room workers are written by a single writer loop, all queued frames in one message.</summary>
internal sealed class WebSocketConnection(WebSocket socket, string remote) : IServerConnection
{
    private readonly object _gate = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly CancellationTokenSource _cts = new();
    private ArrayBufferWriter<byte> _pending = new(4096);
    private ArrayBufferWriter<byte> _sending = new(4096);
    private bool _signalled;
    private string? _closeReason;

    public string Remote { get; } = remote;

    public void Enqueue(ReadOnlyMemory<byte> frame)
    {
        lock (_gate)
        {
            if (_closeReason is null) _pending.Write(frame.Span);
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            if (_signalled || _pending.WrittenCount == 0) return;
            _signalled = true;
        }
        _signal.Release();
    }

    public void Close(string reason)
    {
        lock (_gate)
        {
            if (_closeReason is not null) return;
            _closeReason = reason;
            _signalled = true;
        }
        _signal.Release();
    }

    /// <summary>Runs the connection until either side closes; each complete message goes to <paramref name="receive"/>.</summary>
    public async Task RunAsync(Action<ReadOnlyMemory<byte>> receive, int maxMessageBytes)
    {
        var writer = Task.Run(WriteLoopAsync);
        var buffer = new ArrayBufferWriter<byte>(8192);
        try
        {
            while (socket.State == WebSocketState.Open && !_cts.IsCancellationRequested)
            {
                var result = await socket.ReceiveAsync(buffer.GetMemory(8192), _cts.Token);
                if (result.MessageType == WebSocketMessageType.Close) break;
                buffer.Advance(result.Count);
                if (buffer.WrittenCount > maxMessageBytes)
                {
                    receive(buffer.WrittenMemory);   // the room server refuses it and closes this connection
                    break;
                }
                if (!result.EndOfMessage) continue;
                receive(buffer.WrittenMemory);
                buffer.ResetWrittenCount();
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException)
        {
        }
        finally
        {
            Close("connection ended");
            await writer;
        }
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            while (true)
            {
                await _signal.WaitAsync(_cts.Token);
                string? reason;
                lock (_gate)
                {
                    (_pending, _sending) = (_sending, _pending);
                    _signalled = false;
                    reason = _closeReason;
                }
                if (_sending.WrittenCount > 0 && socket.State == WebSocketState.Open)
                    await socket.SendAsync(_sending.WrittenMemory, WebSocketMessageType.Binary, true, _cts.Token);
                _sending.ResetWrittenCount();
                if (reason is null) continue;
                if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                {
                    using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                    var status = reason == "connection ended" ? WebSocketCloseStatus.NormalClosure : WebSocketCloseStatus.PolicyViolation;
                    await socket.CloseOutputAsync(status, Truncate(reason), timeout.Token);
                }
                break;
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
        finally
        {
            // Give the client time to answer the close before the receive side is cut.
            _cts.CancelAfter(TimeSpan.FromSeconds(2));
        }
    }

    // A close reason may hold at most 123 bytes.
    private static string Truncate(string reason) => reason.Length <= 100 ? reason : reason[..100];
}
