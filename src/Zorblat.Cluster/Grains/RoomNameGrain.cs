using Orleans.Placement;

namespace Zorblat.Cluster.Grains;

/// <summary>
/// Single activation per name, so two nodes creating the same room at once meet here one after the other. Placed on
/// the node that asks first (the one creating the room), so it usually lives and dies with the room's node. Its state is
/// in memory only: when it is lost with a node that did not hold the room, the holder's next renewal restores it.
/// </summary>
[PreferLocalPlacement]
internal sealed class RoomNameGrain(IClusterMembershipService membership) : Grain, IRoomNameGrain
{
    private NodeInfo? _holder;
    private long _claimId;

    public Task<bool> Claim(NodeInfo node, long claimId)
    {
        if (HeldByLiveNode() && !(_holder!.Silo.Equals(node.Silo) && _claimId == claimId)) return Task.FromResult(false);
        _holder = node;
        _claimId = claimId;
        return Task.FromResult(true);
    }

    public Task Release(SiloAddress node, long claimId)
    {
        if (_holder is not null && _holder.Silo.Equals(node) && _claimId == claimId) Free();
        return Task.CompletedTask;
    }

    public Task<NodeInfo?> Locate()
    {
        if (!HeldByLiveNode()) Free();
        return Task.FromResult(_holder);
    }

    private bool HeldByLiveNode() => _holder is not null && Membership.IsLive(membership.CurrentSnapshot, _holder.Silo);

    private void Free()
    {
        _holder = null;
        _claimId = 0;
        // A free name holds nothing worth keeping; the next claim places it on the claiming node.
        DeactivateOnIdle();
    }
}
