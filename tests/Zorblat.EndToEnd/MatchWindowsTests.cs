using System.Diagnostics;
using System.Text.Json.Nodes;
using Zorblat.Engine.UI;
using Zorblat.Game.Content;
using Zorblat.Game.Scenes.Start;
using Zorblat.Server;

namespace Zorblat.EndToEnd;

/// <summary>
/// Three real game windows play a team match on one server: the host opens a room, two friends join it by
/// its code, the host starts and referees, and what the referee does shows on the others' screens.
/// </summary>
public sealed class MatchWindowsTests : IDisposable
{
    // Screen points at 1280x720 (y down), from the scene builders: the start scene's, then the match's.
    private static readonly (int X, int Y) NewsGotIt = (640, 500), NewsGotItFill = (548, 500), Connect = (940, 410), ConnectFill = (760, 410);
    private static readonly (int X, int Y) HostAGame = (240, 310), CodeField = (640, 300), Join = (640, 390);
    private static readonly (int X, int Y) FoodSwitch = (525, 162), FoodKnobOff = (507, 162), HostGame = (1060, 658), StartGame = (840, 658);
    private static readonly (int X, int Y) InfoOk = (640, 272), MainCard = (640, 410), FaceProbe = (545, 470), PileB = (1100, 522);
    // Team B's score, and a patch of the card's back inside team B's pile (clear of the answer text).
    private static readonly (int Left, int Top, int Right, int Bottom) ScoreB = (1140, 134, 1250, 194), BackPatch = (1006, 500, 1024, 540);
    private static readonly Color CardBack = Color.FromBytes(59, 53, 97), CardFace = Color.FromBytes(255, 253, 247);
    private const string InMatch = "Creating Player";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "zorblat-match-" + Guid.NewGuid().ToString("N"));
    private readonly string artifacts = Path.Combine(AppContext.BaseDirectory, "artifacts", nameof(MatchWindowsTests));
    private readonly List<GameWindow> windows = [];
    private LobbyWatcher? watcher;

    public MatchWindowsTests()
    {
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(artifacts);
    }

    [Fact]
    public async Task A_card_the_referee_wins_for_team_B_shows_on_team_Bs_pile_with_count_1_on_a_guests_screen()
    {
        await using var server = await RunningServer.StartForTestsAsync();
        var (host, guests) = StartMatch(server.BaseUrl);
        var bo = guests[0];
        int zero = Ink(bo.Screenshot(), ScoreB);

        CloseInfoPanel(host);
        Until(() => host.Screenshot().IsNear(FaceProbe.X, FaceProbe.Y, CardFace, 20), "the host's screen shows the dealt card, its info panel closed");
        host.Drag(MainCard.X, MainCard.Y, PileB.X, PileB.Y);
        Until(() => BackShows(host.Screenshot()), "the referee's own screen shows the card on team B's pile");

        var shot = Until(() =>
        {
            var s = bo.Screenshot();
            return BackShows(s) && Ink(s, ScoreB) is int ink && ink > 0 && ink < zero * 0.8 ? bo.Screenshot(Artifact("guest-card-on-team-b.png")) : null;
        }, "the guest sees the card on team B's pile, turned over, and the pile counting 1");
        Assert.True(BackShows(shot));
        host.Screenshot(Artifact("referee.png"));
    }

    [Fact]
    public async Task A_guest_minimised_and_restored_mid_round_shows_the_same_piles_and_counts_as_the_host()
    {
        await using var server = await RunningServer.StartForTestsAsync();
        var (host, guests) = StartMatch(server.BaseUrl);
        var cy = guests[1];
        CloseInfoPanel(host);
        Until(() => host.Screenshot().IsNear(FaceProbe.X, FaceProbe.Y, CardFace, 20), "the host's screen shows the dealt card");
        host.Drag(MainCard.X, MainCard.Y, PileB.X, PileB.Y);
        Until(() => BackShows(cy.Screenshot()), "the guest sees the won card");

        var id = cy.WindowId();
        cy.Xdo("windowminimize", id);
        Until(() => cy.Line("disconnect called on pause") != null, "the minimised game lets go of the room");
        cy.Xdo("windowmap", id);
        cy.Xdo("windowactivate", id);
        var restored = Until(() => cy.Screenshot() is var s && BackShows(s) ? cy.Screenshot(Artifact("restored-guest.png")) : null, "a screenshot of the restored guest");
        var reference = host.Screenshot(Artifact("host-after-restore.png"));
        Assert.True(Math.Abs(Ink(restored, ScoreB) - Ink(reference, ScoreB)) <= 2, "the restored guest's count of team B differs from the host's");
    }

    private (GameWindow Host, GameWindow[] Guests) StartMatch(Uri server)
    {
        var host = Open("host", server, "Ada");
        var guests = new[] { Open("bo", server, "Bo"), Open("cy", server, "Cy", windowManager: true) };
        var lobby = watcher = new LobbyWatcher(server, "Watcher");
        Until(() => lobby.InLobby, "the test's room client enters the lobby");

        EnterLobby(host);
        host.Click(HostAGame.X, HostAGame.Y);
        Until(() => host.Screenshot().IsNear(FoodKnobOff.X, FoodKnobOff.Y, Color.White, 30), "the deck picker opens with Food & Drink off");
        host.Click(FoodSwitch.X, FoodSwitch.Y);
        Until(() => host.Line("Pack Food & Drink is True") != null, "the host switches Food & Drink on");
        host.Click(HostGame.X, HostGame.Y);
        var code = Until(() => lobby.Rooms.Values.FirstOrDefault(r => r.PlayerCount == 1)?.Name, "the lobby lists the host's room");
        foreach (var g in guests)
        {
            EnterLobby(g);
            Until(() =>
            {
                if (g.Screenshot().Count(490, 272, 790, 328, c => Screenshot.Near(c, StartPalette.Muted, 20)) == 0) return true;
                g.Click(CodeField.X, CodeField.Y);
                return false;
            }, "the room-code field takes the focus");
            TypeCode(g, code);
            g.Click(Join.X, Join.Y);
            Until(() => lobby.Rooms.TryGetValue(code, out var r) && r.PlayerCount == windows.IndexOf(g) + 1, "a guest joins the host's room");
        }
        Until(() => lobby.Rooms.TryGetValue(code, out var r) && r.PlayerCount == 3, "both guests join the host's room");
        Thread.Sleep(500);
        host.Click(StartGame.X, StartGame.Y);
        Until(() => windows.All(w => w.Line(InMatch) != null), "every window opens the match");
        return (host, guests);
    }

    private GameWindow Open(string name, Uri server, string nickname, bool windowManager = false)
    {
        var window = windowManager ? GameWindow.StartManaged(name, server, nickname, folder) : GameWindow.Start(name, server, nickname, folder);
        windows.Add(window);
        return window;
    }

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
        Until(() => window.Line("We are now connected to the") != null, "the window connects to the server");
    }

    /// <summary>Waits for the "New round" panel and presses its OK.</summary>
    private void CloseInfoPanel(GameWindow window)
    {
        Until(() => window.Screenshot().IsNear(InfoOk.X - 60, InfoOk.Y, StartPalette.Sun, 30), "the info panel shows");
        window.Click(InfoOk.X, InfoOk.Y);
    }

    /// <summary>Types one letter at a time and waits until the field shows it, so none is lost.</summary>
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

    /// <summary>The rightmost column of bright text or caret in the room-code field; the left edge when empty.</summary>
    private static int FieldRightEdge(Screenshot shot)
    {
        for (int x = 790; x >= 490; x--)
            for (int y = 272; y <= 328; y++)
                if (shot.Pixel(x, y) is { R8: > 200, G8: > 200, B8: > 200 }) return x;
        return 489;
    }

    private static bool BackShows(Screenshot s) =>
        s.Count(BackPatch.Left, BackPatch.Top, BackPatch.Right, BackPatch.Bottom, c => Screenshot.Near(c, CardBack, 16)) > 600;

    /// <summary>Bright pixels of the score's digits.</summary>
    private static int Ink(Screenshot s, (int Left, int Top, int Right, int Bottom) box) =>
        s.Count(box.Left, box.Top, box.Right, box.Bottom, c => c is { R8: > 200, G8: > 200, B8: > 200 });

    private string Artifact(string name) => Path.Combine(artifacts, name);

    private void Until(Func<bool> condition, string what, int seconds = 30) => Until(() => condition() ? "" : null, what, seconds);

    private T Until<T>(Func<T?> probe, string what, int seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            watcher?.Service();
            if (probe() is { } found) return found;
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds))
            {
                for (int i = 0; i < windows.Count; i++) windows[i].Screenshot(Artifact($"timeout-window-{i + 1}.png"));
                Assert.Fail($"Timed out after {seconds} s waiting until {what}.\n" +
                    string.Join("\n", windows.Select((w, i) => $"--- window {i + 1} ---\n{w.Output}")));
            }
            Thread.Sleep(100);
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
