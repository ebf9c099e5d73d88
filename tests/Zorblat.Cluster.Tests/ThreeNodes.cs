using Zorblat.Cluster.Tests.Support;

namespace Zorblat.Cluster.Tests;

/// <summary>Three server nodes in this process, in one cluster through their own Redis server.</summary>
public sealed class ThreeNodes : IAsyncLifetime
{
    public TestCluster Cluster { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Cluster = await TestCluster.StartAsync(3);
        Cluster.WaitForNodes(3);
    }

    public async Task DisposeAsync() => await Cluster.DisposeAsync();
}
