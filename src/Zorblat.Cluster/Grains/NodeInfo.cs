namespace Zorblat.Cluster.Grains;

/// <summary>A node as the directory records it: its silo (for liveness) and how clients reach it.</summary>
[GenerateSerializer, Immutable]
public sealed record NodeInfo([property: Id(0)] SiloAddress Silo, [property: Id(1)] string ServerUrl, [property: Id(2)] int UdpPort);
