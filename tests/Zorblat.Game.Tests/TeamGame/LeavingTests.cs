/*
 * Checks what the remaining players and the returning one see when somebody drops out: by
 * minimising, leaving for good, closing the game or losing the server. Minimise and Restore pause
 * and resume a device and wait for its connection to follow, while OneAgreedReferee waits until
 * the role has settled on one player. A device that is merely away stays in the table's list and
 * is passed as the exception to waits that compare boards or roles. One that has left is taken out
 * of the list, because Until steps and the conditions inspect whatever is still in it.
 */
using Zorblat.Engine.UI;
using Zorblat.Game.Tests.Lobby;
using Zorblat.Game.TeamGame;
using static Zorblat.Game.Tests.TeamGame.MatchTable;

namespace Zorblat.Game.Tests.TeamGame;

public sealed class LeavingTests(LobbyServer fixture) : IClassFixture<LobbyServer>
{
    /// <summary>
    /// Returns only after the client has disconnected, so whatever the test does next really
    /// happens in the player's absence.
    /// </summary>
    private static void Minimise(MatchTable table, StartSceneDevice d)
    {
        d.Host.Device.SetPaused(true);
        Assert.True(table.Until(() => !d.Client.IsConnected), "the device never let go of the room");
    }

    /// <summary>
    /// Waits for the seat only, not for the board to catch up, so callers settle the table before
    /// comparing boards.
    /// </summary>
    private static void Restore(MatchTable table, StartSceneDevice d)
    {
        d.Host.Device.SetPaused(false);
        Assert.True(table.Until(() => d.Client.InRoom), "the device never took its seat back");
    }

    /// <summary>Every device names the same referee, and exactly one device believes it is the referee.</summary>
    private static void OneAgreedReferee(MatchTable table, StartSceneDevice? except = null)
    {
        // An absent device still holds the roles it last knew and would keep the others from ever
        // agreeing.
        var playing = table.Devices.Where(d => d != except).ToList();
        Assert.True(table.Until(() =>
        {
            int judge = GC(playing[0]).currentJudgeActorID;
            // The judge number and the owner of PV must both have moved to the same player. The
            // count is tested before Single, which would throw while no button, or more than one,
            // is enabled during the handover.
            return playing.All(d => GC(d).currentJudgeActorID == judge && d.In(() => GC(d).PV!.OwnerActorNumber) == judge)
                && playing.Count(d => Button(d, "EndTurnButton").Interactable) == 1
                && playing.Single(d => Button(d, "EndTurnButton").Interactable).Client.LocalPlayer!.ActorNumber == judge;
        }), "the devices never agreed on one referee");
    }

    [Fact]
    public void The_referee_minimised_and_restored_gets_the_same_board_and_cannot_end_skip_or_clue_until_the_next_round()
    {
        using var table = MatchTable.Start(fixture.Server, 3, [3]);
        table.WinCard("B");
        table.Settle();
        // Winning a card does not pass the role on, so Ada is still the referee when she is
        // minimised.
        var referee = table.Host;
        Minimise(table, referee);
        var gui = new RecordingGui();
        referee.In(() => GC(referee).OnGui(gui));
        Assert.Equal(["GamePaused"], gui.Labels);

        OneAgreedReferee(table, except: referee);
        var playing = table.Devices.Skip(1).ToList();
        // Bo, who takes over, and Cy, who goes on guessing, are told about the same departure in
        // different words.
        Assert.Contains(("Player Disconnected", GameController.HOST_TAKES_OVER_TEXT), InfoTexts(table[1]));
        Assert.Contains(("Notification", "Ada disconnected from the game"), InfoTexts(table[2]));
        Assert.True(table.Until(() => playing.All(d => CardOnMainPile(d) != null)));

        Restore(table, referee);
        table.Settle();
        // Bo's board is the reference, since Bo stayed connected while the new round was dealt.
        Assert.Equal(BoardOf(table[1]), BoardOf(referee));
        var gc = GC(referee);
        // Skip and clue count as spent and ending the turn is disabled, so the returning player
        // cannot interfere with the round that the new referee is running.
        Assert.True(gc.skipUsed && gc.clueUsed && !gc.endTurnButton!.Interactable && !gc.isPaused);
        // Labels add up over calls, so the first recording has to go before the resumed screen is
        // drawn.
        gui.Labels.Clear();
        referee.In(() => gc.OnGui(gui));
        Assert.Empty(gui.Labels);
    }

    [Fact]
    public void A_guesser_away_while_cards_are_dealt_and_moved_comes_back_to_the_board_everyone_else_sees()
    {
        using var table = MatchTable.Start(fixture.Server, 4, [2]);
        var guesser = table[3];
        Minimise(table, guesser);
        OneAgreedReferee(table, except: guesser);
        for (int i = 0; i < 3; i++)
        {
            table.WinCard(i == 1 ? "A" : "B");
            // The absent guesser's board is out of date and would never match, so it is left out
            // until it has rejoined.
            table.Settle(except: guesser);
        }
        Restore(table, guesser);
        table.Settle();
        Assert.Equal(BoardOf(table.Host), BoardOf(guesser));
        // One card went to A and two to B. Both piles need a card for this sum to mean anything,
        // since splitting an empty string still yields one piece.
        Assert.Equal(3, BoardOf(guesser).PileA.Split(',').Length + BoardOf(guesser).PileB.Split(',').Length);
    }

    [Fact]
    public void The_referee_leaving_for_good_hands_the_role_on_and_a_guesser_leaving_loses_the_token_everywhere()
    {
        using var table = MatchTable.Start(fixture.Server, 4, [5]);
        // Passes the role to Bo first, so that the referee who leaves is not also the host.
        table.Host.Click("EndTurnButton");
        Assert.True(table.Until(() => Find(table.Host, "CurrentJudge").Content == "Bo is the referee"));
        var bo = table[1];
        bo.In(() => GC(bo).LeaveMatchButton());
        // Leaving through the button removes the player from the room altogether, unlike closing
        // the game, which keeps the seat as inactive.
        Assert.True(table.Until(() => table.Host.Client.CurrentRoom!.Players.All(p => p.Nickname != "Bo") && bo.Host.Device.Scenes.ActiveSceneIndex == 0));
        // Bo must be out of the list before being disposed, or the next wait would step a dead
        // device.
        table.Devices.Remove(bo);
        bo.Dispose();

        Assert.True(table.Until(() => InfoTexts(table.Host).Contains(("Player Disconnected", GameController.HOST_TAKES_OVER_TEXT))));
        Assert.True(table.Until(() => table.Devices.Skip(1).All(d => InfoTexts(d).Contains(("Notification", "Bo disconnected from the game")))));
        OneAgreedReferee(table);
        Assert.True(table.Until(() => table.Devices.All(d => CardOnMainPile(d) != null)));
        table.Settle();

        // With Bo removed the list is Ada, Cy, Di, so index 2 is now Di.
        var di = table[2];
        di.In(() => GC(di).LeaveMatchButton());
        Assert.True(table.Until(() => di.Host.Device.Scenes.ActiveSceneIndex == 0));
        table.Devices.Remove(di);
        // Tokens already destroyed can still turn up in the search and are filtered out; the names
        // are sorted because the search order does not matter here.
        Assert.True(table.Until(() => table.Devices.All(d => d.In(() =>
            d.Host.Device.Scenes.FindAllWithTag(GameController.PLAYER_TAG).Where(t => !t.IsDestroyed)
                .Select(t => t.GetComponent<MyPlayerData>()!.username!.Content).Order().SequenceEqual(["Ada", "Cy"])))));
        di.Dispose();
        OneAgreedReferee(table);
    }

    [Fact]
    public void When_the_host_leaves_for_good_the_new_host_replays_and_edits_the_teams()
    {
        using var table = MatchTable.Start(fixture.Server, 3, [6]);
        var ada = table.Host;
        ada.In(() => GC(ada).LeaveMatchButton());
        Assert.True(table.Until(() => ada.Host.Device.Scenes.ActiveSceneIndex == 0));
        table.Devices.Remove(ada);
        // Removing Ada shifts the list, so index 0, and with it table.Host, now means Bo.
        var bo = table[0];
        Assert.True(table.Until(() => bo.Client.IsHost));
        ada.Dispose();
        OneAgreedReferee(table);
        Assert.True(table.Until(() => table.Devices.All(d => CardOnMainPile(d) != null)));

        // Each win is settled before the count is read again, so the loop stops exactly at the
        // fifteenth card.
        while (BoardOf(bo).CountA != "15")
        {
            table.WinCard("A");
            table.Settle();
        }
        Assert.True(table.Until(() => table.Devices.All(d => d.Shown("GameOverPanel"))));
        Assert.Equal(GameController.HOST_GAME_OVER_TEXT, Find(bo, "GameOverPanel/Card/Text").Content);
        bo.Click("GameOverPanel/Card/ReplayButton");
        Assert.True(table.Until(() => table.Devices.All(d => !d.Shown("GameOverPanel") && CardOnMainPile(d) != null)));
        table.Settle();

        CloseInfoPanels(bo);
        bo.Click("EditTeamsButton");
        Assert.True(bo.Shown("TeamEditPanel"));
    }

    [Fact]
    public void A_player_who_closes_the_game_shows_as_away_and_takes_the_seat_back_when_starting_it_again()
    {
        using var table = MatchTable.Start(fixture.Server, 3, [8]);
        table.WinCard("B");
        table.Settle();
        var cy = table[2];
        // The closed game's data folder, as a game started again on that computer finds it.
        var folder = Path.Combine(Path.GetTempPath(), "zorblat-again-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "seats"));
        // The store is written out and the seat released before the files are copied, and the copy
        // is made before Dispose, so the second start does not depend on the old device's folder.
        cy.In(() => cy.Host.Device.Store.Save());
        // As the desktop does when its window closes.
        Zorblat.Game.Lobby.MatchSeat.Release(cy.Host.Device);
        File.Copy(Path.Combine(cy.Host.DataDirectory, "store.json"), Path.Combine(folder, "store.json"));
        foreach (var seat in Directory.GetFiles(Path.Combine(cy.Host.DataDirectory, "seats")))
            File.Copy(seat, Path.Combine(folder, "seats", Path.GetFileName(seat)));
        Assert.Single(Directory.GetFiles(Path.Combine(folder, "seats")));
        // Read while the device still exists; the restarted game must come back under this same
        // number.
        int seatNumber = cy.Client.LocalPlayer!.ActorNumber;
        table.Devices.Remove(cy);
        cy.Dispose();
        // The pattern needs a player who is still listed but inactive, so a seat that was given up
        // would fail here.
        Assert.True(table.Until(() => table.Host.Client.CurrentRoom!.GetPlayer(seatNumber) is { IsActive: false }), "the closed game's seat was not kept as away");

        try
        {
            // Lives until the end of the try block, so it is disposed before the finally clause
            // deletes its folder.
            using var again = new StartSceneDevice(fixture.Server, dataDirectory: folder);
            table.Devices.Add(again);
            // No room code is entered: the way back to the match has to come from the copied
            // files.
            again.Click("MainPanel/ConnectButton");
            Assert.True(table.Until(() => again.Host.Device.Scenes.ActiveSceneIndex == 1 && again.Client.InRoom), "the game started again never went back to its match");
            Assert.Equal(seatNumber, again.Client.LocalPlayer!.ActorNumber);
            table.Settle();
            Assert.Equal(BoardOf(table.Host), BoardOf(again));
            Assert.Equal("1", BoardOf(again).CountB);

            // A second window on the same data folder meanwhile: the seat file is held, so it stays in the lobby.
            using var other = new StartSceneDevice(fixture.Server, "Eve", dataDirectory: folder);
            // Connects with the same saved seat on disk, yet must neither enter the room nor push
            // out the window that holds it.
            other.ConnectToLobby();
            Assert.False(other.Client.InRoom);
            Assert.True(again.Client.InRoom && again.Client.LocalPlayer!.IsActive);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public async Task A_lost_server_and_a_failed_rejoin_say_what_happened_and_lead_back_to_the_start()
    {
        // Uses a server of its own because the test stops it, which would break the other tests on
        // the shared fixture.
        var server = await Zorblat.Server.RunningServer.StartForTestsAsync();
        using var table = MatchTable.Start(server, 3, [0]);
        await server.StopAsync();
        Assert.True(table.Until(() => table.Devices.All(d => d.Shown("ConnectionPanel"))), "the players were never told");
        var cy = table[2];
        Assert.Equal(GameController.CONNECTION_LOST_TITLE, Find(cy, "ConnectionPanel/Card/Title").Content);

        cy.Click("ConnectionPanel/Card/RejoinButton");
        // The panel was already open before the click, so only the new description proves that the
        // rejoin was tried and failed.
        Assert.True(table.Until(() => cy.Shown("ConnectionPanel") && Find(cy, "ConnectionPanel/Card/Description").Content.Contains("cannot be reached")));
        // The failed attempt has cleared the old match from the screen, leaving no card on the
        // main pile.
        Assert.Equal("", BoardOf(cy).MainPile);

        cy.Click("ConnectionPanel/Card/BackButton");
        Assert.True(table.Until(() => cy.Host.Device.Scenes.ActiveSceneIndex == 0));
    }
}
