/*
 * Plays whole games to the end and checks both ways on from there: the host's replay, and the
 * return to the start scene when nobody replays. PlayToGameOver brings the table to a known
 * finish, from which the replay test follows the remaining deck into the second game and through a
 * rejoin. Every win is settled before the next, since the referee needs a freshly dealt card to
 * drag.
 */
using Zorblat.Game.Tests.Lobby;
using Zorblat.Game.TeamGame;
using static Zorblat.Game.Tests.TeamGame.MatchTable;

namespace Zorblat.Game.Tests.TeamGame;

public sealed class ReplayTests(LobbyServer fixture) : IClassFixture<LobbyServer>
{
    /// <summary>Plays until team B's pile holds 15: a skip, a correction and 19 wins, 20 cards dealt of pack 7's 50.</summary>
    private static void PlayToGameOver(MatchTable table)
    {
        CloseInfoPanels(table.Host);
        var skipped = CardOnMainPile(table.Host)!.Id;
        table.Host.Click("SkipButton");
        Assert.True(table.Until(() => table.Devices.All(d => CardOnMainPile(d) is { } c && c.Id != skipped)));
        for (int i = 0; i < 4; i++)
        {
            table.WinCard("A");
            table.Settle();
        }
        var corrected = BoardOf(table.Host).PileA.Split(',')[^1];
        DragOnto(table.Host, table.Host.In(() => GC(table.Host).ddmanager!.AllObjects.First(o => o.Id == corrected)), "B");
        table.Settle();
        // The correction has already given B one card, so 14 more wins bring it to 15.
        while (BoardOf(table.Host).CountB != "15")
        {
            table.WinCard("B");
            table.Settle();
        }
        Assert.True(table.Until(() => table.Devices.All(d => d.Shown("GameOverPanel"))));
        // Dealt so far are the opening card, one for the skip and one for each of the 18 wins, 20
        // in all, and 50 - 20 = 30.
        Assert.Equal("30", BoardOf(table.Host).CardsLeft);
    }

    [Fact]
    public void The_hosts_replay_clears_every_board_deals_from_the_cards_left_and_a_device_rejoining_later_sees_the_same()
    {
        using var table = MatchTable.Start(fixture.Server, 3, [7]);
        PlayToGameOver(table);
        var left = BoardOf(table.Host).Deck.Split(',');

        table[1].Click("GameOverPanel/Card/ReplayButton");
        Assert.Equal(GameController.NotHostReplayText("Ada"), Find(table[1], "GameOverPanel/Card/Text").Content);
        Assert.True(table[1].Shown("GameOverPanel"));

        table.Host.Click("GameOverPanel/Card/ReplayButton");
        Assert.True(table.Until(() => table.Devices.All(d => !d.Shown("GameOverPanel") && CardOnMainPile(d) != null)));
        table.Settle();
        var replayed = BoardOf(table.Host);
        // The replay deals one card from the 30 left, hence 29; the cards already played do not
        // return to the deck.
        Assert.Equal(("", "", "0", "0", "29"), (replayed.PileA, replayed.PileB, replayed.CountA, replayed.CountB, replayed.CardsLeft));
        Assert.Contains(replayed.MainPile.Replace("ShowPile", ""), left);
        // Only the new card may be alive, so the first game's cards must be destroyed and not
        // merely taken off the piles.
        Assert.All(table.Devices, d => Assert.Equal(1, d.In(() => GC(d).ddmanager!.AllObjects.Count(o => !o.IsDestroyed))));

        table.WinCard("A");
        table.Settle();

        // Cy goes to the background and comes back: the room's cache holds both games and the replay between them.
        var cy = table[2];
        cy.Host.Device.SetPaused(true);
        Assert.True(table.Until(() => !cy.Client.IsConnected));
        // While disconnected the board falls back to an undealt deck of 50, so the state checked
        // after rejoining is rebuilt from the start.
        Assert.Equal(("", "", "50"), (BoardOf(cy).PileA, BoardOf(cy).MainPile, BoardOf(cy).CardsLeft));
        cy.Host.Device.SetPaused(false);
        Assert.True(table.Until(() => cy.Client.InRoom));
        table.Settle();
        Assert.Equal(BoardOf(table.Host), BoardOf(cy));
        // The first game's end is part of what is replayed on rejoining and must not leave its
        // panel open.
        Assert.False(cy.Shown("GameOverPanel"));
    }

    [Fact]
    public void Without_a_replay_every_device_goes_back_to_the_start_a_minute_after_game_over()
    {
        using var table = MatchTable.Start(fixture.Server, 3, [9]);
        for (int i = 0; i < GameController.WINNING_PILE; i++)
        {
            table.WinCard("B");
            table.Settle();
        }
        Assert.True(table.Until(() => table.Devices.All(d => d.Shown("GameOverPanel"))));
        // Some frames may have passed since the panel opened, so the countdown may already be
        // slightly below a minute.
        Assert.Matches("^Back to the start in (01:00|00:5[0-9])$", Find(table[1], "GameOverPanel/Card/Countdown").Content);
        table.Advance(58, 0.5f);
        Assert.All(table.Devices, d => Assert.Equal(1, d.Host.Device.Scenes.ActiveSceneIndex));
        // Together with the 58 seconds above this makes 62, just past the minute.
        table.Advance(4, 0.5f);
        Assert.True(table.Until(() => table.Devices.All(d => d.Host.Device.Scenes.ActiveSceneIndex == 0 && !d.Client.IsConnected)));
    }
}
