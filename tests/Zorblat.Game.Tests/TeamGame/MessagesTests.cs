/*
 * Checks how decks are built from a card catalogue and how a running match treats messages that it
 * cannot use. The deck test calls BuildDeck directly on a small catalogue, without a server. The
 * message test sends bad events and calls from a guest, waits for the host's log to show them
 * arriving, and then expects board, scene and clock to carry on as before.
 */
using System.Text.Json.Nodes;
using Zorblat.Game.Tests.Lobby;
using Zorblat.Game.TeamGame;
using Zorblat.Rooms.Protocol;
using static Zorblat.Game.Tests.TeamGame.MatchTable;

namespace Zorblat.Game.Tests.TeamGame;

public sealed class MessagesTests(LobbyServer fixture) : IClassFixture<LobbyServer>
{
    /// <summary>
    /// Shared by all cases, so it must stay unmodified. Card 5 gives its pack as text and is
    /// therefore never dealt for the digit 2.
    /// </summary>
    private static readonly JsonNode Catalogue = JsonNode.Parse("""
        {"metadata": {}, "cards": [
          {"id": 1, "pack": 0}, {"id": 2, "pack": 2}, {"id": 3, "pack": 1}, {"id": 4, "pack": 2}, {"id": 5, "pack": "2"}, {"id": 6, "pack": 0}
        ]}
        """)!;

    /// <summary>
    /// Each digit appends its whole pack: "20" gives pack 2 (2,4) and then pack 0 (1,6), and a
    /// repeated digit repeats the cards. Unknown packs and characters that are not digits add
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("20", "2,4,1,6")]
    [InlineData("00", "1,6,1,6")]
    [InlineData("", "")]
    [InlineData("9", "")]
    [InlineData("2x", "2,4")]
    public void The_deck_holds_each_listed_pack_in_catalogue_order_in_the_order_of_the_digits(string packs, string ids)
    {
        var deck = GameController.BuildDeck(Catalogue, packs);
        Assert.Equal(ids, string.Join(",", deck.Select(c => c!["id"]!.ToJsonString())));
        // Marks a dealt card to show that the deck holds copies; a shared node would carry the
        // mark into the catalogue.
        if (deck.Count > 0) deck[0]!.AsObject().Add("seen", true);
        Assert.All(Catalogue["cards"]!.AsArray(), c => Assert.Null(c!["seen"]));
    }

    [Fact]
    public void Events_and_calls_the_match_does_not_know_change_nothing()
    {
        using var table = MatchTable.Start(fixture.Server, 3, [8]);
        table.WinCard("B");
        table.Settle();
        var before = BoardOf(table.Host);
        var guest = table[1];
        var timeBefore = GC(table.Host).timeRemaining;
        guest.In(() =>
        {
            var c = guest.Client;
            c.RaiseEvent(1, new[] { "ShowPile99999", "teamA" });
            c.RaiseEvent(7, 3);
            c.RaiseEvent(0, "not an index");
            c.RaiseEvent(0, 5000);
            c.RaiseEvent(1, new object?[] { "ShowPile1" });
            GC(guest).PV!.Rpc("ExitGame", RpcTarget.All);
            GC(guest).PV!.Rpc("UpdateOthersTime", RpcTarget.All, "soon");
            GC(guest).PV!.Rpc("HighlightJudgeAndTranslator", RpcTarget.All, "Bo");
            GC(guest).PV!.Rpc("PauseTimerForAll", RpcTarget.All, 1);
        });
        // One log entry is expected for each of the four calls, even for UpdateOthersTime, which
        // exists but takes a number rather than text.
        Assert.True(table.Until(() => table.Host.Host.Capture.Entries.Count(e => e.Message.Contains("matches no method")) == 4));
        table.Advance(0.3f);
        Assert.All(table.Devices, d => Assert.Equal(before, BoardOf(d)));
        Assert.All(table.Devices, d => Assert.True(GC(d).timerIsRunning && d.Host.Device.Scenes.ActiveSceneIndex == 1));
        // The clock may only have run down; a higher value would mean that a message had reset it.
        Assert.True(GC(table.Host).timeRemaining <= timeBefore);
    }
}
