using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Client;

/// <summary>Teams "A" and "B" kept as a player property; every client sees the same membership and the same reports.</summary>
public sealed class TeamFacility
{
    private readonly RoomClient _client;

    internal TeamFacility(RoomClient client) => _client = client;

    /// <summary>A player joined a team (also the second half of a switch).</summary>
    public event Action<Player, Team>? PlayerJoinedTeam;
    /// <summary>A player left a team: by leaving it, by switching, or by leaving the room for good.</summary>
    public event Action<Player, Team>? PlayerLeftTeam;

    /// <summary>The player's team, or null.</summary>
    public Team? GetTeam(Player player) => player.Team;

    /// <summary>The team with this name ("A" or "B"), or false.</summary>
    public bool TryGetTeamByName(string name, out Team team) => (team = Team.FromName(name)!) is not null;

    /// <summary>The team with this code (1 or 2), or false.</summary>
    public bool TryGetTeamByCode(byte code, out Team team) => (team = Team.FromCode((int)code)!) is not null;

    /// <summary>Members of the named team in a stable order (by actor number, inactive players included); empty for an unknown team or no room.</summary>
    public Player[] GetMembers(string teamName)
    {
        var team = Team.FromName(teamName);
        if (team is null || _client.CurrentRoom is not { } room) return [];
        return room.PlayerTable.Values.Where(p => p.Team == team).ToArray();
    }

    /// <summary>Puts a player without a team into the named team; does nothing (false) when the player has a team already, even if a concurrent join wins at the server.</summary>
    public bool JoinTeam(Player player, string teamName)
    {
        if (Team.FromName(teamName) is not { } team || player.Team is not null) return false;
        return _client.SetPlayerProperties(player, new() { [ProtocolInfo.TeamKey] = (int)team.Code }, new() { [ProtocolInfo.TeamKey] = null });
    }

    /// <summary>Moves a player to the named team; false when the team is unknown or the player is in it already.</summary>
    public bool SwitchTeam(Player player, string teamName)
    {
        if (Team.FromName(teamName) is not { } team || player.Team == team) return false;
        return _client.SetPlayerProperties(player, new() { [ProtocolInfo.TeamKey] = (int)team.Code });
    }

    /// <summary>Takes a player out of its team; false when it has none.</summary>
    public bool LeaveTeam(Player player)
    {
        if (player.Team is null) return false;
        return _client.SetPlayerProperties(player, new() { [ProtocolInfo.TeamKey] = null });
    }

    internal void ReportChange(Player player, Team? before, Team? after)
    {
        if (before == after) return;
        if (before is not null) PlayerLeftTeam?.Invoke(player, before);
        if (after is not null) PlayerJoinedTeam?.Invoke(player, after);
    }
}
