/*
 * Opens a WebSocket to a server and exchanges encoded frames over it. OpenAsync is the way in: it
 * connects, sends a Hello and waits for the Welcome, whose user id it keeps. After that SendAsync
 * writes one frame per message, while NextAsync reads whole messages into a queue and hands out
 * the first frame of the type asked for.
 */
using System.Net.WebSockets;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Cluster.Tests.Support;

/// <summary>A WebSocket connection speaking frames directly, for what the room client never sends (old versions, tickets of its own making).</summary>
public sealed class RawConnection : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    /// <summary>
    /// Frames decoded but not yet looked at. One message may carry several, and those behind a
    /// match wait here for the next NextAsync call.
    /// </summary>
    private readonly Queue<Frame> _received = new();

    public string UserId { get; private set; } = "";

    public static async Task<RawConnection> OpenAsync(Uri baseUrl, int protocolVersion = ProtocolInfo.Version, string userId = "")
    {
        var c = new RawConnection();
        await c._socket.ConnectAsync(new Uri($"ws://{baseUrl.Authority}{ProtocolInfo.WebSocketPath}"), CancellationToken.None);
        await c.SendAsync(new Hello { ProtocolVersion = protocolVersion, AppVersion = "7", UserId = userId, Nickname = "raw" });
        c.UserId = (await c.NextAsync<Welcome>()).UserId;
        return c;
    }

    public Task SendAsync(Frame frame) => _socket.SendAsync(FrameCodec.Encode(frame), WebSocketMessageType.Binary, true, CancellationToken.None);

    /// <summary>The next frame of type <typeparamref name="T"/>, skipping others; fails after 15 s.</summary>
    public async Task<T> NextAsync<T>() where T : Frame
    {
        // The limit covers the whole call, so a steady flow of other frames does not extend it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        while (true)
        {
            // Frames of another type are dropped for good, so a test must ask for frames in the
            // order they arrive.
            while (_received.TryDequeue(out var frame))
                if (frame is T wanted) return wanted;
            var buffer = new byte[1 << 16];
            using var message = new MemoryStream();
            WebSocketReceiveResult result;
            // A message longer than the 65,536-byte buffer comes in several parts; decoding needs
            // all of them.
            do
            {
                result = await _socket.ReceiveAsync(buffer, timeout.Token);
                if (result.MessageType == WebSocketMessageType.Close) throw new InvalidOperationException($"closed by the server: {result.CloseStatusDescription}");
                message.Write(buffer, 0, result.Count);
            } while (!result.EndOfMessage);
            var frames = new List<Frame>();
            Assert.True(FrameCodec.TryDecode(message.ToArray(), frames, out var error, fromServer: true), error);
            foreach (var f in frames) _received.Enqueue(f);
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (_socket.State == WebSocketState.Open) await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        }
        catch (WebSocketException)
        {
        }
        _socket.Dispose();
    }
}
