/*
 * Checks the referee's controls, pile corrections and the round clock in three-player matches on
 * headless devices. Each test starts its own table on the fixture's server, acts on one device,
 * then has the table step all devices until the effect has arrived. Boards are compared as BoardOf
 * snapshots, which are records, so a single assertion covers piles, counts, cards left and deck. A
 * snapshot is only meaningful once Until or Settle has let the messages through.
 */
using Zorblat.Game.Board;
using Zorblat.Game.Tests.Lobby;
using Zorblat.Game.TeamGame;
using static Zorblat.Game.Tests.TeamGame.MatchTable;

namespace Zorblat.Game.Tests.TeamGame;

public sealed class ControlsTests(LobbyServer fixture) : IClassFixture<LobbyServer>
{
    [Fact]
    public void Skip_and_clue_work_once_a_round_for_the_referee_and_only_warn_anyone_else()
    {
        using var table = MatchTable.Start(fixture.Server, 3, [2]);
        var guest = table[1];
        var before = BoardOf(table.Host);
        foreach (var control in new[] { "SkipButton", "ClueButton", "PauseButton", "ResetButton" })
        {
            guest.Click(control);
            Assert.Contains(GameController.REFEREE_ONLY_WARNING, guest.In(() => Zorblat.Game.Feedback.Toast.toastCanvas?.GetComponentInChildren<Zorblat.Engine.UI.Text>()?.Content ?? ""));
            // Clears the toast, so that the next control has to raise its own warning and cannot
            // pass on this one's text.
            guest.In(() => Zorblat.Game.Feedback.Toast.Dismiss());
        }
        // Gives a wrongly sent message half a second of frames to reach the other devices before
        // the board is compared.
        table.Advance(0.5f);
        Assert.Equal(before, BoardOf(table.Host));
        Assert.All(table.Devices, d => Assert.False(GC(d).clueUsed || GC(d).skipUsed || d.In(() => GC(d).mycard!.frontClue!.ActiveSelf)));

        var referee = table.Host;
        CloseInfoPanels(referee);
        var skipped = CardOnMainPile(referee)!.Id;
        referee.Click("SkipButton");
        // The main pile can be empty between two cards, so the wait asks for a card that exists
        // and also differs from the skipped one.
        Assert.True(table.Until(() => table.Devices.All(d => CardOnMainPile(d) is { } c && c.Id != skipped)));
        table.Settle();
        var afterSkip = BoardOf(table.Host);
        Assert.NotEqual(skipped, afterSkip.MainPile);
        Assert.Equal((int.Parse(before.CardsLeft) - 1).ToString(), afterSkip.CardsLeft);
        Assert.All(table.Devices, d => Assert.True(GC(d).skipUsed && !Button(d, "SkipButton").Interactable));
        // Calls the method directly because the button is already disabled; the unchanged board
        // shows that the method itself refuses a second skip in the round.
        referee.In(() => GC(referee).SkipButton());
        table.Advance(0.5f);
        Assert.Equal(afterSkip, BoardOf(table.Host));

        referee.Click("ClueButton");
        Assert.True(table.Until(() => table.Devices.All(d => d.In(() => GC(d).mycard!.frontClue!.ActiveSelf))));
        var clue = GC(table.Host).lastClue;
        Assert.NotEqual("", clue);
        Assert.All(table.Devices, d => Assert.Equal(clue, d.In(() => GC(d).mycard!.frontClueText!.Content)));
        Assert.All(table.Devices, d => Assert.False(Button(d, "ClueButton").Interactable));

        // Ada refs for team A: Cy (A) may turn the card over, Bo (B) guesses and may not.
        Assert.True(Button(table[2], "FlipButton").Interactable);
        Assert.False(Button(table[1], "FlipButton").Interactable);
        table[2].In(() => GC(table[2]).FlipTheCard());
        Assert.True(table.Until(() => table[2].In(() => GC(table[2]).mycard!.back!.ActiveSelf)));
        // Turning the card over is local: Cy's back is showing by now, while Bo's copy of the same
        // card stays as it was.
        Assert.False(table[1].In(() => GC(table[1]).mycard!.back!.ActiveSelf));

        // A new round gives both back.
        referee.Click("EndTurnButton");
        Assert.True(table.Until(() => table.Devices.All(d => !GC(d).skipUsed && !GC(d).clueUsed && Button(d, "SkipButton").Interactable)));
    }

    [Fact]
    public void A_correction_between_team_piles_deals_nothing_and_every_count_stays_right()
    {
        using var table = MatchTable.Start(fixture.Server, 3, [4]);
        table.WinCard("A");
        // The next WinCard throws if no card lies on the main pile, so each win has to settle
        // first.
        table.Settle();
        table.WinCard("A");
        table.Settle();
        var before = BoardOf(table.Host);
        Assert.Equal(("2", "0"), (before.CountA, before.CountB));

        var referee = table.Referee;
        // Pile ids are joined with commas in pile order, so the last piece is the newest card:
        // "x,y" gives y.
        ObjectSettings Top() => referee.In(() => GC(referee).ddmanager!.AllObjects.First(o => o.Id == before.PileA.Split(',')[^1]));
        DragOnto(referee, Top(), "B");
        table.Settle();
        var after = BoardOf(table.Host);
        Assert.Equal(("1", "1"), (after.CountA, after.CountB));
        // An unchanged main pile and cards-left count show that the correction did not count as a
        // win, which would have dealt a card.
        Assert.Equal((before.MainPile, before.CardsLeft), (after.MainPile, after.CardsLeft));

        // Lifted and dropped back, then dropped over nothing: the pile still counts its card.
        var moved = referee.In(() => GC(referee).ddmanager!.AllObjects.First(o => o.Id == after.PileB));
        DragOnto(referee, moved, "B");
        var nowhere = referee.In(() => new System.Numerics.Vector2(640, 40));
        // The explicit point overrides the team, so "B" has no effect in this call.
        DragOnto(referee, moved, "B", nowhere);
        table.Settle();
        Assert.Equal(after, BoardOf(table.Host));
    }

    [Fact]
    public void Pause_stops_every_clock_and_the_referee_alone_is_told_the_time_is_up()
    {
        using var table = MatchTable.Start(fixture.Server, 3, [5]);
        var referee = table.Host;
        referee.Click("PauseButton");
        // Each device must have stopped before its time is read, or a clock still running would
        // spoil the exact comparison below.
        Assert.True(table.Until(() => table.Devices.All(d => !GC(d).timerIsRunning && GC(d).pauseButtonText!.Content == "Resume")));
        var stopped = table.Devices.Select(d => GC(d).timeRemaining).ToArray();
        table.Advance(2);
        Assert.Equal(stopped, table.Devices.Select(d => GC(d).timeRemaining).ToArray());
        referee.Click("PauseButton");
        Assert.True(table.Until(() => table.Devices.All(d => GC(d).timerIsRunning && GC(d).pauseButtonText!.Content == "Pause")));

        // Empties the panel lists, so that the exact checks below see only what the end of the
        // time opens.
        foreach (var d in table.Devices) CloseInfoPanels(d);
        // 244 turns of a quarter second, enough to run the resumed clocks down to zero.
        table.Advance(61, 0.25f);
        Assert.All(table.Devices, d => Assert.Equal("00:00", GC(d).clockText!.Content));
        Assert.Equal([("Time is Up!", "Click End Turn")], InfoTexts(referee));
        Assert.Empty(InfoTexts(table[1]));
        Assert.Empty(InfoTexts(table[2]));
    }

    [Fact]
    public void A_player_who_comes_back_takes_the_hosts_clock()
    {
        using var table = MatchTable.Start(fixture.Server, 3, [6]);
        table.Advance(10);
        var guest = table[2];
        guest.In(() => guest.Client.Disconnect());
        Assert.True(table.Until(() => !guest.Client.IsConnected));
        // Puts the guest's clock far from the host's while it is offline, so agreement afterwards
        // can only come from rejoining.
        guest.In(() => GC(guest).UpdateOthersTime(5));
        guest.In(() => guest.Client.ReconnectAndRejoin());
        Assert.True(table.Until(() => guest.Client.InRoom && Math.Abs(GC(guest).timeRemaining - GC(table.Host).timeRemaining) < 0.5f));
        Assert.Equal(GC(table.Host).clockText!.Content, GC(guest).clockText!.Content);
    }
}
