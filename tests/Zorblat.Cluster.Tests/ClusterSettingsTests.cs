/*
 * Checks that settings a cluster node cannot run with are turned down with a text naming the
 * trouble. One test expects an exception from building the server, the other calls Problem() on a
 * settings object directly.
 */
using Zorblat.Server;

namespace Zorblat.Cluster.Tests;

public class ClusterSettingsTests
{
    [Theory]
    [InlineData("", "TicketKey is not set")]
    [InlineData("c2hvcnQ=", "at least 32 bytes")]
    [InlineData("not base64 at all!", "must be base64")]
    public void A_node_without_a_usable_ticket_key_refuses_to_start_and_says_why(string key, string message)
    {
        // The refusal must come out of Build itself, because the application is never started
        // here.
        var error = Assert.Throws<ServerSettingsException>(() => ZorblatServer.Build(["--Cluster:Membership=redis", $"--Cluster:TicketKey={key}"]));
        Assert.Contains(message, error.Message);
    }

    [Theory]
    [InlineData("Membership", "zookeeper", "must be \"redis\" or \"development\"")]
    [InlineData("PublicUrl", "ftp://node-a/", "http or https")]
    [InlineData("NodeAddress", "node-a", "IP address")]
    public void Other_settings_a_node_cannot_run_with_are_named(string setting, string value, string message)
    {
        // Membership and a key of 32 bytes are filled in first, so the one property set below is
        // what Problem() has to report.
        var settings = new ClusterSettings { Membership = "redis", TicketKey = Convert.ToBase64String(new byte[32]) };
        typeof(ClusterSettings).GetProperty(setting)!.SetValue(settings, value);
        Assert.Contains(message, settings.Problem());
    }
}
