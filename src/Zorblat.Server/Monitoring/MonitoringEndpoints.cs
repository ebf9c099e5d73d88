/*
 * Answers a liveness probe and a metrics scrape over HTTP. For each scrape the handler reads the
 * current figures from the injected RoomServer and passes them to Format, which has Metric append
 * one block per figure to a single StringBuilder. Nothing is kept here between requests, so Format
 * depends only on its arguments.
 */
using System.Text;
using Zorblat.Rooms.Server;

namespace Zorblat.Server.Monitoring;

/// <summary>/health and /metrics (Prometheus text format).</summary>
public static class MonitoringEndpoints
{
    /// <summary>Maps both endpoints.</summary>
    public static IEndpointRouteBuilder MapMonitoring(this IEndpointRouteBuilder app)
    {
        // Asks no service, so it shows that HTTP is answering and says nothing about the rooms.
        app.MapGet("/health", () => Results.Text("ok"));
        app.MapGet("/metrics", (RoomServer rooms) => Results.Text(Format(rooms.Metrics(), rooms.ClusterMetrics()), "text/plain; version=0.0.4; charset=utf-8"));
        return app;
    }

    /// <summary>Formats the counters as Prometheus text; a node of a cluster adds the cluster's.</summary>
    public static string Format(ServerMetrics m, ClusterMetrics? cluster = null)
    {
        var sb = new StringBuilder();
        Metric(sb, "zorblat_rooms", "gauge", "Live rooms.", m.Rooms);
        Metric(sb, "zorblat_players", "gauge", "Active players in rooms.", m.Players);
        Metric(sb, "zorblat_connections", "gauge", "Open room-service connections.", m.Connections);
        Metric(sb, "zorblat_messages_in_total", "counter", "Room operations received.", m.MessagesIn);
        Metric(sb, "zorblat_messages_out_total", "counter", "Frames delivered to connections.", m.MessagesOut);
        Metric(sb, "zorblat_rejected_connections_total", "counter", "Connections closed for a malformed, oversized or too frequent frame or a missing Hello.", m.RejectedConnections);
        Metric(sb, "zorblat_refused_connections_total", "counter", "Connections refused at a connection cap.", m.RefusedConnections);
        // With null the cluster series are left out entirely, not reported as zero.
        if (cluster is { } c)
        {
            Metric(sb, "zorblat_cluster_nodes", "gauge", "Active nodes of the cluster this node sees, itself included.", c.Nodes);
            Metric(sb, "zorblat_cluster_directory_rooms", "gauge", "Room names claimed in the cluster's directory.", c.DirectoryRooms);
            Metric(sb, "zorblat_cluster_redirects_total", "counter", "Joins this node redirected to the node that holds the room.", c.Redirects);
            Metric(sb, "zorblat_cluster_tickets_refused_total", "counter", "Join tickets this node refused.", c.TicketsRefused);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Writes '\n' itself because AppendLine would give "\r\n" on Windows, which the format does
    /// not accept. Three rooms end in the sample line "zorblat_rooms 3". Help goes out unescaped,
    /// so it must hold no line break or backslash.
    /// </summary>
    private static void Metric(StringBuilder sb, string name, string type, string help, long value) =>
        sb.Append("# HELP ").Append(name).Append(' ').Append(help).Append('\n')
          .Append("# TYPE ").Append(name).Append(' ').Append(type).Append('\n')
          .Append(name).Append(' ').Append(value).Append('\n');
}
