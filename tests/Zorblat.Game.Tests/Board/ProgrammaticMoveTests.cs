/*
 * Drives the move that code, not a pointer, gives to a piece: AIDragDrop takes a piece id and a
 * panel id, and the piece then travels while the host advances time. Each test sets up panels and
 * pieces, calls Start on the board, issues the move inside Host.Enter and advances the clock
 * before looking at the result. The piece's flags, its parent, the panel's PanelIdManager and the
 * board-wide IdManager must agree once it lands.
 */
using System.Numerics;
using Zorblat.Game.Board;
using static Zorblat.Game.Tests.Board.BoardFixture;

namespace Zorblat.Game.Tests.Board;

public class ProgrammaticMoveTests
{
    /// <summary>
    /// The counters at the end separate this path from a pointer drag: no begin event, one drop on
    /// the pile, and two success events for the single landing. A listener to OnDroppedSuccessfully
    /// therefore has to bear being called twice per move.
    /// </summary>
    [Fact]
    public void A_programmatic_move_glides_to_the_panel_ends_in_a_normal_drop_and_reports_success_twice()
    {
        using var board = new BoardFixture();
        var pile = board.Panel("teamB", new Vector2(900, 450), ObjectReplace.MultiObjectMode);
        var card = board.Piece("ShowPile7", new Vector2(640, 150));
        board.AI.MovementSpeed = 2;
        var begun = new Counter(card.OnBeginDragging);
        var landed = new Counter(card.OnDroppedSuccessfully);
        var pileDrops = new Counter(pile.OnObjectDropped);
        board.Start();

        using (board.Host.Enter()) board.AI.AIDragDrop("ShowPile7", "teamB");
        Assert.True(card.OnReturning);
        Assert.False(card.PDown);
        Assert.Same(board.Drag.Owner, card.Owner.Parent);
        // A quarter second at MovementSpeed 2 must leave the card strictly between x 640 and x
        // 900. The pile gets its entry on arrival, so its list is still empty here.
        board.Host.Advance(0.25f);
        var halfway = At(card);
        Assert.InRange(halfway.X, 641f, 899f);
        Assert.Empty(pile.PanelIdManager);

        board.Host.Advance(0.35f);

        Near(At(pile), At(card));
        Assert.Equal(["ShowPile7"], pile.PanelIdManager);
        Assert.True(card.Dropped);
        Assert.False(card.OnReturning);
        Assert.Same(board.Rest.Owner, card.Owner.Parent);
        Assert.Equal((0, 1, 2), (begun.Count, pileDrops.Count, landed.Count));
    }

    [Fact]
    public void Without_AIControl_or_with_an_unknown_state_word_nothing_moves()
    {
        using var board = new BoardFixture();
        board.Panel("teamB", new Vector2(900, 450), ObjectReplace.MultiObjectMode);
        var card = board.Piece("c", new Vector2(640, 150));
        card.AIControl = false;
        board.Start();

        using (board.Host.Enter())
        {
            board.AI.AIDragDrop("c", "teamB");
            // With AIControl back on, the word "Robot" is the only thing left to stop the move, so
            // the two refusals are checked separately.
            card.AIControl = true;
            card.PointerDown("Robot", "teamB");
        }
        board.Host.Advance(1.5f);

        Near(new Vector2(640, 150), At(card));
        Assert.False(card.OnReturning);
    }

    [Fact]
    public void A_move_from_one_pile_to_another_takes_the_card_off_the_first()
    {
        using var board = new BoardFixture();
        var teamA = board.Panel("teamA", new Vector2(300, 450), ObjectReplace.MultiObjectMode);
        var teamB = board.Panel("teamB", new Vector2(900, 450), ObjectReplace.MultiObjectMode);
        var card = board.Piece("c", new Vector2(640, 150));
        board.Start();
        board.Host.Drag(At(card), At(teamA));

        using (board.Host.Enter()) board.AI.AIDragDrop("c", "teamB");
        board.Host.Advance(1.2f);

        Assert.Empty(teamA.PanelIdManager);
        Assert.Equal(["c"], teamB.PanelIdManager);
        // IdManager holds one entry per panel in creation order, so teamA's place stays as an
        // empty string and c stands at index 1.
        Assert.Equal(["", "c"], board.DDM.IdManager);
    }
}
