using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Zorblat.LoadTest;

/// <summary>The servers under load on 127.0.0.1: one server as players run it, or (with --nodes N above 1) N server processes in one cluster.</summary>
internal sealed class ServerNodes : IDisposable
{
    private readonly List<Node> _nodes = [];

    public sealed record Node(ChildProcess Process, int HttpPort, int UdpPort);

    public IReadOnlyList<Node> Nodes => _nodes;

    /// <summary>The nodes' ports for the client processes: "http:udp,http:udp,...".</summary>
    public string Ports => string.Join(",", _nodes.Select(n => string.Create(CultureInfo.InvariantCulture, $"{n.HttpPort}:{n.UdpPort}")));

    /// <summary>Starts the servers and waits until they serve (and, for a cluster, see each other); null with a message on stderr when they do not.</summary>
    public static ServerNodes? Start(LoadOptions o, string serverDll)
    {
        var set = new ServerNodes();
        var clustered = o.Nodes > 1;
        var clusterId = "loadtest-" + Guid.NewGuid().ToString("N")[..6];
        var primarySiloPort = FreeTcpPort();
        // The ticket key goes through the environment, where other users of the machine do not see it.
        var environment = clustered ? new Dictionary<string, string> { ["Cluster__TicketKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)) } : [];
        for (var i = 0; i < o.Nodes; i++)
        {
            var (http, udp) = (FreeTcpPort(), FreeUdpPort());
            var args = new List<string>
            {
                serverDll, $"--Server:HttpPort={http}", $"--Server:UdpPort={udp}", "--Server:BindAddress=127.0.0.1",
                "--Rooms:MaxMessagesPerSecond=1000000", "--Rooms:MaxRooms=100000",
                // Every client comes from 127.0.0.1, which the per-address quotas would count as one household.
                "--Rooms:MaxConnectionsPerAddress=100000", "--Rooms:MaxRoomsPerAddress=100000", "--Rooms:MaxFailedJoinsPerAddress=100000",
                $"--Rooms:WorkerThreads={o.ServerWorkers}", $"--Server:UdpThreads={o.UdpThreads}", "--Logging:LogLevel:Default=Warning",
            };
            if (clustered)
                args.AddRange(["--Cluster:Membership=development", $"--Cluster:ClusterId={clusterId}", $"--Cluster:PrimarySiloPort={primarySiloPort}",
                    $"--Cluster:SiloPort={(i == 0 ? primarySiloPort : FreeTcpPort())}"]);
            set._nodes.Add(new Node(new ChildProcess(clustered ? $"node{i}" : "server", args, environment), http, udp));
            // The other nodes join the cluster through the first one, so it must be up before they start.
            if (i == 0 && !WaitFor(http, "/health", "ok")) { Console.Error.WriteLine("server did not come up"); set.Dispose(); return null; }
        }
        if (set._nodes.Any(n => !WaitFor(n.HttpPort, "/health", "ok")) ||
            clustered && set._nodes.Any(n => !WaitFor(n.HttpPort, "/metrics", $"zorblat_cluster_nodes {o.Nodes}\n")))
        {
            Console.Error.WriteLine(clustered ? $"the {o.Nodes} nodes did not form one cluster" : "server did not come up");
            set.Dispose();
            return null;
        }
        return set;
    }

    /// <summary>Processor time each node has used so far.</summary>
    public TimeSpan[] ProcessorTimes() => _nodes.Select(n =>
    {
        n.Process.Process.Refresh();
        return n.Process.Process.TotalProcessorTime;
    }).ToArray();

    /// <summary>Resident memory of all nodes now.</summary>
    public long Rss() => _nodes.Sum(n =>
    {
        n.Process.Process.Refresh();
        return n.Process.Process.WorkingSet64;
    });

    /// <summary>The nodes' peak resident memory, added up.</summary>
    public long PeakRss() => _nodes.Sum(n =>
    {
        n.Process.Process.Refresh();
        return n.Process.Process.PeakWorkingSet64;
    });

    private static bool WaitFor(int port, string path, string expected)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                if (http.GetStringAsync($"http://127.0.0.1:{port}{path}").GetAwaiter().GetResult().Contains(expected, StringComparison.Ordinal)) return true;
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
            }
            Thread.Sleep(100);
        }
        return false;
    }

    private static int FreeTcpPort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private static int FreeUdpPort()
    {
        using var u = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)u.Client.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        foreach (var n in _nodes) n.Process.Dispose();
    }
}
