namespace Zorblat.Cluster;

/// <summary>A server as one node of a cluster (configuration section "Cluster"). With no membership set the server runs alone and starts no cluster.</summary>
public sealed class ClusterSettings
{
    /// <summary>"" (off), "redis" (membership in the Redis server at <see cref="Redis"/>) or "development" (one machine: every node names the first node's silo port).</summary>
    public string Membership { get; set; } = "";
    /// <summary>Redis configuration string for "redis" membership, for example "127.0.0.1:6379".</summary>
    public string Redis { get; set; } = "127.0.0.1:6379";
    /// <summary>Nodes with the same id form one cluster.</summary>
    public string ClusterId { get; set; } = "zorblat";
    /// <summary>The IP address the other nodes reach this node's silo port on.</summary>
    public string NodeAddress { get; set; } = "127.0.0.1";
    /// <summary>Port of the node-to-node traffic.</summary>
    public int SiloPort { get; set; } = 11111;
    /// <summary>"development" membership: the silo port of the first node, which the others join through.</summary>
    public int PrimarySiloPort { get; set; } = 11111;
    /// <summary>The node's base HTTP address as clients elsewhere reach it (its WebSocket is at /rooms there); empty: http://NodeAddress:HttpPort/.</summary>
    public string PublicUrl { get; set; } = "";
    /// <summary>The node's UDP port as clients reach it; 0: the port the server listens on.</summary>
    public int PublicUdpPort { get; set; }
    /// <summary>Key that signs join tickets, base64, at least 32 bytes; the same on every node. No default: a cluster without it does not start.</summary>
    public string TicketKey { get; set; } = "";
    /// <summary>How long a join ticket is good for.</summary>
    public int TicketLifetimeSeconds { get; set; } = 30;
    /// <summary>How long a liveness probe of another node may take before it counts as missed; three missed probes make the node suspect.</summary>
    public int ProbeTimeoutMs { get; set; } = 1000;

    /// <summary>Whether this server is a node of a cluster.</summary>
    public bool Enabled => Membership.Length > 0;

    /// <summary>What is wrong with these settings for a clustered start, or null.</summary>
    public string? Problem()
    {
        if (Membership is not ("redis" or "development")) return $"Cluster:Membership must be \"redis\" or \"development\", not \"{Membership}\"";
        if (!System.Net.IPAddress.TryParse(NodeAddress, out _)) return $"Cluster:NodeAddress must be an IP address, not \"{NodeAddress}\"";
        if (SiloPort is <= 0 or > 65535 || PrimarySiloPort is <= 0 or > 65535) return "Cluster:SiloPort and Cluster:PrimarySiloPort must be ports (1 to 65535)";
        if (PublicUrl.Length > 0 && (!Uri.TryCreate(PublicUrl, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https")))
            return $"Cluster:PublicUrl must be an http or https address, not \"{PublicUrl}\"";
        if (PublicUdpPort is < 0 or > 65535) return "Cluster:PublicUdpPort must be a port (0 for the server's own)";
        if (TicketLifetimeSeconds is < 1 or > 600) return "Cluster:TicketLifetimeSeconds must be 1 to 600";
        if (ProbeTimeoutMs is < 100 or > 60_000) return "Cluster:ProbeTimeoutMs must be 100 to 60000";
        return JoinTickets.KeyProblem(TicketKey);
    }
}
