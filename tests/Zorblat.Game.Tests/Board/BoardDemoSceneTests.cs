/*
 * Builds the demo board in a headless host, checks its starting layout, then drags the third card
 * onto the first pile with simulated pointer input to prove that the scene is wired for play.
 */
using System.Numerics;
using Zorblat.Engine.Hosting;
using Zorblat.Game.Board;
using Zorblat.Game.Scenes;

namespace Zorblat.Game.Tests.Board;

public class BoardDemoSceneTests
{
    [Fact]
    public void The_demo_board_holds_two_piles_and_three_cards_and_a_card_can_be_played_onto_a_pile()
    {
        using var host = new HeadlessHost();
        host.Device.Scenes.Register(0, BoardDemoScene.Name, BoardDemoScene.Build);
        using (host.Enter()) host.Device.Scenes.LoadSceneNow(0);
        host.Step();
        DragDropManager ddm;
        using (host.Enter()) ddm = DragDropManager.Find(host.Device)!;

        Assert.Equal(["teamA", "teamB"], ddm.AllPanels.Select(p => p.Id));
        Assert.Equal(["ShowPile1", "ShowPile2"], ddm.IdManager);
        var cards = ddm.AllObjects.Select(o => o.Owner.GetComponent<Card>()!).ToList();
        Assert.Equal(3, cards.Count);
        Assert.Equal([true, false, false], cards.Select(c => c.back!.ActiveSelf));

        // Index 2 is the card still lying off the piles; IdManager above names a card for each
        // pile already.
        var dealt = ddm.AllObjects[2].Transform.Position;
        var pileA = ddm.AllPanels[0].Transform.Position;
        host.Drag(new Vector2(dealt.X, dealt.Y), new Vector2(pileA.X, pileA.Y));

        // The list runs from bottom to top: ShowPile1 stays beneath and the newly dropped card
        // goes last.
        Assert.Equal(["ShowPile1", "ShowPile3"], ddm.GetPanelObjects("teamA"));
        Assert.Equal("teamA", cards[2].nowBelongsTo);
        Assert.DoesNotContain(host.Capture.Entries, e => e.Level == Zorblat.Engine.Diagnostics.LogLevel.Error);
    }
}
