using Zorblat.Engine.Layout;
using Zorblat.Engine.UI;
using Zorblat.Rooms.Client;

namespace Zorblat.Game.TeamGame;

public sealed partial class GameController
{
    /// <summary>The tag every name token carries.</summary>
    public const string PLAYER_TAG = "Player";

    private void OnPlayerPropertiesChanged(Player changed, IReadOnlyDictionary<string, object?> properties) => RebuildPlayerNames();

    /// <summary>Every player with a team gets a fresh token in that team's area.</summary>
    private void RebuildPlayerNames()
    {
        if (Client.CurrentRoom is not { } room || ddmanager == null) return;
        foreach (var player in room.Players)
        {
            // A player who left their team loses the token too, on their own device as on the others.
            RefreshPlayerNames(player);
            if (Client.Teams.GetTeam(player) is not { } team) continue;
            Device.Log.Info("Team code " + team.Code);
            int area = (team.Code - 1) % 2;
            if (area >= ddmanager.AllPanels.Count) continue;
            var pile = ddmanager.AllPanels[area].Transform;
            if (pile.ChildCount == 0 || pile.GetChild(0).Owner.GetComponentInChildren<HorizontalLayoutGroup>(includeInactive: true) is not { } row) continue;
            var token = Device.Templates.Instantiate(playerNameObject, row.Owner);
            if (token == null) continue;
            if (token.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Content = player.Nickname;
            if (token.GetComponent<MyPlayerData>() is { } data)
            {
                data.actorNo = player.ActorNumber;
                if (data.username != null) data.username.Content = player.Nickname;
                data.TeamName = team.Name;
            }
        }
    }

    /// <summary>Removes the player's name token (at the end of the frame).</summary>
    public void RefreshPlayerNames(Player player)
    {
        foreach (var token in Device.Scenes.FindAllWithTag(PLAYER_TAG))
            if (token.GetComponent<MyPlayerData>() is { } data && data.actorNo == player.ActorNumber) token.Destroy();
    }
}
