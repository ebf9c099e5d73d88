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
        // Start-up work (compiling, the first requests) is over after a few quiet seconds.
        Thread.Sleep(TimeSpan.FromSeconds(o.IdleSeconds > 0 ? 5 : 2));
        return o.IdleSeconds > 0 ? MeasureIdle(server.Process) : RunLoad(server.Process, http, udp);
    }

    private int MeasureIdle(Process server)
    {
        server.Refresh();
        var cpuStart = server.TotalProcessorTime;
        Thread.Sleep(TimeSpan.FromSeconds(o.IdleSeconds));
        server.Refresh();
        var cpu = (server.TotalProcessorTime - cpuStart).TotalSeconds;
        Console.WriteLine(string.Create(Inv, $"idle server, no clients, {o.IdleSeconds} s: cpu {cpu:F2} s = {100 * cpu / o.IdleSeconds:F2} % of one core; RSS {MiB(server.WorkingSet64):F0} MiB"));
        return 0;
    }

    private int RunLoad(Process server, int http, int udp)
    {
        server.Refresh();
        var idleRss = server.WorkingSet64;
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
                    "--rate", Str(o.MessagesPerSecond), "--transport", o.Transport.ToString(), "--pump-threads", Str(o.PumpThreads),
                    "--http-port", Str(http), "--udp-port", Str(udp), "--run-id", runId]));
            }
            foreach (var w in workers)
                if (w.WaitForLine("READY", TimeSpan.FromSeconds(150)) is null) { Console.Error.WriteLine("a client process did not get ready"); return 1; }
            server.Refresh();
            var connectedRss = server.WorkingSet64;

            // The first seconds of traffic also pay for compiling the hot paths; only the steady state is measured.
            if (o.WarmupSeconds > 0 && RunAll(workers, o.WarmupSeconds) is null) return 1;
            server.Refresh();
            var cpuStart = server.TotalProcessorTime;
            var results = RunAll(workers, o.Seconds);
            if (results is null) return 1;
            server.Refresh();
            var cpu = (server.TotalProcessorTime - cpuStart).TotalSeconds;
            Print(results, cpu, idleRss, connectedRss, server.PeakWorkingSet64);
            foreach (var w in workers) w.Process.StandardInput.WriteLine("QUIT");
            return 0;
        }
        finally
        {
            foreach (var w in workers) w.Dispose();
        }
    }

    private static List<WorkerResult>? RunAll(List<ChildProcess> workers, int seconds)
    {
        foreach (var w in workers) w.Process.StandardInput.WriteLine("RUN " + Str(seconds));
        var results = new List<WorkerResult>();
        foreach (var w in workers)
        {
            var line = w.WaitForLine("RESULT ", TimeSpan.FromSeconds(seconds + 60));
            if (line is null) { Console.Error.WriteLine("a client process gave no result"); return null; }
            results.Add(JsonSerializer.Deserialize<WorkerResult>(line["RESULT ".Length..])!);
        }
        return results;
    }

    private void Print(List<WorkerResult> results, double serverCpu, long idleRss, long connectedRss, long peakRss)
    {
        var h = new LatencyHistogram();
        foreach (var r in results) r.AddTo(h);
        var sent = results.Sum(r => r.Sent);
        var expected = results.Sum(r => r.Expected);
        var delivered = results.Sum(r => r.Delivered);
        var errors = results.Sum(r => r.Errors);
        var clients = o.Rooms * o.ClientsPerRoom;
        var clientCpu = results.Sum(r => r.ClientCpuSeconds);
        var pumpThreads = results.Sum(r => r.PumpThreads);
        Console.WriteLine(string.Create(Inv, $"transport={o.Transport} rooms={o.Rooms} clients/room={o.ClientsPerRoom} rate={o.MessagesPerSecond}/s seconds={o.Seconds} (after {o.WarmupSeconds} s warm-up) client processes={o.Processes}"));
        Console.WriteLine(string.Create(Inv, $"sent={sent} expected deliveries={expected} delivered={delivered} lost={expected - delivered} errors={errors}"));
        Console.WriteLine(string.Create(Inv, $"delivered/s={delivered / (double)o.Seconds:F0}"));
        Console.WriteLine(string.Create(Inv, $"latency ms: p50={h.Percentile(0.50):F2} p90={h.Percentile(0.90):F2} p99={h.Percentile(0.99):F2} max={h.MaxMs:F2}"));
        Console.WriteLine(string.Create(Inv, $"server cpu per delivery: {(delivered > 0 ? serverCpu * 1e6 / delivered : 0):F1} µs ({serverCpu:F1} cpu-s); generator cpu {clientCpu:F1} cpu-s"));
        Console.WriteLine(string.Create(Inv, $"server memory: peak RSS {MiB(peakRss):F0} MiB, idle RSS {MiB(idleRss):F0} MiB, with {clients} clients connected {MiB(connectedRss):F0} MiB; per client {(peakRss - idleRss) / 1024.0 / clients:F1} KiB"));
        foreach (var warning in Bottlenecks(serverCpu, clientCpu, pumpThreads, sent)) Console.WriteLine("note: " + warning);
    }

    /// <summary>When the generator, not the server, limits the run, the latency figures measure the generator.</summary>
    private IEnumerable<string> Bottlenecks(double serverCpu, double clientCpu, int pumpThreads, long sent)
    {
        var seconds = (double)o.Seconds;
        var generatorBusy = clientCpu / (seconds * Math.Min(pumpThreads, Environment.ProcessorCount));
        if (generatorBusy > 0.8)
            yield return string.Create(Inv, $"the generator is the bottleneck: its {pumpThreads} pump threads were {100 * generatorBusy:F0} % busy, so latency includes its own delays (add --processes or --pump-threads)");
        var machineBusy = (serverCpu + clientCpu) / (seconds * Environment.ProcessorCount);
        if (machineBusy > 0.85)
            yield return string.Create(Inv, $"the machine is saturated: server and generator used {100 * machineBusy:F0} % of its {Environment.ProcessorCount} cores");
        var wanted = (double)o.Rooms * o.MessagesPerSecond * seconds;
        if (sent < 0.97 * wanted)
            yield return string.Create(Inv, $"the senders fell behind: {sent} of {wanted:F0} messages sent");
    }

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static double MiB(long bytes) => bytes / (1024.0 * 1024.0);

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
