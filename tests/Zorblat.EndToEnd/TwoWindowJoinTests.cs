using System.Diagnostics;
using System.Text.Json.Nodes;
using Zorblat.Engine.UI;
using Zorblat.Game.Content;
using Zorblat.Game.Platform.Qr;
using Zorblat.Game.Scenes.Start;
using Zorblat.Server;

namespace Zorblat.EndToEnd;

/// <summary>
/// Two real game windows against one server: the first hosts a room, the second joins it by typing its code,
/// and the host's waiting room shows everyone who came in.
/// </summary>
public sealed class TwoWindowJoinTests : IDisposable
{
    // Screen points of the start scene at 1280x720, from its builders (canvas centre plus offsets, y down).
    private static readonly (int X, int Y) NewsGotIt = (640, 500), NewsGotItFill = (548, 500), Connect = (940, 410), ConnectFill = (760, 410);
    private static readonly (int X, int Y) HostAGame = (240, 310), CodeField = (640, 300), Join = (640, 390);
    private static readonly (int X, int Y) FoodSwitch = (525, 162), FoodKnobOff = (507, 162), HostGame = (1060, 658);
    private static readonly int[] PlayerDotRows = [216, 276, 336];
    private const int PlayerDotX = 730;
    private const string Connected = "We are now connected to the";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "zorblat-join-" + Guid.NewGuid().ToString("N"));
    private readonly string artifacts = Path.Combine(AppContext.BaseDirectory, "artifacts", nameof(TwoWindowJoinTests));
    private LobbyWatcher? watcher;
    private readonly List<GameWindow> windows = [];

    public TwoWindowJoinTests()
    {
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(artifacts);
    }

    [Fact]
    public async Task Second_window_joins_the_hosts_room_by_typed_code_and_the_host_sees_every_player()
    {
        await using var server = await RunningServer.StartForTestsAsync();
        var host = Open("host", server.BaseUrl, "Alice");
        var guest = Open("guest", server.BaseUrl, "Bob");
        // The third player's nickname carries markup that the waiting room must show as plain text.
        var lobby = watcher = new LobbyWatcher(server.BaseUrl, "<color=#ff0000>Eve</color>");
        Until(() => lobby.InLobby, "the test's room client enters the lobby");

        EnterLobby(host);
        host.Click(HostAGame.X, HostAGame.Y);
        Until(() => host.Screenshot().IsNear(FoodKnobOff.X, FoodKnobOff.Y, Color.White, 30), "the host's deck picker shows with Food & Drink off");
        host.Click(FoodSwitch.X, FoodSwitch.Y);
        Until(() => host.Line("Pack Food & Drink is True") != null, "the host switches Food & Drink on");
        host.Click(HostGame.X, HostGame.Y);
        var code = Until(() => lobby.Rooms.Values.FirstOrDefault(r => r.PlayerCount == 1)?.Name, "the lobby lists the host's room with one player");
        var alone = Until(() => Players(host.Screenshot()) == 1 ? host.Screenshot(Artifact("host-one-player.png")) : null,
            "the host's waiting room lists one player");
        Assert.Equal(1, Players(alone));

        EnterLobby(guest);
        guest.Click(CodeField.X, CodeField.Y);
        Until(() => FieldInk(guest.Screenshot(), StartPalette.Muted) == 0, "the room-code field takes the focus and hides its placeholder");
        TypeCode(guest, code);
        guest.Click(Join.X, Join.Y);
        Until(() => lobby.Rooms.TryGetValue(code, out var r) && r.PlayerCount == 2, $"the lobby lists room {code} with two players");
        var pair = Until(() => Players(host.Screenshot()) == 2 ? host.Screenshot(Artifact("host-two-players.png")) : null,
            "the host's waiting room lists the second player");
        Assert.Equal(2, Players(pair));
        Until(() => Players(guest.Screenshot()) == 2, "the guest's waiting room lists both players");

        Assert.True(lobby.JoinRoom(code), "the test's room client was not ready to join");
        Until(() => lobby.PlayersInMyRoom == 3, $"the test's room client joins room {code} as the third player");
        var three = Until(() => Players(host.Screenshot()) == 3 ? host.Screenshot(Artifact("host-three-players.png")) : null,
            "the host's waiting room lists the third player");
        Assert.Equal(code, CodeDecoder.Decode(Texture.Decode(three.Png)!));
        int red = three.Count(700, 310, 1160, 362, c => c is { R8: > 200, G8: < 80, B8: < 80 });
        Assert.True(red == 0, $"the third player's markup restyled the host's list ({red} red pixels)");
    }

    private GameWindow Open(string name, Uri server, string nickname)
    {
        var window = GameWindow.Start(name, server, nickname, folder);
        windows.Add(window);
        return window;
    }

    /// <summary>Closes the news when the settings turn it on, connects, and waits for the lobby the connection opens.</summary>
    private void EnterLobby(GameWindow window)
    {
        var settings = Until(() => window.LineAfter(MyRemoteConfig.FETCHED_LOG, 1), "the window loads the remote settings");
        var json = JsonNode.Parse(settings[settings.IndexOf('{')..])!;
        if (json["isNewsOn"]?.GetValue<bool>() == true)
        {
            Until(() => window.Screenshot().IsNear(NewsGotItFill.X, NewsGotItFill.Y, StartPalette.Sun), "the news shows");
            window.Click(NewsGotIt.X, NewsGotIt.Y);
        }
        Until(() => window.Screenshot().IsNear(ConnectFill.X, ConnectFill.Y, StartPalette.Sun), "the connect button shows undimmed");
        window.Click(Connect.X, Connect.Y);
        Until(() => window.Line(Connected) != null, "the window connects to the server");
    }

    /// <summary>Types one letter at a time and waits until the field shows it, so none is lost and Join sees the whole code.</summary>
    private void TypeCode(GameWindow window, string code)
    {
        int right = FieldRightEdge(window.Screenshot());
        foreach (var letter in code)
        {
            window.Type(letter.ToString());
            int before = right;
            Until(() => (right = FieldRightEdge(window.Screenshot())) > before, $"the field shows '{letter}'");
        }
    }

    private static int Players(Screenshot shot) => PlayerDotRows.Count(y => shot.IsNear(PlayerDotX, y, StartPalette.Sun, 20));

    private static int FieldInk(Screenshot shot, Color ink) => shot.Count(490, 272, 790, 328, c => Screenshot.Near(c, ink, 20));

    /// <summary>The rightmost column of bright text or caret in the room-code field; the left edge when empty.</summary>
    private static int FieldRightEdge(Screenshot shot)
    {
        for (int x = 790; x >= 490; x--)
            for (int y = 272; y <= 328; y++)
                if (shot.Pixel(x, y) is { R8: > 200, G8: > 200, B8: > 200 }) return x;
        return 489;
    }

    private string Artifact(string name) => Path.Combine(artifacts, name);

    private void Until(Func<bool> condition, string what, int seconds = 20) => Until(() => condition() ? "" : null, what, seconds);

    private T Until<T>(Func<T?> probe, string what, int seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            watcher?.Service();
            if (probe() is { } found) return found;
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds))
                Assert.Fail($"Timed out after {seconds} s waiting until {what}.\n" +
                    string.Join("\n", windows.Select((w, i) => $"--- window {i + 1} ---\n{w.Output}")));
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        watcher?.Dispose();
        foreach (var w in windows) w.Dispose();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
