/*
 * Plays the host's team editor through three devices on one lobby server: Ada hosts, Bo and Cy are
 * guests. Each test starts its own MatchTable, opens the panel with EditTeamsButton, drags name
 * tags between the TeamA and TeamB columns and ends with Save or Cancel. A drag alters the columns
 * in the editor; the teams on the devices follow after Save. The helpers read the panel through
 * the device's In, and changes that must reach other devices are awaited with table.Until.
 */
using System.Numerics;
using Zorblat.Engine.UI;
using Zorblat.Game.Tests.Lobby;
using Zorblat.Game.TeamGame;
using static Zorblat.Game.Tests.TeamGame.MatchTable;

namespace Zorblat.Game.Tests.TeamGame;

public sealed class TeamEditingTests(LobbyServer fixture) : IClassFixture<LobbyServer>
{
    /// <summary>
    /// ToList runs the query inside In; returned lazily, it would walk the scene outside that call.
    /// Destroyed tags are dropped, so one still found under the column does not count.
    /// </summary>
    private static List<DragDrop> Tags(StartSceneDevice d, string column) => d.In(() =>
        d.Find(column).GetComponentsInChildren<DragDrop>().Where(t => !t.Owner.IsDestroyed).ToList());

    /// <summary>
    /// Names keep the order in which the column is searched, unsorted, so "Ada,Bo" also checks that
    /// a dropped tag comes after the one already there.
    /// </summary>
    private static string TagNames(StartSceneDevice d, string column) => string.Join(",", Tags(d, column).Select(t => t.playerName!.Content));

    private static Vector2 Centre(StartSceneDevice d, string path) => d.In(() => d.Find(path).Transform.WorldBounds.Center);

    [Fact]
    public void The_host_drags_a_name_to_the_other_team_and_saving_moves_the_player_everywhere()
    {
        using var table = MatchTable.Start(fixture.Server, 3, [1]);
        var cy = table[2];
        // With Cy in no team each column holds one tag, so Ada stands against Bo and the path
        // TeamB/DragableName can only mean Bo.
        cy.In(() => cy.Client.Teams.LeaveTeam(cy.Client.LocalPlayer!));
        Assert.True(table.Until(() => table.Devices.All(d => Team(d, "Cy") == "")));
        var host = table.Host;
        foreach (var d in table.Devices) CloseInfoPanels(d);

        host.Click("EditTeamsButton");
        Assert.True(host.Shown("TeamEditPanel"));
        Assert.Equal(("Ada", "Bo"), (TagNames(host, "TeamA"), TagNames(host, "TeamB")));
        Assert.Equal(TeamColors.B, host.In(() => Tags(host, "TeamB")[0].Owner.GetComponent<Image>()!.Color));

        // Released over the card's title: not a column, so the tag goes back.
        var bo = Tags(host, "TeamB")[0];
        // Taken before the drag, so that the comparison afterwards shows the tag back at its exact
        // place and not merely in its column.
        var home = host.In(() => bo.Transform.AnchoredPosition);
        host.Host.Drag(Centre(host, "TeamB/DragableName"), Centre(host, "TeamEditPanel/Card/Title"));
        Assert.Equal(home, host.In(() => bo.Transform.AnchoredPosition));
        Assert.Equal("Bo", TagNames(host, "TeamB"));

        // The drop point is the centre of TeamA moved by -80 in y, and it must still count as that
        // column.
        host.Host.Drag(Centre(host, "TeamB/DragableName"), Centre(host, "TeamA") + new Vector2(0, -80));
        Assert.Equal(("Ada,Bo", ""), (TagNames(host, "TeamA"), TagNames(host, "TeamB")));
        // The variable bo was fetched before both drags, so this checks that the same tag took on
        // the new team's colour.
        Assert.Equal(TeamColors.A, host.In(() => bo.Owner.GetComponent<Image>()!.Color));

        host.Click("TeamEditPanel/Card/SaveButton");
        Assert.False(host.Shown("TeamEditPanel"));
        Assert.True(table.Until(() => table.Devices.All(d => Team(d, "Bo") == "A")));
        // Exactly two live tokens may exist on each device, both in teamA; Cy, who has no team,
        // must have none. The message is built after the wait has ended, so it lists what the
        // devices showed last.
        Assert.True(table.Until(() => table.Devices.All(d => d.In(() => d.Host.Device.Scenes.FindAllWithTag(GameController.PLAYER_TAG)
            .Where(t => !t.IsDestroyed).Select(t => (t.GetComponentInParent<Zorblat.Game.Board.PanelSettings>()!.Id, t.GetComponent<MyPlayerData>()!.username!.Content))
            .Order().SequenceEqual([("teamA", "Ada"), ("teamA", "Bo")])))), string.Join("; ", table.Devices.Select(d => d.In(() =>
                string.Join(",", d.Host.Device.Scenes.FindAllWithTag(GameController.PLAYER_TAG).Where(t => !t.IsDestroyed).Select(t => t.GetComponentInParent<Zorblat.Game.Board.PanelSettings>()!.Id + ":" + t.GetComponent<MyPlayerData>()!.username!.Content))))));
        Assert.Empty(Tags(host, "TeamA"));
    }

    [Fact]
    public void A_player_who_is_not_the_host_is_told_and_sees_no_editor_and_cancel_keeps_the_teams()
    {
        // Numbers 0, 1, 2 give Ada and Cy to team A and Bo to team B, the state that Cancel must
        // leave in place.
        using var table = MatchTable.Start(fixture.Server, 3, [2]);
        var bo = table[1];
        CloseInfoPanels(bo);
        bo.Click("EditTeamsButton");
        Assert.False(bo.Shown("TeamEditPanel"));
        Assert.Contains(InfoTexts(bo), t => t.Title == "Warning" && t.Text.Contains("Ada"));

        var host = table.Host;
        CloseInfoPanels(host);
        host.Click("EditTeamsButton");
        host.Host.Drag(Centre(host, "TeamB/DragableName"), Centre(host, "TeamA") + new Vector2(0, -80));
        host.Click("TeamEditPanel/Card/CancelButton");
        Assert.False(host.Shown("TeamEditPanel"));
        // A change that must not happen cannot be awaited, so the table runs on for half a second
        // before the team is read.
        table.Advance(0.5f);
        Assert.Equal("B", Team(host, "Bo"));
        // Opening the editor again must show the teams as they are, without the drag that was
        // cancelled.
        host.Click("EditTeamsButton");
        Assert.Equal(("Ada,Cy", "Bo"), (TagNames(host, "TeamA"), TagNames(host, "TeamB")));
    }
}
