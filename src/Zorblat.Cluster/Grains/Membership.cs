namespace Zorblat.Cluster.Grains;

internal static class Membership
{
    /// <summary>A node counts as live unless membership has declared it dead or it is leaving; one not seen yet is given the benefit of the doubt.</summary>
    public static bool IsLive(ClusterMembershipSnapshot snapshot, SiloAddress silo) =>
        snapshot.GetSiloStatus(silo) is not (SiloStatus.Dead or SiloStatus.ShuttingDown or SiloStatus.Stopping);
}
