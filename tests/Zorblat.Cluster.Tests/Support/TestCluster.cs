using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Zorblat.Rooms.Client;
using Zorblat.Server;

namespace Zorblat.Cluster.Tests.Support;

/// <summary>Nodes of one cluster on loopback with their own Redis server: servers in this process, and server processes that a test may kill.</summary>
public sealed class TestCluster : IAsyncDisposable
{
    private readonly List<NodeProcess> _processes = [];

    private TestCluster(RedisServer redis) => Redis = redis;

    public RedisServer Redis { get; }
    public string ClusterId { get; } = "test-" + Guid.NewGuid().ToString("N")[..8];
    public string TicketKey { get; } = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
    public List<RunningServer> Nodes { get; } = [];

    /// <summary>Starts Redis and <paramref name="nodes"/> servers in this process, one after the other.</summary>
    public static async Task<TestCluster> StartAsync(int nodes)
    {
        var cluster = new TestCluster(RedisServer.Start());
        try
        {
            for (var i = 0; i < nodes; i++) await cluster.AddNodeAsync();
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    /// <summary>The settings that make a server a node of this cluster.</summary>
    public Dictionary<string, string?> NodeSettings() => new()
    {
        ["Cluster:Membership"] = "redis",
        ["Cluster:Redis"] = Redis.Address,
        ["Cluster:ClusterId"] = ClusterId,
        ["Cluster:SiloPort"] = FreePort.Next().ToString(CultureInfo.InvariantCulture),
        ["Cluster:TicketKey"] = TicketKey,
    };

    public async Task<RunningServer> AddNodeAsync()
    {
        var settings = NodeSettings();
        var node = await RunningServer.StartAsync(0, 0, "127.0.0.1", builder =>
        {
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
            builder.Configuration.AddInMemoryCollection(settings);
        });
        Nodes.Add(node);
        return node;
    }

    /// <summary>A node in a process of its own (the built server executable).</summary>
    public NodeProcess StartNodeProcess()
    {
        var node = NodeProcess.Start(NodeSettings());
        _processes.Add(node);
        return node;
    }

    /// <summary>Waits until every in-process node sees <paramref name="count"/> active nodes.</summary>
    public void WaitForNodes(int count, TimeSpan? timeout = null) =>
        Wait.Until(() => Nodes.All(n => n.Rooms.ClusterMetrics()?.Nodes == count), $"every node sees {count} nodes", timeout ?? TimeSpan.FromSeconds(60));

    public static ClientSettings ClientOf(Uri baseUrl, int udpPort, TransportProtocol protocol = TransportProtocol.Tcp) =>
        new() { ServerUrl = baseUrl, UdpPort = udpPort, Protocol = protocol, AppVersion = "7" };

    public async ValueTask DisposeAsync()
    {
        foreach (var p in _processes) p.Dispose();
        // Last started first, so the first node (which others may route through) goes last.
        for (var i = Nodes.Count - 1; i >= 0; i--)
        {
            try
            {
                await Nodes[i].StopAsync();
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException)
            {
            }
        }
        Redis.Dispose();
    }
}

public static class Wait
{
    /// <summary>Polls <paramref name="condition"/> until it holds; fails with <paramref name="what"/> after the timeout.</summary>
    public static void Until(Func<bool> condition, string what, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > timeout) throw new TimeoutException($"timed out after {timeout.TotalSeconds:0} s waiting until {what}");
            Thread.Sleep(20);
        }
    }
}
