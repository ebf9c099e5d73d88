using System.Collections.Concurrent;
using Zorblat.Rooms.Client.Transports;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Client;

/// <summary>
/// The game's connection to the room service. Network threads only queue what arrives; every report and
/// state change is applied and raised inside <see cref="Service"/>, which the game calls once per frame on
/// its main thread. All other members are for that thread too; none of them blocks or throws on network failure.
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    private readonly ConcurrentQueue<Inbound> _inbox = new();
    private readonly List<Frame> _decoded = [];
    private readonly Timer _watchdog;
    private IClientTransport? _transport;
    private Listener? _listener;
    private string _nickname = "";
    private string? _lastRoomName;
    private string? _lastSecret;
    private bool _rejoinOnWelcome;
    // The nickname the handshake carried; a newer one typed while connecting is sent once the server has welcomed us.
    private string _helloNickname = "";
    private long _lastServiceTicks = Environment.TickCount64;
    private int _generation;

    /// <summary>Creates a disconnected client.</summary>
    public RoomClient(ClientSettings settings)
    {
        Settings = settings;
        ServerUrl = settings.ServerUrl;
        Teams = new TeamFacility(this);
        _watchdog = new Timer(_ => CheckBackgroundKeepAlive(), null, 1000, 1000);
    }

    /// <summary>Connection settings; read at each connect.</summary>
    public ClientSettings Settings { get; }
    /// <summary>The server this client is (or was last) connected to: that of <see cref="Settings"/>, or the node of a cluster a redirect led to.</summary>
    public Uri ServerUrl { get; private set; }
    /// <summary>Team facility of the current room.</summary>
    public TeamFacility Teams { get; }
    /// <summary>Connection and room state.</summary>
    public ClientState State { get; private set; }
    /// <summary>Whether a connection is open (ready, joining, in a room or leaving).</summary>
    public bool IsConnected => State is not (ClientState.Disconnected or ClientState.Connecting);
    /// <summary>Connected, handshake done, not in a room: ready for matchmaking.</summary>
    public bool IsConnectedAndReady => State == ClientState.Ready;
    /// <summary>In a lobby (room list updates arrive).</summary>
    public bool InLobby { get; private set; }
    /// <summary>In a room.</summary>
    public bool InRoom => CurrentRoom is not null;
    /// <summary>The current room, or null.</summary>
    public Room? CurrentRoom { get; private set; }
    /// <summary>The local player of the current room, or null.</summary>
    public Player? LocalPlayer => CurrentRoom?.LocalPlayer;
    /// <summary>The local player is the host of the current room.</summary>
    public bool IsHost => CurrentRoom is { } r && r.HostActorNumber == r.LocalActorNumber;
    /// <summary>Region name the server reported; empty before the first connection.</summary>
    public string RegionName { get; private set; } = "";
    /// <summary>User id in force.</summary>
    public string UserId { get; private set; } = "";
    /// <summary>Seconds the connection is kept while <see cref="Service"/> is not called (the application is in the background); after that the client disconnects.</summary>
    public float KeepAliveInBackgroundSeconds { get; set; } = 60;
    /// <summary>When on, the client is told (<see cref="SceneLoadRequested"/>) to load the room's scene when the host sets it and on joining.</summary>
    public bool AutomaticallySyncScene { get; set; }
    /// <summary>While false, <see cref="Service"/> holds every queued report (for example during a scene load).</summary>
    public bool IsMessageQueueRunning { get; set; } = true;
    /// <summary>Log sink for refused operations, failures in report handlers and connection changes.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Nickname; sent to the server at once when connected.</summary>
    public string Nickname
    {
        get => _nickname;
        set
        {
            _nickname = value ?? "";
            if (IsConnected) Send(new SetNickname { Nickname = _nickname });
        }
    }

    /// <summary>Starts connecting with <see cref="Settings"/>; false when not disconnected. <see cref="ConnectedAndReady"/> follows, or <see cref="Disconnected"/>.</summary>
    public bool Connect()
    {
        if (State != ClientState.Disconnected) return false;
        _rejoinOnWelcome = false;
        _ticketJoin = null;
        Open(Settings);
        return true;
    }

    /// <summary>Reconnects (when disconnected) and takes back the seat in the last room; false when there is no last room or the client is in a room.</summary>
    public bool ReconnectAndRejoin()
    {
        if (_lastRoomName is null || _lastSecret is null || InRoom || State is ClientState.Joining or ClientState.Connecting) return false;
        if (State == ClientState.Ready)
        {
            State = ClientState.Joining;
            return SendJoin(_lastRoomName, _lastSecret);
        }
        _rejoinOnWelcome = true;
        _ticketJoin = null;
        Open(Settings);
        return true;
    }

    /// <summary>The secret that proves this client's seat in the last room joined, or null; it takes the seat back after a drop.</summary>
    public string? RejoinSecret => _lastSecret;

    /// <summary>Takes back a seat kept from an earlier run (the room's name and the seat's secret), connecting first when needed; false when in a room or busy joining.</summary>
    public bool RejoinRoom(string name, string secret)
    {
        if (InRoom || State is ClientState.Joining or ClientState.Connecting) return false;
        _lastRoomName = name;
        _lastSecret = secret;
        return ReconnectAndRejoin();
    }

    /// <summary>Closes the connection; <see cref="Disconnected"/> follows in a later <see cref="Service"/>. The seat (if any) turns inactive when the room keeps seats.</summary>
    public void Disconnect()
    {
        if (_transport is null) return;
        _listener!.LocalClose = true;
        _transport.Close();
    }

    /// <summary>Delivers every queued report in arrival order, on the calling thread; call once per frame.</summary>
    public void Service()
    {
        _lastServiceTicks = Environment.TickCount64;
        _transport?.Poll();
        if (!IsMessageQueueRunning) return;
        while (IsMessageQueueRunning && _inbox.TryPeek(out var item))
        {
            _inbox.TryDequeue(out _);
            if (item.Generation != _generation) continue;
            Deliver(item);
        }
    }

    private void Open(ClientSettings target)
    {
        _transport?.Dispose();
        _generation++;
        State = ClientState.Connecting;
        ServerUrl = target.ServerUrl;
        _transport = target.Protocol == TransportProtocol.Udp ? new UdpClientTransport(target.UdpManualMode) : new WebSocketClientTransport();
        _helloNickname = _nickname;
        var hello = FrameCodec.Encode(new Hello
        {
            ProtocolVersion = ProtocolInfo.Version, AppVersion = target.AppVersion, UserId = target.UserId, Nickname = _nickname,
        });
        _listener = new Listener(this, _transport, _generation, hello);
        _lastServiceTicks = Environment.TickCount64;
        _transport.Connect(target, _listener);
    }

    private bool Send(Frame frame)
    {
        if (_transport is null || !IsConnected) return false;
        _transport.Send(FrameCodec.Encode(frame));
        return true;
    }

    private bool SendInRoom(Frame frame) => CurrentRoom is not null && Send(frame);

    private void CheckBackgroundKeepAlive()
    {
        var listener = _listener;
        if (listener is null || !listener.IsOpen) return;
        if (Environment.TickCount64 - Volatile.Read(ref _lastServiceTicks) <= KeepAliveInBackgroundSeconds * 1000) return;
        listener.BackgroundTimeout = true;
        listener.Transport.Close();
    }

    /// <summary>Closes the connection and stops the keep-alive timer.</summary>
    public void Dispose()
    {
        _watchdog.Dispose();
        _transport?.Dispose();
    }

    private readonly record struct Inbound(int Generation, Frame? Frame, bool Closed, DisconnectReason Reason, string Message);

    /// <summary>Runs on network threads: decodes and queues, nothing else.</summary>
    private sealed class Listener(RoomClient client, IClientTransport transport, int generation, byte[] hello) : ITransportListener
    {
        private readonly List<Frame> _frames = [];
        private string? _goodbye;
        public IClientTransport Transport { get; } = transport;
        public volatile bool IsOpen;
        public volatile bool LocalClose;
        public volatile bool BackgroundTimeout;

        public void OnOpened()
        {
            IsOpen = true;
            Transport.Send(hello);
        }

        public void OnMessage(ReadOnlyMemory<byte> message)
        {
            _frames.Clear();
            if (!FrameCodec.TryDecode(message, _frames, out var error, fromServer: true))
            {
                _goodbye = $"malformed frame from server: {error}";
                Transport.Close();
                return;
            }
            foreach (var f in _frames)
            {
                if (f is Goodbye g) _goodbye = g.Reason;
                client._inbox.Enqueue(new Inbound(generation, f, false, default, ""));
            }
        }

        public void OnClosed(string reason, bool wasOpen)
        {
            IsOpen = false;
            var why = LocalClose ? DisconnectReason.ClientDisconnect
                : BackgroundTimeout ? DisconnectReason.BackgroundTimeout
                : _goodbye is not null ? DisconnectReason.ServerClosed
                : wasOpen ? DisconnectReason.ConnectionLost : DisconnectReason.ConnectFailed;
            client._inbox.Enqueue(new Inbound(generation, null, true, why, _goodbye ?? reason));
        }
    }
}
