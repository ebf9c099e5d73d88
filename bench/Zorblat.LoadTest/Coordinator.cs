using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Zorblat.LoadTest;

/// <summary>Starts the server and the client processes on 127.0.0.1, runs one measurement and prints the figures.</summary>
internal sealed class Coordinator(LoadOptions o)
{
    public int Run()
    {
        var serverDll = o.ServerDll ?? FindServerDll();
        if (!File.Exists(serverDll)) { Console.Error.WriteLine($"server not found at {serverDll}; build src/Zorblat.Server or pass --server-dll"); return 1; }
        var (http, udp) = (FreeTcpPort(), FreeUdpPort());
        using var server = new ChildProcess("server", [serverDll, $"--Server:HttpPort={http}", $"--Server:UdpPort={udp}", "--Server:BindAddress=127.0.0.1",
            "--Rooms:MaxMessagesPerSecond=1000000", "--Rooms:MaxRooms=100000",
            // Every client comes from 127.0.0.1, which the per-address quotas would count as one household.
            "--Rooms:MaxConnectionsPerAddress=100000", "--Rooms:MaxRoomsPerAddress=100000", $"--Rooms:WorkerThreads={o.ServerWorkers}", $"--Server:UdpThreads={o.UdpThreads}", "--Logging:LogLevel:Default=Warning"]);
        if (!WaitForHealth(http)) { Console.Error.WriteLine("server did not come up"); return 1; }

        var runId = Guid.NewGuid().ToString("N")[..6];
        var self = typeof(Coordinator).Assembly.Location;
        var workers = new List<ChildProcess>();
        try
        {
            var perProcess = (o.Rooms + o.Processes - 1) / o.Processes;
            for (var first = 0; first < o.Rooms; first += perProcess)
            {
                var rooms = Math.Min(perProcess, o.Rooms - first);
                workers.Add(new ChildProcess($"clients{workers.Count}", [self, "--worker", "--rooms", Str(rooms), "--first-room", Str(first), "--clients", Str(o.ClientsPerRoom),
                    "--rate", Str(o.MessagesPerSecond), "--seconds", Str(o.Seconds), "--transport", o.Transport.ToString(), "--pump-threads", Str(o.PumpThreads),
                    "--http-port", Str(http), "--udp-port", Str(udp), "--run-id", runId]));
            }
            foreach (var w in workers)
                if (w.WaitForLine("READY", TimeSpan.FromSeconds(150)) is null) { Console.Error.WriteLine("a client process did not get ready"); return 1; }

            server.Process.Refresh();
            var cpuStart = server.Process.TotalProcessorTime;
            foreach (var w in workers) w.Process.StandardInput.WriteLine("GO");
            var results = new List<WorkerResult>();
            foreach (var w in workers)
            {
                var line = w.WaitForLine("RESULT ", TimeSpan.FromSeconds(o.Seconds + 60));
                if (line is null) { Console.Error.WriteLine("a client process gave no result"); return 1; }
                results.Add(JsonSerializer.Deserialize<WorkerResult>(line["RESULT ".Length..])!);
            }
            server.Process.Refresh();
            var cpu = (server.Process.TotalProcessorTime - cpuStart).TotalSeconds;
            var peakMiB = server.Process.PeakWorkingSet64 / (1024.0 * 1024.0);
            Print(results, cpu, peakMiB);
            return 0;
        }
        finally
        {
            foreach (var w in workers) w.Dispose();
        }
    }

    private void Print(List<WorkerResult> results, double serverCpu, double peakMiB)
    {
        var h = new LatencyHistogram();
        foreach (var r in results) r.AddTo(h);
        var sent = results.Sum(r => r.Sent);
        var expected = results.Sum(r => r.Expected);
        var delivered = results.Sum(r => r.Delivered);
        var lost = expected - delivered;
        var errors = results.Sum(r => r.Errors);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"transport={o.Transport} rooms={o.Rooms} clients/room={o.ClientsPerRoom} rate={o.MessagesPerSecond}/s seconds={o.Seconds} client processes={o.Processes}"));
        Console.WriteLine(string.Create(inv, $"sent={sent} expected deliveries={expected} delivered={delivered} lost={lost} errors={errors}"));
        Console.WriteLine(string.Create(inv, $"delivered/s={delivered / (double)o.Seconds:F0}"));
        Console.WriteLine(string.Create(inv, $"latency ms: p50={h.Percentile(0.50):F2} p90={h.Percentile(0.90):F2} p99={h.Percentile(0.99):F2} max={h.MaxMs:F2}"));
        Console.WriteLine(string.Create(inv, $"server cpu s={serverCpu:F1} peak memory MiB={peakMiB:F0}; client cpu s={results.Sum(r => r.ClientCpuSeconds):F1}"));
    }

    private static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static bool WaitForHealth(int port)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(30))
        {
            try
            {
                if (http.GetStringAsync($"http://127.0.0.1:{port}/health").GetAwaiter().GetResult() == "ok") return true;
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

    private static string FindServerDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = dir.Parent?.Name ?? "Release";   // bin/<configuration>/net10.0/
        var tfm = dir.Name;
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Zorblat.slnx"))) dir = dir.Parent;
        return dir is null ? "Zorblat.Server.dll" : Path.Combine(dir.FullName, "src", "Zorblat.Server", "bin", configuration, tfm, "Zorblat.Server.dll");
    }
}
