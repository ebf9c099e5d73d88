/*
 * Drives one load test from start to report. Run starts the server nodes, lets them settle and
 * then measures either idle servers or a load. For a load it starts client processes from this
 * same assembly and talks to them in lines: each prints READY, gets RUN with a number of seconds
 * and answers with one RESULT line of JSON, first for the warm-up, if any, and then for the
 * measured run. Server processor time is read around the measured run only, and Print merges the
 * results.
 */
using System.Globalization;
using System.Text.Json;

namespace Zorblat.LoadTest;

/// <summary>Starts the server and the client processes on 127.0.0.1, runs one measurement and prints the figures.</summary>
internal sealed class Coordinator(LoadOptions o)
{
    public int Run()
    {
        var serverDll = o.ServerDll ?? FindServerDll();
        if (!File.Exists(serverDll)) { Console.Error.WriteLine($"server not found at {serverDll}; build src/Zorblat.Server or pass --server-dll"); return 1; }
        using var servers = ServerNodes.Start(o, serverDll);
        if (servers is null) return 1;
        // Start-up work (compiling, the first requests) is over after a few quiet seconds.
        Thread.Sleep(TimeSpan.FromSeconds(o.IdleSeconds > 0 ? 5 : 2));
        return o.IdleSeconds > 0 ? MeasureIdle(servers) : RunLoad(servers);
    }

    private int MeasureIdle(ServerNodes servers)
    {
        var cpuStart = servers.ProcessorTimes();
        Thread.Sleep(TimeSpan.FromSeconds(o.IdleSeconds));
        // Sums over the nodes, so 1.2 s used in 60 s prints as 2 % of one core, and a cluster can
        // exceed 100 %.
        var cpu = CpuSince(servers, cpuStart).Sum();
        Console.WriteLine(string.Create(Inv, $"idle server, no clients, {o.IdleSeconds} s: cpu {cpu:F2} s = {100 * cpu / o.IdleSeconds:F2} % of one core; RSS {MiB(servers.Rss()):F0} MiB"));
        return 0;
    }

    private int RunLoad(ServerNodes servers)
    {
        // Taken before any client connects, as the base for the memory per client.
        var idleRss = servers.Rss();
        var runId = Guid.NewGuid().ToString("N")[..6];
        var self = typeof(Coordinator).Assembly.Location;
        var workers = new List<ChildProcess>();
        try
        {
            // Rounds up so that no room is left over: 200 rooms on 3 processes become 67, 67 and
            // 66. With 4 rooms on 3 processes the share is 2, and only two processes start.
            var perProcess = (o.Rooms + o.Processes - 1) / o.Processes;
            for (var first = 0; first < o.Rooms; first += perProcess)
            {
                var rooms = Math.Min(perProcess, o.Rooms - first);
                workers.Add(new ChildProcess($"clients{workers.Count}", [self, "--worker", "--rooms", Str(rooms), "--first-room", Str(first), "--clients", Str(o.ClientsPerRoom),
                    "--rate", Str(o.MessagesPerSecond), "--transport", o.Transport.ToString(), "--pump-threads", Str(o.PumpThreads),
                    "--node-ports", servers.Ports, "--run-id", runId]));
            }
            foreach (var w in workers)
                if (w.WaitForLine("READY", TimeSpan.FromSeconds(150)) is null) { Console.Error.WriteLine("a client process did not get ready"); return 1; }
            var connectedRss = servers.Rss();

            // The first seconds of traffic also pay for compiling the hot paths; only the steady state is measured.
            if (o.WarmupSeconds > 0 && RunAll(workers, o.WarmupSeconds) is null) return 1;
            var cpuStart = servers.ProcessorTimes();
            var results = RunAll(workers, o.Seconds);
            if (results is null) return 1;
            Print(results, CpuSince(servers, cpuStart), idleRss, connectedRss, servers.PeakRss());
            foreach (var w in workers) w.Process.StandardInput.WriteLine("QUIT");
            return 0;
        }
        finally
        {
            // Reached also when a worker fails or gives no result, so the client processes do not
            // outlive the run.
            foreach (var w in workers) w.Dispose();
        }
    }

    private static List<WorkerResult>? RunAll(List<ChildProcess> workers, int seconds)
    {
        // All workers get the command before any result is awaited, so they load the server at the
        // same time.
        foreach (var w in workers) w.Process.StandardInput.WriteLine("RUN " + Str(seconds));
        var results = new List<WorkerResult>();
        foreach (var w in workers)
        {
            // Workers are read in turn, each with a minute beyond the run to report.
            var line = w.WaitForLine("RESULT ", TimeSpan.FromSeconds(seconds + 60));
            if (line is null) { Console.Error.WriteLine("a client process gave no result"); return null; }
            results.Add(JsonSerializer.Deserialize<WorkerResult>(line["RESULT ".Length..])!);
        }
        return results;
    }

    /// <summary>
    /// Pairs the readings by position, which works because both list the nodes in the same order.
    /// </summary>
    private static double[] CpuSince(ServerNodes servers, TimeSpan[] start) =>
        servers.ProcessorTimes().Zip(start, (end, begin) => (end - begin).TotalSeconds).ToArray();

    private void Print(List<WorkerResult> results, double[] nodeCpu, long idleRss, long connectedRss, long peakRss)
    {
        var serverCpu = nodeCpu.Sum();
        var h = new LatencyHistogram();
        foreach (var r in results) r.AddTo(h);
        var sent = results.Sum(r => r.Sent);
        var expected = results.Sum(r => r.Expected);
        var delivered = results.Sum(r => r.Delivered);
        var errors = results.Sum(r => r.Errors);
        var clients = o.Rooms * o.ClientsPerRoom;
        var clientCpu = results.Sum(r => r.ClientCpuSeconds);
        var pumpThreads = results.Sum(r => r.PumpThreads);
        Console.WriteLine(string.Create(Inv, $"transport={o.Transport} rooms={o.Rooms} clients/room={o.ClientsPerRoom} rate={o.MessagesPerSecond}/s seconds={o.Seconds} (after {o.WarmupSeconds} s warm-up) client processes={o.Processes} nodes={o.Nodes}"));
        Console.WriteLine(string.Create(Inv, $"sent={sent} expected deliveries={expected} delivered={delivered} lost={expected - delivered} errors={errors}"));
        Console.WriteLine(string.Create(Inv, $"delivered/s={delivered / (double)o.Seconds:F0}"));
        Console.WriteLine(string.Create(Inv, $"latency ms: p50={h.Percentile(0.50):F2} p90={h.Percentile(0.90):F2} p99={h.Percentile(0.99):F2} max={h.MaxMs:F2}"));
        // Processor seconds over deliveries: 12 s for 1,000,000 deliveries is 12 µs each. Without
        // deliveries it prints 0 instead of dividing by zero.
        Console.WriteLine(string.Create(Inv, $"server cpu per delivery: {(delivered > 0 ? serverCpu * 1e6 / delivered : 0):F1} µs ({serverCpu:F1} cpu-s); generator cpu {clientCpu:F1} cpu-s"));
        Console.WriteLine(string.Create(Inv, $"server memory: peak RSS {MiB(peakRss):F0} MiB, idle RSS {MiB(idleRss):F0} MiB, with {clients} clients connected {MiB(connectedRss):F0} MiB; per client {(peakRss - idleRss) / 1024.0 / clients:F1} KiB"));
        if (nodeCpu.Length > 1)
            Console.WriteLine(string.Create(Inv, $"node cpu % of a core: {string.Join(" ", nodeCpu.Select(c => (100 * c / o.Seconds).ToString("F0", Inv)))}"));
        foreach (var warning in Bottlenecks(serverCpu, clientCpu, pumpThreads, sent)) Console.WriteLine("note: " + warning);
    }

    /// <summary>When the generator, not the server, limits the run, the latency figures measure the generator.</summary>
    private IEnumerable<string> Bottlenecks(double serverCpu, double clientCpu, int pumpThreads, long sent)
    {
        var seconds = (double)o.Seconds;
        // Threads beyond the core count add no capacity. With 4 pump threads on 8 cores, a 10 s
        // run offers 40 processor seconds, so 34 used is 0.85 and draws the note.
        var generatorBusy = clientCpu / (seconds * Math.Min(pumpThreads, Environment.ProcessorCount));
        if (generatorBusy > 0.8)
            yield return string.Create(Inv, $"the generator is the bottleneck: its {pumpThreads} pump threads were {100 * generatorBusy:F0} % busy, so latency includes its own delays (add --processes or --pump-threads)");
        var machineBusy = (serverCpu + clientCpu) / (seconds * Environment.ProcessorCount);
        if (machineBusy > 0.85)
            yield return string.Create(Inv, $"the machine is saturated: server and generator used {100 * machineBusy:F0} % of its {Environment.ProcessorCount} cores");
        // 200 rooms at 20 messages a second for 10 s want 40,000; fewer than 38,800 sent draws the
        // note.
        var wanted = (double)o.Rooms * o.MessagesPerSecond * seconds;
        if (sent < 0.97 * wanted)
            yield return string.Create(Inv, $"the senders fell behind: {sent} of {wanted:F0} messages sent");
    }

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static double MiB(long bytes) => bytes / (1024.0 * 1024.0);

    private static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string FindServerDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Both names are read from the start directory before the loop moves dir upwards, so the
        // server is looked up in the same configuration and framework as this program.
        var configuration = dir.Parent?.Name ?? "Release";   // bin/<configuration>/net10.0/
        var tfm = dir.Name;
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Zorblat.slnx"))) dir = dir.Parent;
        // Without the solution file in a parent directory, the bare name is tried against the
        // current directory, and Run reports it when it is missing.
        return dir is null ? "Zorblat.Server.dll" : Path.Combine(dir.FullName, "src", "Zorblat.Server", "bin", configuration, tfm, "Zorblat.Server.dll");
    }
}
