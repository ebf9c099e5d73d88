using System.Net;
using Zorblat.Rooms.Protocol;
using Zorblat.Rooms.Server;

namespace Zorblat.Server.Rooms;

/// <summary>Maps the room service's WebSocket endpoint.</summary>
public static class RoomEndpoints
{
    /// <summary>What every connected client is told when the server stops.</summary>
    public const string StoppingReason = "The server is shutting down";

    /// <summary>Serves the TCP transport at <see cref="ProtocolInfo.WebSocketPath"/> and the transport facts at its "/info".</summary>
    public static IEndpointRouteBuilder MapRoomService(this IEndpointRouteBuilder app)
    {
        // Told before the transports stop, so clients learn why at once and the host need not wait for open sockets.
        var services = app.ServiceProvider;
        services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping.Register(() =>
            services.GetRequiredService<RoomServer>().CloseAll(StoppingReason));
        app.Map(ProtocolInfo.WebSocketPath, async (HttpContext context, RoomServer rooms, ILoggerFactory logs) =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }
            var address = context.Connection.RemoteIpAddress ?? IPAddress.None;
            var remote = $"{address}:{context.Connection.RemotePort}";
            if (rooms.RefusalFor(address) is { } refusal)
            {
                rooms.CountRefusedConnection(remote, refusal);
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                await context.Response.WriteAsync(refusal);
                return;
            }
            using var socket = await context.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
            {
                KeepAliveInterval = TimeSpan.FromSeconds(5), KeepAliveTimeout = TimeSpan.FromSeconds(15),
            });
            var log = logs.CreateLogger("Zorblat.Rooms");
            var connection = new WebSocketConnection(socket, address, remote, rooms.Options.MaxOutboundBytes, line => log.LogWarning("{Line}", line));
            var id = rooms.Open(connection);
            try
            {
                await connection.RunAsync(message => rooms.Receive(id, message), rooms.Options.MaxFrameBytes);
            }
            finally
            {
                rooms.Closed(id);
            }
        });
        // Tells clients that were given only the HTTP address where the UDP transport listens.
        app.MapGet(ProtocolInfo.WebSocketPath + "/info", (UdpRoomTransport udp) =>
            Results.Json(new { protocolVersion = ProtocolInfo.Version, udpPort = udp.Port }));
        return app;
    }
}
