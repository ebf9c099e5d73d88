/*
 * Drives room clients against a running server from one thread. A test gets a client from Add (not
 * yet connected) or Connect (waits until it is ready), acts on its Room, then calls Until, which
 * services the whole list between looks at the condition. TestClient subscribes to its room's
 * events when constructed and files them in plain lists for the test to read. Those lists have no
 * lock, so they rely on the events being raised on the thread that reads them.
 */
using System.Diagnostics;
using Zorblat.Rooms.Client;
using Zorblat.Server;

namespace Zorblat.Rooms.Tests.Support;

/// <summary>Several room clients driven from the test thread, as the game's main thread would: Service() on each, then the condition.</summary>
public sealed class Clients : IDisposable
{
    private static int s_rooms;
    private readonly List<TestClient> _all = [];
    private readonly RunningServer _server;
    private readonly TransportProtocol _protocol;

    public Clients(RunningServer server, TransportProtocol protocol)
    {
        _server = server;
        _protocol = protocol;
    }

    /// <summary>
    /// The counter stands before the GUID so that it survives the cut to 24 characters: "room" and
    /// 7 give "room7-" and 18 of the 32 hex digits. Even an empty prefix leaves 34 characters, so
    /// the range cannot overrun, but a long prefix would push the counter out of the name.
    /// </summary>
    public static string UniqueRoomName(string prefix = "room") => $"{prefix}{Interlocked.Increment(ref s_rooms)}-{Guid.NewGuid():N}"[..24];

    /// <summary>A connected, ready client with the given nickname (on <paramref name="server"/>, for a node of a cluster, instead of the one these clients were made for).</summary>
    public TestClient Connect(string nickname, RunningServer? server = null) => ConnectAt(nickname, (server ?? _server).BaseUrl, (server ?? _server).UdpPort);

    /// <summary>A connected, ready client of the server at this address.</summary>
    public TestClient ConnectAt(string nickname, Uri baseUrl, int udpPort)
    {
        var client = AddAt(nickname, baseUrl, udpPort);
        client.Room.Connect();
        Until(() => client.Room.IsConnectedAndReady, $"{nickname} connects");
        return client;
    }

    public TestClient Add(string nickname, RunningServer? server = null) => AddAt(nickname, (server ?? _server).BaseUrl, (server ?? _server).UdpPort);

    public TestClient AddAt(string nickname, Uri baseUrl, int udpPort)
    {
        var settings = new ClientSettings { ServerUrl = baseUrl, UdpPort = udpPort, Protocol = _protocol, AppVersion = "7" };
        var client = new TestClient(new RoomClient(settings) { Nickname = nickname });
        // Until services the clients in this list, so one left out would not be pumped and a wait
        // on it would time out.
        _all.Add(client);
        return client;
    }

    /// <summary>Pumps every client until <paramref name="condition"/> holds; fails after the timeout.</summary>
    public void Until(Func<bool> condition, string what, int timeoutMs = 10_000)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            foreach (var c in _all) c.Room.Service();
            // Checked after a round of Service() and before the clock, so even a timeout of 0
            // gives the condition one chance.
            if (condition()) return;
            if (sw.ElapsedMilliseconds > timeoutMs) throw new TimeoutException($"timed out waiting until {what}");
            Thread.Yield();
            Thread.Sleep(1);
        }
    }

    /// <summary>Creates a room with <paramref name="host"/> and joins the others, in order.</summary>
    public string RoomWith(RoomOptions options, TestClient host, params TestClient[] others)
    {
        var name = UniqueRoomName();
        host.Room.CreateRoom(name, options);
        // The room has to exist before the others can join it by name, and waiting on each join in
        // turn keeps their order of arrival fixed.
        Until(() => host.Room.InRoom, "the host is in the room");
        foreach (var c in others)
        {
            c.Room.JoinRoom(name);
            Until(() => c.Room.InRoom, $"{c.Room.Nickname} joins");
        }
        var count = others.Length + 1;
        // Being in the room does not mean having heard of later arrivals, so this waits for the
        // counts too: a host with two others needs 3 on all three clients. Clients elsewhere are
        // filtered out by room name.
        Until(() => _all.Where(c => c.Room.CurrentRoom?.Name == name).All(c => c.Room.CurrentRoom!.PlayerCount == count), "everyone sees everyone");
        return name;
    }

    public void Dispose()
    {
        foreach (var c in _all) c.Room.Dispose();
    }
}

/// <summary>A room client with a log of everything it was told, in order.</summary>
public sealed class TestClient
{
    public TestClient(RoomClient room)
    {
        Room = room;
        // Subscribing here, before the caller can connect, means the first events are not missed.
        // Ownership, teams, scenes and disconnects go to their own lists and not to Log, so their
        // order relative to Log entries is not kept.
        room.JoinRoomFailed += (code, _) => { JoinFailures.Add(code); Log.Add($"join-failed {code}"); };
        room.CreateRoomFailed += (code, _) => { CreateFailures.Add(code); Log.Add($"create-failed {code}"); };
        room.OperationRefused += (op, code, _) => Log.Add($"refused {op} {code}");
        room.EventReceived += e => { Events.Add(e); Log.Add($"event {e.Sender} {e.Code} {Show(e.Content)}"); };
        room.RpcReceived += r => { Calls.Add(r); Log.Add($"rpc {r.Sender} {r.ViewId} {r.Method} {Show(r.Args)}"); };
        room.PlayerEntered += p => Log.Add($"entered {p.ActorNumber}");
        // The host is read while the event is being raised, so the entry shows whom the client
        // held as host at that moment; with no current room the text ends in "host=".
        room.PlayerLeft += (p, inactive) => Log.Add($"left {p.ActorNumber} inactive={inactive} host={room.CurrentRoom?.HostActorNumber}");
        room.HostSwitched += p => Log.Add($"host {p.ActorNumber}");
        room.OwnershipRequested += (v, p) => Ownership.Add($"request {v.ViewId} by {p?.ActorNumber}");
        // A missing previous owner is written as 0, as in "transfer 5 0->2".
        room.OwnershipTransferred += (v, prev) => Ownership.Add($"transfer {v.ViewId} {prev?.ActorNumber ?? 0}->{v.OwnerActorNumber}");
        // Later listings replace earlier ones of the same name, and nothing here removes an entry.
        room.RoomListUpdated += list => { foreach (var r in list) Listings[r.Name] = r; };
        room.PlayerNumberingChanged += () => NumberingChanges++;
        room.SceneLoadRequested += (i, n) => Scenes.Add(n ?? i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        room.Teams.PlayerJoinedTeam += (p, t) => TeamReports.Add($"{p.ActorNumber} joined {t.Name}");
        room.Teams.PlayerLeftTeam += (p, t) => TeamReports.Add($"{p.ActorNumber} left {t.Name}");
        room.Disconnected += (reason, _) => Disconnects.Add(reason);
    }

    public RoomClient Room { get; }
    public List<string> Log { get; } = [];
    public List<Zorblat.Rooms.Client.EventData> Events { get; } = [];
    public List<RpcCall> Calls { get; } = [];
    public List<string> Ownership { get; } = [];
    public List<string> TeamReports { get; } = [];
    public List<string> Scenes { get; } = [];
    public List<short> JoinFailures { get; } = [];
    public List<short> CreateFailures { get; } = [];
    public List<DisconnectReason> Disconnects { get; } = [];
    public Dictionary<string, Protocol.RoomListing> Listings { get; } = [];
    public int NumberingChanges { get; set; }
    public int Actor => Room.LocalPlayer!.ActorNumber;

    /// <summary>
    /// The string[] case must come before object?[], which would match it too through array
    /// covariance. Strings "a" and "b" show as [a,b], while an object array of 1, "x" and null
    /// shows as (1,x,null). The f suffix tells a float 1 ("1f") from an int 1 ("1"), and the
    /// invariant culture keeps expected texts the same on any machine.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        null => "null",
        string[] s => "[" + string.Join(",", s) + "]",
        object?[] a => "(" + string.Join(",", a.Select(Show)) + ")",
        float f => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "f",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };
}
