using Zorblat.Engine.Layout;

namespace Zorblat.Game.TeamGame;

public sealed partial class GameController
{
    public const string WARNING_TITLE = "Warning";

    /// <summary>Opens the team editor with a name tag for every player in a team; only the host may.</summary>
    public void ChangeTheTeam()
    {
        if (teamEditPanel == null) return;
        if (!Client.IsHost)
        {
            teamEditPanel.SetActive(false);
            ShowInfoPanel(WARNING_TITLE, "Only " + HostName + ", who hosts this game, can edit the teams.");
            return;
        }
        ClearNameTags();
        teamEditPanel.SetActive(true);
        if (Client.CurrentRoom is not { } room) return;
        foreach (var player in room.Players)
        {
            string? team = Client.Teams.GetTeam(player)?.Name;
            if (team == null) continue;
            foreach (var column in Columns())
            {
                if (column.Owner.Name != "Team" + team) continue;
                var tag = Device.Templates.Instantiate(dragableNameTemplate, column.Owner)?.GetComponent<DragDrop>();
                if (tag == null) continue;
                if (tag.playerName != null) tag.playerName.Content = player.Nickname;
                tag.player = player;
                tag.teamName = team;
            }
        }
    }

    /// <summary>Moves every player whose tag now lies in the other column to that team, and closes the editor.</summary>
    public void SaveNewTeams()
    {
        foreach (var column in Columns())
        {
            string? team = column.Owner.Name switch { "TeamA" => "A", "TeamB" => "B", _ => null };
            if (team == null) continue;
            foreach (var tag in column.Owner.GetComponentsInChildren<DragDrop>(includeInactive: true))
                if (tag.player is { } player && !tag.Owner.IsDestroyed) Client.Teams.SwitchTeam(player, team);
        }
        CloseTeamEditor();
    }

    /// <summary>Closes the editor and keeps the teams as they are.</summary>
    public void CloseTeamEditor()
    {
        ClearNameTags();
        teamEditPanel?.SetActive(false);
    }

    private void ClearNameTags()
    {
        foreach (var column in Columns())
            foreach (var tag in column.Owner.GetComponentsInChildren<DragDrop>(includeInactive: true)) tag.Owner.Destroy();
    }

    private List<VerticalLayoutGroup> Columns() => teamEditPanel?.GetComponentsInChildren<VerticalLayoutGroup>(includeInactive: true) ?? [];
}
