namespace Zorblat.Cluster.Grains;

/// <summary>One room name of the cluster (the grain key): which node holds it, if any.</summary>
public interface IRoomNameGrain : IGrainWithStringKey
{
    /// <summary>Claims the name for <paramref name="node"/> under <paramref name="claimId"/>; false when a live node holds it under another claim.
    /// The same claim again renews it (a node repeats its claims, so a directory entry lost with its host comes back).</summary>
    Task<bool> Claim(NodeInfo node, long claimId);

    /// <summary>Frees the name when it is still held under this claim.</summary>
    Task Release(SiloAddress node, long claimId);

    /// <summary>The live node that holds the name, or null.</summary>
    Task<NodeInfo?> Locate();
}
