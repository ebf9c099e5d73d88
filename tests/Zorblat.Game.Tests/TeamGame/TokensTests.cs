/*
 * Checks the player tokens on the board of each device: which team area holds them, whose name
 * they carry and their colour. The Tokens helper reads one device's scene into a sorted list, and
 * the test waits until that list matches on all three devices, first with everyone in a team and
 * again after Cy has left.
 */
using Zorblat.Engine.UI;
using Zorblat.Game.Tests.Lobby;
using Zorblat.Game.TeamGame;
using static Zorblat.Game.Tests.TeamGame.MatchTable;

namespace Zorblat.Game.Tests.TeamGame;

public sealed class TokensTests(LobbyServer fixture) : IClassFixture<LobbyServer>
{
    /// <summary>
    /// Sorting by area and then name makes the result independent of scene order, so lists can be
    /// compared with SequenceEqual.
    /// </summary>
    private static List<(string Area, string Name, Color Colour)> Tokens(StartSceneDevice d) => d.In(() =>
        d.Host.Device.Scenes.FindAllWithTag(GameController.PLAYER_TAG).Where(t => !t.IsDestroyed)
            .Select(t => (t.GetComponentInParent<Zorblat.Game.Board.PanelSettings>()!.Id, t.GetComponent<MyPlayerData>()!.username!.Content, t.GetComponent<Image>()!.Color))
            .OrderBy(t => t.Id).ThenBy(t => t.Content).ToList());

    [Fact]
    public void Every_device_shows_each_player_in_their_teams_area_in_the_team_colour_and_a_player_without_a_team_nowhere()
    {
        using var table = MatchTable.Start(fixture.Server, 3, [0]);
        List<(string, string, Color)> expected = [("teamA", "Ada", TeamColors.A), ("teamA", "Cy", TeamColors.A), ("teamB", "Bo", TeamColors.B)];
        Assert.True(table.Until(() => table.Devices.All(d => Tokens(d).SequenceEqual(expected))), string.Join("; ", Tokens(table[2])));

        var cy = table[2];
        cy.In(() => cy.Client.Teams.LeaveTeam(cy.Client.LocalPlayer!));
        // Take(1) and Skip(2) leave out index 1, Cy, so Ada in teamA and Bo in teamB remain.
        Assert.True(table.Until(() => table.Devices.All(d => Tokens(d).SequenceEqual(expected.Take(1).Concat(expected.Skip(2))))));
    }
}
