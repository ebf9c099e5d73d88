/*
 * Holds the settings of one load test process, and Parse builds them from the command line. Each
 * option copies the immutable record with one value changed, so the last value of a repeated
 * option wins, and limits are checked once all options are read. The coordinator passes options of
 * the same form to its workers, with --worker selecting that role in Program.
 */
using System.Globalization;
using Zorblat.Rooms.Client;

namespace Zorblat.LoadTest;

/// <summary>Command-line options of the load generator.</summary>
internal sealed record LoadOptions
{
    public int Rooms { get; init; } = 200;
    public int ClientsPerRoom { get; init; } = 12;
    /// <summary>
    /// Per room, not per client: the coordinator expects Rooms * MessagesPerSecond * Seconds
    /// messages.
    /// </summary>
    public int MessagesPerSecond { get; init; } = 20;
    public int Seconds { get; init; } = 10;
    public int WarmupSeconds { get; init; } = 5;
    /// <summary>
    /// Above 0, the coordinator measures the servers without clients and starts no load.
    /// </summary>
    public int IdleSeconds { get; init; }
    public TransportProtocol Transport { get; init; } = TransportProtocol.Tcp;
    public int Processes { get; init; } = 1;
    /// <summary>Server nodes; above 1 they form one cluster, and each room's clients are spread over them.</summary>
    public int Nodes { get; init; } = 1;
    /// <summary>
    /// Each client process is given this number, so it is not a total.
    /// </summary>
    public int PumpThreads { get; init; } = 4;
    public int ServerWorkers { get; init; }
    public int UdpThreads { get; init; }
    /// <summary>
    /// When null, the coordinator looks for the server's build output under its own solution
    /// directory.
    /// </summary>
    public string? ServerDll { get; init; }
    // Worker mode: set by the coordinator.
    public bool Worker { get; init; }
    public int FirstRoom { get; init; }
    /// <summary>
    /// No option sets this, so Parse leaves it at the default.
    /// </summary>
    public string Host { get; init; } = "127.0.0.1";
    /// <summary>Worker mode: every node's "http:udp" ports, comma-separated.</summary>
    public string NodePorts { get; init; } = "";
    public string RunId { get; init; } = "";

    public static LoadOptions Parse(string[] args)
    {
        var o = new LoadOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then reaches the next option: in
            // "--rooms 50 --nodes 2" it goes from 0 to 1, then to 2. When no value follows, i
            // stays put and the message names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            // Text that is no number throws FormatException, which Program reports like an
            // ArgumentException.
            int Int() => int.Parse(Next(), CultureInfo.InvariantCulture);
            o = args[i] switch
            {
                "--rooms" or "-R" => o with { Rooms = Int() },
                "--clients" => o with { ClientsPerRoom = Int() },
                "--rate" or "-M" => o with { MessagesPerSecond = Int() },
                "--seconds" or "-D" => o with { Seconds = Int() },
                "--warmup" => o with { WarmupSeconds = Int() },
                "--idle" => o with { IdleSeconds = Int() },
                "--transport" => o with { Transport = Next().ToLowerInvariant() == "udp" ? TransportProtocol.Udp : TransportProtocol.Tcp },
                "--processes" => o with { Processes = Int() },
                "--nodes" => o with { Nodes = Int() },
                "--node-ports" => o with { NodePorts = Next() },
                "--pump-threads" => o with { PumpThreads = Int() },
                "--server-workers" => o with { ServerWorkers = Int() },
                "--udp-threads" => o with { UdpThreads = Int() },
                "--server-dll" => o with { ServerDll = Next() },
                "--worker" => o with { Worker = true },
                "--first-room" => o with { FirstRoom = Int() },
                "--run-id" => o with { RunId = Next() },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        if (o.WarmupSeconds < 0 || o.WarmupSeconds > 120 || o.IdleSeconds < 0 || o.IdleSeconds > 600)
            throw new ArgumentException("warmup is 0 to 120 seconds, idle 0 to 600");
        if (o.Rooms < 1 || o.ClientsPerRoom < 1 || o.MessagesPerSecond < 1 || o.Seconds < 1 || o.Seconds > 240 || o.Processes < 1 || o.Nodes is < 1 or > 16)
            throw new ArgumentException("rooms, clients, rate and processes must be positive; seconds 1 to 240; nodes 1 to 16");
        return o;
    }

    public const string Usage =
        "usage: Zorblat.LoadTest [-R rooms=200] [--clients 12] [-M msgs/s per room sender=20] [-D seconds=10] [--warmup seconds=5] " +
        "[--transport tcp|udp] [--processes client processes=1] [--nodes server nodes in one cluster=1] [--pump-threads 4] [--server-workers N] [--udp-threads N] [--server-dll path]\n" +
        "       Zorblat.LoadTest --idle seconds [--nodes N]   (the server alone, no clients: its cpu and memory)";
}
