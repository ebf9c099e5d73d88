namespace Zorblat.Cluster.Grains;

/// <summary>One lobby of the cluster (the grain key is "lobby/" and the lobby's name): the listings of every node's rooms in it.</summary>
public interface ILobbyGrain : IGrainWithStringKey
{
    /// <summary>
    /// Takes <paramref name="node"/>'s changed listings (all of them, replacing what it had, when <paramref name="all"/>) and
    /// answers the other nodes' changes since <paramref name="since"/> of <paramref name="epoch"/> (the grain's answer before).
    /// </summary>
    Task<LobbySync> Exchange(SiloAddress node, Guid epoch, long since, Listing[] mine, bool all);
}
