/*
 * Drives three game windows and a separate room client through a team match, checking results by
 * reading screen pixels and log lines. Both tests begin with StartMatch, which leaves the windows
 * inside the match; then the host's info panel is closed and its card dragged onto team B's pile.
 * Waits go through the table's Until, which also services the room client, so its room list stays
 * current only while a wait is running. Clicks and drags are sent after the screen or log shows
 * the state they need.
 */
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
    // Screen points of the match at 1280x720 (y down), from its builders.
    private static readonly (int X, int Y) InfoOk = (640, 272), MainCard = (640, 410), FaceProbe = (545, 470), PileB = (1100, 522);
    // Team B's score, and a patch of the card's back inside team B's pile (clear of the answer text).
    private static readonly (int Left, int Top, int Right, int Bottom) ScoreB = (1140, 134, 1250, 194), BackPatch = (1006, 500, 1024, 540);
    /// <summary>
    /// Compared per channel with a tolerance, 16 for the back and 20 for the face, so slight
    /// rendering differences still match.
    /// </summary>
    private static readonly Color CardBack = Color.FromBytes(59, 53, 97), CardFace = Color.FromBytes(255, 253, 247);
    private const string InMatch = "Creating Player";

    /// <summary>
    /// xUnit creates a new instance for each test, so windows and scratch folder are not shared.
    /// The artifacts folder is named after the class and is shared, so the tests save under
    /// different file names.
    /// </summary>
    private readonly WindowTable table = new(nameof(MatchWindowsTests));

    [Fact]
    public async Task A_card_the_referee_wins_for_team_B_shows_on_team_Bs_pile_with_count_1_on_a_guests_screen()
    {
        await using var server = await RunningServer.StartForTestsAsync();
        var (host, guests) = StartMatch(server.BaseUrl);
        var bo = guests[0];
        // Baseline taken before the drag, while the score still reads 0.
        int zero = Ink(bo.Screenshot(), ScoreB);

        CloseInfoPanel(host);
        Until(() => host.Screenshot().IsNear(FaceProbe.X, FaceProbe.Y, CardFace, 20), "the host's screen shows the dealt card, its info panel closed");
        host.Drag(MainCard.X, MainCard.Y, PileB.X, PileB.Y);
        Until(() => BackShows(host.Screenshot()), "the referee's own screen shows the card on team B's pile");

        // A 1 has fewer bright pixels than a 0: with a baseline of 500, the count must lie above 0
        // and below 400. The saved picture is a second, later screenshot, so the card back is
        // asserted again on it.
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
        // Cy's window is the one StartMatch opens under a window manager, which minimising and
        // activating rely on.
        var cy = guests[1];
        CloseInfoPanel(host);
        Until(() => host.Screenshot().IsNear(FaceProbe.X, FaceProbe.Y, CardFace, 20), "the host's screen shows the dealt card");
        host.Drag(MainCard.X, MainCard.Y, PileB.X, PileB.Y);
        Until(() => BackShows(cy.Screenshot()), "the guest sees the won card");

        var id = cy.WindowId();
        cy.Xdo("windowminimize", id);
        // Restoring before this line appears could leave the guest connected throughout, and the
        // test would no longer cover coming back.
        Until(() => cy.Line("disconnect called on pause") != null, "the minimised game lets go of the room");
        cy.Xdo("windowmap", id);
        cy.Xdo("windowactivate", id);
        var restored = Until(() => cy.Screenshot() is var s && BackShows(s) ? cy.Screenshot(Artifact("restored-guest.png")) : null, "a screenshot of the restored guest");
        var reference = host.Screenshot(Artifact("host-after-restore.png"));
        // Both windows draw the same digit, so their bright pixel counts may differ by 2 at most.
        Assert.True(Math.Abs(Ink(restored, ScoreB) - Ink(reference, ScoreB)) <= 2, "the restored guest's count of team B differs from the host's");
    }

    private (GameWindow Host, GameWindow[] Guests) StartMatch(Uri server)
    {
        var host = table.Open("host", server, "Ada");
        // Opening order fixes the indexes in table.Windows: host 0, Bo 1, Cy 2. The player count
        // awaited below depends on it.
        var guests = new[] { table.Open("bo", server, "Bo"), table.Open("cy", server, "Cy", windowManager: true) };
        var lobby = table.Watcher = new LobbyWatcher(server, "Watcher");
        Until(() => lobby.InLobby, "the test's room client enters the lobby");

        table.EnterLobby(host);
        host.Click(WindowTable.HostAGame.X, WindowTable.HostAGame.Y);
        Until(() => host.Screenshot().IsNear(WindowTable.FoodKnobOff.X, WindowTable.FoodKnobOff.Y, Color.White, 30), "the deck picker opens with Food & Drink off");
        host.Click(WindowTable.FoodSwitch.X, WindowTable.FoodSwitch.Y);
        Until(() => host.Line("Pack Food & Drink is True") != null, "the host switches Food & Drink on");
        host.Click(WindowTable.HostGame.X, WindowTable.HostGame.Y);
        var code = Until(() => lobby.Rooms.Values.FirstOrDefault(r => r.PlayerCount == 1)?.Name, "the lobby lists the host's room");
        foreach (var g in guests)
        {
            table.EnterLobby(g);
            // Clicks again on each poll until no placeholder-coloured pixel is left, so a click
            // that came too early does no harm.
            Until(() =>
            {
                if (WindowTable.FieldInk(g.Screenshot(), StartPalette.Muted) == 0) return true;
                g.Click(WindowTable.CodeField.X, WindowTable.CodeField.Y);
                return false;
            }, "the room-code field takes the focus");
            table.TypeCode(g, code);
            g.Click(WindowTable.Join.X, WindowTable.Join.Y);
            // Bo has index 1, so 2 players are awaited; Cy has index 2, so 3. Guests join one
            // after another, which keeps each exact count observable.
            Until(() => lobby.Rooms.TryGetValue(code, out var r) && r.PlayerCount == table.Windows.IndexOf(g) + 1, "a guest joins the host's room");
        }
        host.Click(WindowTable.StartGame.X, WindowTable.StartGame.Y);
        Until(() => table.Windows.All(w => w.Line(InMatch) != null), "every window opens the match");
        return (host, guests);
    }

    /// <summary>Waits for the "New round" panel and presses its OK.</summary>
    private void CloseInfoPanel(GameWindow window)
    {
        // Samples the button's fill at (580, 272), 60 pixels left of the point that is clicked.
        Until(() => window.Screenshot().IsNear(InfoOk.X - 60, InfoOk.Y, StartPalette.Sun, 30), "the info panel shows");
        window.Click(InfoOk.X, InfoOk.Y);
    }

    /// <summary>
    /// The patch includes both edges, so it has 19 x 41 = 779 pixels; more than 600, about 77
    /// percent, must match.
    /// </summary>
    private static bool BackShows(Screenshot s) =>
        s.Count(BackPatch.Left, BackPatch.Top, BackPatch.Right, BackPatch.Bottom, c => Screenshot.Near(c, CardBack, 16)) > 600;

    /// <summary>Bright pixels of the score's digits.</summary>
    private static int Ink(Screenshot s, (int Left, int Top, int Right, int Bottom) box) =>
        s.Count(box.Left, box.Top, box.Right, box.Bottom, c => c is { R8: > 200, G8: > 200, B8: > 200 });

    private string Artifact(string name) => table.Artifact(name);

    private void Until(Func<bool> condition, string what) => table.Until(condition, what);

    private T Until<T>(Func<T?> probe, string what) => table.Until(probe, what);

    public void Dispose() => table.Dispose();
}
