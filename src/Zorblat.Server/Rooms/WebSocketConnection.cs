using System.Buffers;
using System.Net;
using System.Net.WebSockets;
using Zorblat.Rooms.Server;

namespace Zorblat.Server.Rooms;

/// <summary>
/// One WebSocket client. Frames queued by room workers go out as one message per flush; the flushing thread
/// writes directly while no write is in flight, and a write in flight picks up whatever was queued meanwhile.
/// A client that does not read lets the queue grow until <paramref name="maxOutboundBytes"/>; it is then cut off,
/// and its stuck write with it, so no other client waits for it.
/// </summary>
internal sealed class WebSocketConnection(WebSocket socket, IPAddress address, string remote, int maxOutboundBytes, Action<string> log) : IServerConnection
{
    private const string EndedReason = "connection ended";
    private readonly object _gate = new();
    private readonly CancellationTokenSource _cts = new();
    private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    // Party-game frames are small; buffers start small and a burst's big buffer is dropped after it went out.
    private const int StartBytes = 256;
    private const int KeepBytes = 16 * 1024;
    private ArrayBufferWriter<byte> _pending = new(StartBytes);
    private ArrayBufferWriter<byte> _writing = new(StartBytes);
    private bool _busy;
    private string? _closeReason;

    public string Remote { get; } = remote;

    public IPAddress Address { get; } = address;

    public void Enqueue(ReadOnlyMemory<byte> frame)
    {
        lock (_gate)
        {
            if (_closeReason is not null) return;
            if (_pending.WrittenCount + _writing.WrittenCount + frame.Length <= maxOutboundBytes)
            {
                _pending.Write(frame.Span);
                return;
            }
            _closeReason = $"outbound queue over {maxOutboundBytes} bytes: the client is not reading";
            _pending.Clear();
            if (!_busy) _closed.TrySetResult();
        }
        log($"closing connection {Remote}: {_closeReason}");
        _cts.Cancel();
    }

    public void Flush()
    {
        lock (_gate)
        {
            if (_busy || _pending.WrittenCount == 0) return;
            _busy = true;
        }
        _ = WriteAsync();
    }

    public void Close(string reason)
    {
        lock (_gate)
        {
            if (_closeReason is not null) return;
            _closeReason = reason;
            if (_busy) return;   // the write in flight sends the close after the data
            _busy = true;
        }
        _ = WriteAsync();
    }

    /// <summary>Runs the connection until either side closes; each complete message goes to <paramref name="receive"/>.</summary>
    public async Task RunAsync(Action<ReadOnlyMemory<byte>> receive, int maxMessageBytes)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        try
        {
            while (socket.State == WebSocketState.Open && !_cts.IsCancellationRequested)
            {
                var result = await socket.ReceiveAsync(buffer.GetMemory(1024), _cts.Token);
                if (result.MessageType == WebSocketMessageType.Close) break;
                buffer.Advance(result.Count);
                if (buffer.WrittenCount > maxMessageBytes)
                {
                    receive(buffer.WrittenMemory);   // the room server refuses it and closes this connection
                    break;
                }
                if (!result.EndOfMessage) continue;
                receive(buffer.WrittenMemory);
                if (buffer.Capacity > KeepBytes) buffer = new ArrayBufferWriter<byte>(1024);
                else buffer.ResetWrittenCount();
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException)
        {
        }
        finally
        {
            Close(EndedReason);
            await _closed.Task;
        }
    }

    private async Task WriteAsync()
    {
        try
        {
            while (true)
            {
                string? reason;
                lock (_gate)
                {
                    if (_pending.WrittenCount == 0 && _closeReason is null) { _busy = false; return; }
                    (_pending, _writing) = (_writing, _pending);
                    reason = _closeReason;
                }
                if (_writing.WrittenCount > 0 && socket.State == WebSocketState.Open)
                    await socket.SendAsync(_writing.WrittenMemory, WebSocketMessageType.Binary, true, _cts.Token);
                if (_writing.Capacity > KeepBytes) _writing = new ArrayBufferWriter<byte>(StartBytes);
                else _writing.ResetWrittenCount();
                if (reason is null) continue;
                if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                {
                    using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                    var status = reason == EndedReason ? WebSocketCloseStatus.NormalClosure : WebSocketCloseStatus.PolicyViolation;
                    await socket.CloseOutputAsync(status, Truncate(reason), timeout.Token);
                }
                break;
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
        // Closed (or failed): give the client time to answer the close before the receive side is cut.
        lock (_gate) _closeReason ??= EndedReason;
        _cts.CancelAfter(TimeSpan.FromSeconds(2));
        _closed.TrySetResult();
    }

    // A close reason may hold at most 123 bytes.
    private static string Truncate(string reason) => reason.Length <= 100 ? reason : reason[..100];
}
