using Zorblat.Game.Tests.TeamGame;

namespace Zorblat.Cluster.Tests;

public class CrossNodeMatchTests(ThreeNodes fixture) : IClassFixture<ThreeNodes>
{
    [Fact]
    public void A_team_match_starts_with_the_host_and_the_guests_on_different_nodes()
    {
        // Player i sits at node i % 3: the host on the first, its guests join by the code through the other two.
        using var table = MatchTable.Start(fixture.Cluster.Nodes, 3, [7]);
        Assert.All(table.Devices, d => Assert.Equal(table.Host.Client.CurrentRoom!.Name, d.Client.CurrentRoom!.Name));
        Assert.All(table.Devices.Skip(1), d => Assert.NotEqual(table.Host.Client.Settings.ServerUrl, d.Client.Settings.ServerUrl));
        table.Settle();
    }
}
