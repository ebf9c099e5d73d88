/*
 * Loads one or more server nodes with room traffic and measures the time from send to receipt. Run
 * builds the clients, starts the pump threads and waits until the clients see full rooms, then
 * follows a coordinator over standard input: each RUN line is answered with a RESULT line, and any
 * other line or end of input stops the worker. The pump threads connect, create, join, send and
 * receive; Run and RunFor steer them through shared fields, chiefly the ready count, the send
 * window and the stop flag. Sender and receivers share one process, so one Stopwatch clock times
 * both ends.
 */
using System.Diagnostics;
using System.Text.Json;
using Zorblat.Rooms.Client;
using Zorblat.Rooms.Protocol;

namespace Zorblat.LoadTest;

/// <summary>One client process: R rooms of C clients, one sender per room, every client receiving every message.</summary>
internal sealed class Worker(LoadOptions o)
{
    private const byte LoadEvent = 1;
    /// <summary>
    /// Ordered by room, then seat: with 4 clients per room, index 9 is seat 1 of room 2, and a
    /// room's sender is at RoomIndex * ClientsPerRoom.
    /// </summary>
    private readonly LoadClient[] _clients = new LoadClient[o.Rooms * o.ClientsPerRoom];
    private readonly int[] _roomCreated = new int[o.Rooms];
    private int _ready;
    /// <summary>
    /// Counts from setup onwards and is not reset between runs, so a result's Errors is a running
    /// total.
    /// </summary>
    private long _errors;
    private volatile bool _stop;
    /// <summary>
    /// Both bounds start at the maximum, so no timestamp falls in the send window until RunFor
    /// opens it.
    /// </summary>
    private long _sendFromTicks = long.MaxValue;
    private long _sendUntilTicks = long.MaxValue;

    public int Run()
    {
        var nodes = o.NodePorts.Split(',').Select(p => p.Split(':')).Select(p => new ClientSettings
        {
            ServerUrl = new Uri($"http://{o.Host}:{p[0]}"), UdpPort = int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), Protocol = o.Transport,
            UdpManualMode = true, DisconnectTimeoutMs = 30_000, ConnectTimeoutMs = 30_000,
        }).ToArray();
        // A room's sender creates it on the room's node; its other clients start on the next nodes and are redirected there.
        for (var i = 0; i < _clients.Length; i++)
        {
            var (room, seat) = (i / o.ClientsPerRoom, i % o.ClientsPerRoom);
            // With 3 nodes and FirstRoom 0, room 1 puts seat 0 on node 1, seat 1 on node 2 and
            // seat 2 on node 0.
            _clients[i] = new LoadClient(this, i, room, seat == 0, nodes[(o.FirstRoom + room + seat) % nodes.Length]);
        }

        // Background threads do not keep the process alive when a setup timeout returns without
        // joining them.
        var threads = Enumerable.Range(0, o.PumpThreads).Select(t => new Thread(() => Pump(t)) { IsBackground = true }).ToArray();
        foreach (var t in threads) t.Start();

        var setup = Stopwatch.StartNew();
        while (Volatile.Read(ref _ready) < _clients.Length)
        {
            if (setup.Elapsed > TimeSpan.FromSeconds(120))
            {
                Console.Error.WriteLine($"setup timed out: {_ready}/{_clients.Length} ready");
                foreach (var c in _clients.Where(c => c.Phase < 4).Take(12))
                    Console.Error.WriteLine($"  client {c.Index} room {c.RoomIndex}: phase {c.Phase}, {c.Client.State}, players {c.Client.CurrentRoom?.PlayerCount}");
                return 2;
            }
            Thread.Sleep(20);
        }
        Console.WriteLine("READY");
        // The coordinator runs a warm-up and then the measured run: "RUN <seconds>" each, then "QUIT".
        while (Console.ReadLine() is { } command && command.StartsWith("RUN ", StringComparison.Ordinal))
            Console.WriteLine("RESULT " + JsonSerializer.Serialize(RunFor(int.Parse(command[4..], System.Globalization.CultureInfo.InvariantCulture))));
        _stop = true;
        // The pumps call into the clients, so they must have ended before the clients are
        // disposed.
        foreach (var t in threads) t.Join();
        foreach (var c in _clients) c.Client.Dispose();
        return 0;
    }

    /// <summary>Sends for <paramref name="seconds"/>, waits for the last messages, and reports what this run measured.</summary>
    private WorkerResult RunFor(int seconds)
    {
        foreach (var h in _histograms) lock (h) h.Clear();
        // A zero NextSendTicks makes each sender pick a new random starting point in the coming
        // window.
        foreach (var c in _clients) { Interlocked.Exchange(ref c.SentCount, 0); Interlocked.Exchange(ref c.Received, 0); c.NextSendTicks = 0; }
        var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        var start = Stopwatch.GetTimestamp();
        // The end is written before the start, and the pump reads them in the opposite order, so a
        // sender that sees the new start also sees the new end.
        Volatile.Write(ref _sendUntilTicks, start + seconds * Stopwatch.Frequency);
        Volatile.Write(ref _sendFromTicks, start);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        // Let the last messages arrive.
        var drain = Stopwatch.StartNew();
        while (drain.Elapsed < TimeSpan.FromSeconds(5) && _clients.Any(c => Interlocked.Read(ref c.Received) < Interlocked.Read(ref _clients[c.RoomIndex * o.ClientsPerRoom].SentCount))) Thread.Sleep(20);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuStart;
        // A start left in the past would let the next run's new end open the window before its
        // start is written.
        Volatile.Write(ref _sendFromTicks, long.MaxValue);

        var histogram = new LatencyHistogram();
        foreach (var h in _histograms) lock (h) histogram.Merge(h);
        var result = WorkerResult.From(histogram);
        result.Sent = _clients.Where(c => c.IsSender).Sum(c => Interlocked.Read(ref c.SentCount));
        // Receivers.All includes the sender, so 1000 messages in rooms of 4 should give 4000
        // deliveries.
        result.Expected = result.Sent * o.ClientsPerRoom;
        result.Delivered = _clients.Sum(c => Interlocked.Read(ref c.Received));
        result.Errors = Interlocked.Read(ref _errors);
        result.ClientCpuSeconds = cpu.TotalSeconds;
        result.PumpThreads = o.PumpThreads;
        return result;
    }

    /// <summary>
    /// Each client belongs to one pump thread by index, so its service calls and phase changes
    /// happen on a single thread. One pass moves a client on by at most one phase.
    /// </summary>
    private void Pump(int thread)
    {
        var mine = _clients.Where(c => c.Index % o.PumpThreads == thread).ToArray();
        // Must be set before the first Service call, because the receive handler uses it without a
        // null check.
        t_latencies = new LatencyHistogram();
        lock (_histograms) _histograms.Add(t_latencies);
        // Ticks between two messages of one sender: at 10,000,000 ticks a second and 20 messages a
        // second, 500,000 ticks or 50 ms.
        var intervalTicks = Stopwatch.Frequency / o.MessagesPerSecond;
        var connecting = 0;
        while (!_stop)
        {
            var now = Stopwatch.GetTimestamp();
            foreach (var c in mine)
            {
                c.Client.Service();
                // Limits each pump thread to 32 connections in progress; a slot is freed when a
                // client becomes ready.
                if (c.Phase == 0 && connecting < 32)
                {
                    c.Client.Connect();
                    c.Phase = 1;
                    connecting++;
                }
                else if (c.Phase == 1 && c.Client.IsConnectedAndReady)
                {
                    connecting--;
                    if (c.IsSender) c.Client.CreateRoom(RoomName(c), new RoomOptions { MaxPlayers = (byte)o.ClientsPerRoom, EmptyRoomTtlMs = 0 });
                    c.Phase = 2;
                }
                else if (c.Phase == 2 && !c.IsSender && c.Client.IsConnectedAndReady && Volatile.Read(ref _roomCreated[c.RoomIndex]) == 1)
                {
                    c.Client.JoinRoom(RoomName(c));
                    c.Phase = 3;
                }
                else if (c.Phase is 2 or 3 && c.Client.CurrentRoom is { } room && room.PlayerCount == o.ClientsPerRoom)
                {
                    c.Phase = 4;
                    // Phase 4 matches none of the setup branches, so each client is counted once.
                    Interlocked.Increment(ref _ready);
                }
                else if (c.Phase == 4 && c.IsSender && now >= Volatile.Read(ref _sendFromTicks) && now < Volatile.Read(ref _sendUntilTicks))
                {
                    // The random offset spreads the senders over one interval instead of having
                    // them send in step.
                    if (c.NextSendTicks == 0) c.NextSendTicks = now + Random.Shared.NextInt64(intervalTicks);
                    // Sends every message that has fallen due, which keeps the rate after a slow
                    // pass: with slots at 100, 150 and 200 ms and the time at 210, it sends three
                    // and sets the next to 250.
                    while (c.NextSendTicks <= now)
                    {
                        c.Client.RaiseEvent(LoadEvent, Stopwatch.GetTimestamp(), Receivers.All);
                        Interlocked.Increment(ref c.SentCount);
                        c.NextSendTicks += intervalTicks;
                    }
                }
            }
            Thread.Sleep(1);
        }
    }

    private string RoomName(LoadClient c) => $"lt-{o.RunId}-{o.FirstRoom + c.RoomIndex}";

    [ThreadStatic] private static LatencyHistogram? t_latencies;
    private readonly List<LatencyHistogram> _histograms = [];

    private sealed class LoadClient
    {
        public LoadClient(Worker worker, int index, int roomIndex, bool sender, ClientSettings settings)
        {
            Index = index;
            RoomIndex = roomIndex;
            IsSender = sender;
            Client = new RoomClient(settings) { Nickname = $"load{index}", KeepAliveInBackgroundSeconds = 600 };
            // Reports arrive on the pump thread that services this client; the lock is only ever contended by a run's reset.
            Client.EventReceived += e =>
            {
                if (e.Code != LoadEvent || e.Content is not long stamp) return;
                var h = t_latencies!;
                lock (h) h.Add((Stopwatch.GetTimestamp() - stamp) * 1000.0 / Stopwatch.Frequency);
                // Counted after the latency is recorded, so once RunFor sees the full count the
                // histograms hold those samples.
                Interlocked.Increment(ref Received);
            };
            Client.JoinedRoom += () => { if (IsSender) Volatile.Write(ref worker._roomCreated[roomIndex], 1); };
            Client.Disconnected += (reason, message) => worker.Error($"client {index} disconnected: {reason} {message}");
            Client.JoinRoomFailed += (code, message) => worker.Error($"client {index} join failed: {code} {message}");
            Client.CreateRoomFailed += (code, message) => worker.Error($"client {index} create failed: {code} {message}");
        }

        public int Index { get; }
        public int RoomIndex { get; }
        public RoomClient Client { get; }
        public bool IsSender { get; }
        /// <summary>
        /// 0 is not started, 1 connecting, 2 connected (a sender has also asked for its room), 3
        /// join requested, 4 room seen full. Senders skip 3.
        /// </summary>
        public int Phase { get; set; }
        public long NextSendTicks { get; set; }
        /// <summary>
        /// The counters are fields because Interlocked needs a reference to them.
        /// </summary>
        public long SentCount;
        public long Received;
    }

    private void Error(string line)
    {
        // Every error is counted, but only the first 20 are printed.
        if (Interlocked.Increment(ref _errors) <= 20) Console.Error.WriteLine(line);
    }
}
