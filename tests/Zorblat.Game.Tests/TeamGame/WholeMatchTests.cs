/*
 * Plays a match to its end with three and with four players, Ada as referee and team B winning
 * each card. The opening texts are checked first, then the host's board after each won card, and
 * last the game-over panel on all devices. The table is settled after each win, so the board is
 * read once the change has gone through.
 */
using Zorblat.Game.Tests.Lobby;
using Zorblat.Game.TeamGame;
using static Zorblat.Game.Tests.TeamGame.MatchTable;

namespace Zorblat.Game.Tests.TeamGame;

public sealed class WholeMatchTests(LobbyServer fixture) : IClassFixture<LobbyServer>
{
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void The_referee_deals_and_wins_cards_until_a_pile_holds_15_and_every_device_shows_the_same_board_to_game_over(int players)
    {
        using var table = MatchTable.Start(fixture.Server, players, [7]);
        var first = BoardOf(table.Host);
        // The countdown starts here: each win takes one card, so after 15 wins 49 - 15 = 34 are
        // left.
        Assert.Equal("49", first.CardsLeft);
        foreach (var d in table.Devices)
        {
            Assert.Equal("Ada is the referee", Find(d, "CurrentJudge").Content);
            Assert.Equal("Team B is guessing", Find(d, "CurrentTeamGuessing").Content);
            Assert.Equal(("Reffing Team", "Guessing Team"), (GC(d).TeamAStatus!.Content, GC(d).TeamBStatus!.Content));
        }
        Assert.Equal([("New round", GameController.REFEREE_ROUND_TEXT)], InfoTexts(table.Host));
        Assert.Equal([("New round", "In this round Ada can control the game. Your team is guessing")], InfoTexts(table[1]));

        for (int won = 1; won <= GameController.WINNING_PILE; won++)
        {
            table.WinCard("B");
            table.Settle();
            var board = BoardOf(table.Host);
            Assert.Equal(won.ToString(), board.CountB);
            Assert.Equal((49 - won).ToString(), board.CardsLeft);
            // The game must still be running after wins 1 to 14 and be over at the last one,
            // neither earlier nor later.
            Assert.Equal(won < GameController.WINNING_PILE, !GC(table.Host).IsGameOver);
        }

        Assert.True(table.Until(() => table.Devices.All(d => d.Shown("GameOverPanel"))));
        foreach (var d in table.Devices)
        {
            Assert.Equal("Game Over", Find(d, "GameOverPanel/Card/Title").Content);
            Assert.Equal("Team A 0  :  15 Team B", Find(d, "GameOverPanel/Card/Score").Content);
        }
        // The host and the guests get different texts; the guests' text is built from the host's
        // name.
        Assert.Equal(GameController.HOST_GAME_OVER_TEXT, Find(table.Host, "GameOverPanel/Card/Text").Content);
        Assert.Equal(GameController.GuestGameOverText("Ada"), Find(table[1], "GameOverPanel/Card/Text").Content);
    }
}
