using System.Text;
using Zorblat.Rooms.Server;

namespace Zorblat.Server.Monitoring;

/// <summary>/health and /metrics (Prometheus text format).</summary>
public static class MonitoringEndpoints
{
    /// <summary>Maps both endpoints.</summary>
    public static IEndpointRouteBuilder MapMonitoring(this IEndpointRouteBuilder app)
    {
        app.MapGet("/health", () => Results.Text("ok"));
        app.MapGet("/metrics", (RoomServer rooms) => Results.Text(Format(rooms.Metrics()), "text/plain; version=0.0.4; charset=utf-8"));
        return app;
    }

    /// <summary>Formats the counters as Prometheus text.</summary>
    public static string Format(ServerMetrics m)
    {
        var sb = new StringBuilder();
        Metric(sb, "zorblat_rooms", "gauge", "Live rooms.", m.Rooms);
        Metric(sb, "zorblat_players", "gauge", "Active players in rooms.", m.Players);
        Metric(sb, "zorblat_connections", "gauge", "Open room-service connections.", m.Connections);
        Metric(sb, "zorblat_messages_in_total", "counter", "Room operations received.", m.MessagesIn);
        Metric(sb, "zorblat_messages_out_total", "counter", "Frames delivered to connections.", m.MessagesOut);
        Metric(sb, "zorblat_rejected_connections_total", "counter", "Connections closed for a malformed, oversized or too frequent frame or a missing Hello.", m.RejectedConnections);
        Metric(sb, "zorblat_refused_connections_total", "counter", "Connections refused at a connection cap.", m.RefusedConnections);
        return sb.ToString();
    }

    private static void Metric(StringBuilder sb, string name, string type, string help, long value) =>
        sb.Append("# HELP ").Append(name).Append(' ').Append(help).Append('\n')
          .Append("# TYPE ").Append(name).Append(' ').Append(type).Append('\n')
          .Append(name).Append(' ').Append(value).Append('\n');
}
