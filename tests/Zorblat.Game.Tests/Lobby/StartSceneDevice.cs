using Zorblat.Engine.Hosting;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Content;
using Zorblat.Game.Lobby;
using Zorblat.Game.Platform.Rooms;
using Zorblat.Game.Scenes;
using Zorblat.Rooms.Client;
using Zorblat.Server;

namespace Zorblat.Game.Tests.Lobby;

/// <summary>One player's computer: a headless device running the real start scene against a server on loopback.</summary>
public sealed class StartSceneDevice : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    public StartSceneDevice(RunningServer server, string? nickname = null, Action<HeadlessHost>? beforeStart = null, string? dataDirectory = null)
    {
        Host = new HeadlessHost(dataDirectory, seed: null);
        using (Host.Enter())
        {
            RoomServiceSettings.Current = new RoomServiceSettings { ServerUrl = server.BaseUrl, UdpPort = server.UdpPort };
            if (nickname != null) Host.Device.Store.SetString(NetworkController.NICKNAME_KEY, nickname);
            beforeStart?.Invoke(Host);
            StartScene.Register(Host.Device);
            Host.Device.Scenes.LoadSceneNow(StartScene.BUILD_INDEX);
        }
        Host.Step();
        // Settings come first, then the catalogue; the news panel they open covers the screen until closed.
        Expect(() => CD.jsonNode != null, "the catalogue never arrived");
        if (Shown("NewsPanel")) Click("NewsPanel/Card/CloseButton");
    }

    public HeadlessHost Host { get; }

    public RoomClient Client => In(() => RoomService.Current.Client);
    public CardDataSingleton CD => In(() => CardDataSingleton.CD!);
    public CustomMatchmakingLobbyController Lobby => Component<CustomMatchmakingLobbyController>();
    public CustomMatchmakingRoomController Room => Component<CustomMatchmakingRoomController>();
    public NetworkController Network => Component<NetworkController>();

    public T In<T>(Func<T> read)
    {
        using (Host.Enter()) return read();
    }

    public void In(Action act)
    {
        using (Host.Enter()) act();
    }

    public T Component<T>() where T : class => In(() => Host.Device.Scenes.FindComponent<T>())!;

    /// <summary>An object by path ("RoomPanel/StartButton"): the first segment anywhere, active or not, the rest below it.</summary>
    public SceneObject Find(string path)
    {
        var parts = path.Split('/');
        SceneObject? found = null;
        foreach (var root in Host.Device.Scenes.Roots)
        {
            found = root.Name == parts[0] ? root : root.FindChild(parts[0]);
            if (found != null) break;
        }
        foreach (var part in parts.Skip(1)) found = found?.FindChild(part);
        return found ?? throw new InvalidOperationException($"No object '{path}'.");
    }

    public bool Shown(string path) => In(() => Find(path).ActiveInHierarchy);

    public string TextOf(string path) => In(() => Find(path).GetComponentInChildren<Text>(includeInactive: true)!.Content);

    /// <summary>Clicks the middle of an object with the pointer, as a player would.</summary>
    public void Click(string path)
    {
        var centre = In(() =>
        {
            var o = Find(path);
            Assert.True(o.ActiveInHierarchy, $"'{path}' is not shown.");
            return o.Transform.WorldBounds.Center;
        });
        Host.Click(centre);
    }

    /// <summary>Focuses a field by clicking it and types into it.</summary>
    public void TypeInto(string path, string text)
    {
        Click(path);
        Host.Type(text);
    }

    public bool Until(Func<bool> condition) => Host.Until(condition, Timeout);

    /// <summary>Waits for <paramref name="condition"/>; on time-out fails with <paramref name="failure"/> and what the device shows.</summary>
    public void Expect(Func<bool> condition, string failure)
    {
        if (!Until(condition)) Assert.Fail(Report(failure));
    }

    /// <summary>What this device shows and knows, for a failed wait: the client's state, the panels shown, the log's tail.</summary>
    public string Report(string failure) => In(() =>
    {
        var c = RoomService.Current.Client;
        var shown = Host.Device.Scenes.Roots.SelectMany(r => r.Transform.Children.Select(t => t.Owner).Prepend(r))
            .Where(o => o.Name.EndsWith("Panel", StringComparison.Ordinal) && o.ActiveInHierarchy).Select(o => o.Name).ToList();
        var log = Host.Capture.Entries.TakeLast(20).Select(e => $"  {e.Time:HH:mm:ss.fff} {e.Level} {e.Message}");
        return $"{failure}; client {c.State}, in lobby {c.InLobby}, room {c.CurrentRoom?.Name ?? "none"}; shown: {string.Join(", ", shown)}"
            + (shown.Contains("InfoPanel") ? $"; info: {TextOf("InfoPanel/Card/Title")}: {TextOf("InfoPanel/Card/Description")}" : "")
            + "\nlog:\n" + string.Join("\n", log);
    });

    /// <summary>Types a nickname, connects and waits for the lobby's room list to be live.</summary>
    public void ConnectToLobby(string? nickname = null)
    {
        if (nickname != null) TypeInto("MainPanel/NicknameField", nickname);
        Click("MainPanel/ConnectButton");
        Expect(() => Client.InLobby && Shown("LobbyPanel"), "never reached the lobby");
    }

    /// <summary>Opens the picker, switches the given decks on and hosts; waits for the waiting room.</summary>
    public string HostRoom(params int[] decks)
    {
        Click("LobbyPanel/HostButton");
        Expect(() => CD.jsonNode != null, "the catalogue never arrived");
        foreach (int d in decks) SwitchDeck(d);
        Click("DecksPanel/HostButton");
        Expect(() => Client.InRoom && Shown("RoomPanel"), "never reached the waiting room");
        return Client.CurrentRoom!.Name;
    }

    /// <summary>Taps a deck's switch and waits until it has settled.</summary>
    public void SwitchDeck(int packId)
    {
        var toggle = In(() => Find($"Deck{packId}").GetComponentInChildren<Zorblat.Game.Content.DeckPicker.ToggleController>()!);
        bool before = toggle.isOn;
        Click($"Deck{packId}/Switch");
        Assert.True(Until(() => toggle.isOn != before && !toggle.IsAnimating));
    }

    public void Dispose()
    {
        In(() => RoomService.Current.Dispose());
        Host.Dispose();
    }
}
