/*
 * Checks how players are put into teams and how the referee's role travels between them. The first
 * test changes a team in the waiting room before the match assigns the rest; the second ends turn
 * after turn and follows the role, the stored indices and the team frames on every device. Each
 * turn is awaited everywhere before the next click, because the table looks up the current referee
 * through the host's state.
 */
using Zorblat.Game.Tests.Lobby;
using Zorblat.Game.TeamGame;
using static Zorblat.Game.Tests.TeamGame.MatchTable;

namespace Zorblat.Game.Tests.TeamGame;

public sealed class RolesTests(LobbyServer fixture) : IClassFixture<LobbyServer>
{
    [Fact]
    public void Teams_follow_player_numbers_and_a_player_who_has_a_team_keeps_it()
    {
        using var table = MatchTable.Start(fixture.Server, 4, [1], t =>
        {
            var bo = t[1];
            bo.In(() => bo.Client.Teams.JoinTeam(bo.Client.LocalPlayer!, "A"));
            // The host must know of Bo's choice before it starts the match.
            Assert.True(t.Until(() => Team(t.Host, "Bo") == "A"));
        });
        // Even numbers go to A and odd ones to B, so Bo, number 1, would be in B without the
        // earlier choice.
        foreach (var d in table.Devices)
            Assert.Equal(["A", "A", "A", "B"], Names.Take(4).Select(n => Team(d, n)).ToArray());
    }

    [Fact]
    public void End_turn_passes_the_role_from_team_to_team_in_member_order_and_publishes_the_indices()
    {
        // Numbers 0..4: A = Ada, Cy, Ed; B = Bo, Di.
        using var table = MatchTable.Start(fixture.Server, 5, [3]);
        // Teams take turns and each wraps on its own: after Ada, B gives Bo, Di, Bo, Di while A
        // gives Cy, Ed, Ada.
        string[] expected = ["Bo", "Cy", "Di", "Ed", "Bo", "Ada", "Di"];
        foreach (var next in expected)
        {
            var referee = table.Referee;
            referee.Click("EndTurnButton");
            Assert.True(table.Until(() => table.Devices.All(d => GC(d).currentJudgeActorID == table.Of(next).Client.LocalPlayer!.ActorNumber
                && Find(d, "CurrentJudge").Content == next + " is the referee")), $"{next} never became the referee");
            Assert.False(Button(referee, "EndTurnButton").Interactable);
            Assert.True(Button(table.Of(next), "EndTurnButton").Interactable);
        }
        // The stored indices go on counting past the team sizes, three and two; only the choice of
        // member wraps.
        Assert.True(table.Until(() => table.Devices.All(d => (GC(d).lastIndPTeamA, GC(d).lastIndPTeamB) == (4, 3))));
        var props = table.Host.Client.CurrentRoom!.Properties;
        Assert.Equal(("4", "3"), (props["TurnA"], props["TurnB"]));

        // Di (team B) refs now: the guessing team is A, framed white and thick.
        Assert.True(table.Until(() => table.Devices.All(d => GC(d).TeamAStatus!.Content == "Guessing Team")));
        foreach (var d in table.Devices)
        {
            var gc = GC(d);
            Assert.Equal((gc.translatorFrameColor, 6f), (gc.team1Frame!.EffectColor, gc.team1Frame.EffectDistance.X));
            Assert.Equal((gc.judgeFrameColor, 3f), (gc.team2Frame!.EffectColor, gc.team2Frame.EffectDistance.X));
            Assert.Equal(("Guessing Team", "Reffing Team"), (gc.TeamAStatus!.Content, gc.TeamBStatus!.Content));
        }

        table.Host.In(() => table.Host.Client.SetRoomProperties(new() { ["TurnA"] = "seven", ["TurnB"] = "9" }));
        // Both properties are sent in one call, so once 9 has arrived for B the unreadable value
        // for A has been handled too, and A keeps its 4.
        Assert.True(table.Until(() => table.Devices.All(d => GC(d).lastIndPTeamB == 9)));
        Assert.All(table.Devices, d => Assert.Equal(4, GC(d).lastIndPTeamA));
    }
}
