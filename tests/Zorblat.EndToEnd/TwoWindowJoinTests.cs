/*
 * Takes a host window, a guest window and a plain room client into one room, in that order, and
 * checks the host's waiting room after each arrival. The lobby's room list supplies the code to
 * type and confirms the guest's join, while Players reads the number of listed players from
 * screenshots. The table's Until services the room client during waits, so its joins and room
 * counts advance only there.
 */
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
    /// <summary>
    /// Rows, at x 730, where the waiting room draws a dot for its first, second and third player.
    /// </summary>
    private static readonly int[] PlayerDotRows = [216, 276, 336];
    private const int PlayerDotX = 730;

    private readonly WindowTable table = new(nameof(TwoWindowJoinTests));

    [Fact]
    public async Task Second_window_joins_the_hosts_room_by_typed_code_and_the_host_sees_every_player()
    {
        await using var server = await RunningServer.StartForTestsAsync();
        var host = table.Open("host", server.BaseUrl, "Alice");
        var guest = table.Open("guest", server.BaseUrl, "Bob");
        // The third player's nickname carries markup that the waiting room must show as plain text.
        var lobby = table.Watcher = new LobbyWatcher(server.BaseUrl, "<color=#ff0000>Eve</color>");
        table.Until(() => lobby.InLobby, "the test's room client enters the lobby");

        table.EnterLobby(host);
        host.Click(WindowTable.HostAGame.X, WindowTable.HostAGame.Y);
        table.Until(() => host.Screenshot().IsNear(WindowTable.FoodKnobOff.X, WindowTable.FoodKnobOff.Y, Color.White, 30), "the host's deck picker shows with Food & Drink off");
        host.Click(WindowTable.FoodSwitch.X, WindowTable.FoodSwitch.Y);
        table.Until(() => host.Line("Pack Food & Drink is True") != null, "the host switches Food & Drink on");
        host.Click(WindowTable.HostGame.X, WindowTable.HostGame.Y);
        // The code is read from the lobby list, where the host's room appears with only the host
        // in it.
        var code = table.Until(() => lobby.Rooms.Values.FirstOrDefault(r => r.PlayerCount == 1)?.Name, "the lobby lists the host's room with one player");
        // The picture is taken again to save it, so the count is asserted once more on the saved
        // one.
        var alone = table.Until(() => Players(host.Screenshot()) == 1 ? host.Screenshot(table.Artifact("host-one-player.png")) : null,
            "the host's waiting room lists one player");
        Assert.Equal(1, Players(alone));

        table.EnterLobby(guest);
        guest.Click(WindowTable.CodeField.X, WindowTable.CodeField.Y);
        // Typing starts only after the placeholder is gone, since TypeCode measures the field's
        // bright right edge before its first letter.
        table.Until(() => WindowTable.FieldInk(guest.Screenshot(), StartPalette.Muted) == 0, "the room-code field takes the focus and hides its placeholder");
        table.TypeCode(guest, code);
        guest.Click(WindowTable.Join.X, WindowTable.Join.Y);
        table.Until(() => lobby.Rooms.TryGetValue(code, out var r) && r.PlayerCount == 2, $"the lobby lists room {code} with two players");
        var pair = table.Until(() => Players(host.Screenshot()) == 2 ? host.Screenshot(table.Artifact("host-two-players.png")) : null,
            "the host's waiting room lists the second player");
        Assert.Equal(2, Players(pair));
        table.Until(() => Players(guest.Screenshot()) == 2, "the guest's waiting room lists both players");

        // True only means the request was accepted; the join completes while the next wait
        // services the client.
        Assert.True(lobby.JoinRoom(code), "the test's room client was not ready to join");
        table.Until(() => lobby.PlayersInMyRoom == 3, $"the test's room client joins room {code} as the third player");
        var three = table.Until(() => Players(host.Screenshot()) == 3 ? host.Screenshot(table.Artifact("host-three-players.png")) : null,
            "the host's waiting room lists the third player");
        // Runs the saved screenshot through the game's own decoder, which must read the room code
        // back from the picture.
        Assert.Equal(code, CodeDecoder.Decode(Texture.Decode(three.Png)!));
        // The box surrounds the third player's row at y 336. Had the nickname's markup been
        // applied, its text would be pure red and counted here.
        int red = three.Count(700, 310, 1160, 362, c => c is { R8: > 200, G8: < 80, B8: < 80 });
        Assert.True(red == 0, $"the third player's markup restyled the host's list ({red} red pixels)");
    }

    /// <summary>
    /// Counts the rows whose dot has the expected colour: matches at 216 and 276 but not at 336
    /// give 2. It cannot report more than three players.
    /// </summary>
    private static int Players(Screenshot shot) => PlayerDotRows.Count(y => shot.IsNear(PlayerDotX, y, StartPalette.Sun, 20));

    /// <summary>
    /// Closes the room client and both windows and deletes the scratch folder; the saved
    /// screenshots stay in the artifacts folder.
    /// </summary>
    public void Dispose() => table.Dispose();
}
