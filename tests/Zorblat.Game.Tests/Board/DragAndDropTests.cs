/*
 * Tests dragging and dropping through simulated pointer input on a fixture board. A press lifts a
 * piece onto the dragging layer, moves carry it, and a release either lands it on a panel or sends
 * it back. The tests then compare positions, event counts and the registry's two records:
 * IdManager, with one entry per panel in the order the panels were added, and a pile's
 * PanelIdManager, with its pieces from bottom to top. Options on the piece, the panel and the
 * registry choose between refusing, replacing, swapping and stacking. Set them, and attach
 * counters, before the drag they should affect.
 */
using System.Numerics;
using Zorblat.Game.Board;
using static Zorblat.Game.Tests.Board.BoardFixture;

namespace Zorblat.Game.Tests.Board;

public class DragAndDropTests
{
    /// <summary>
    /// A piece here covers x 590 to 690 and y 80 to 220, clear of the panels at y 450, which begin
    /// at y 350. It therefore starts on no panel.
    /// </summary>
    private static readonly Vector2 Home = new(640, 150);

    [Fact]
    public void A_piece_is_picked_up_follows_the_pointer_on_the_dragging_layer_and_lands_on_the_panel()
    {
        using var board = new BoardFixture();
        var slot = board.Panel("slot", new Vector2(300, 450));
        var piece = board.Piece("p", Home);
        var begun = new Counter(piece.OnBeginDragging);
        var landed = new Counter(piece.OnDroppedSuccessfully);
        var panelEvents = new Counter(slot.OnObjectDropped);
        board.Start();

        // The press is off centre but still on the piece, whose half size is 50 by 70. That makes
        // the jump of the pivot to the pointer visible.
        board.Host.Input.PressPointer(Home + new Vector2(20, 30));
        board.Host.Step();
        Assert.True(piece.PDown);
        Assert.Equal(1, begun.Count);
        // While it is held, the piece is a child of the dragging layer; the drop below must give
        // it back to the resting canvas.
        Assert.Same(board.Drag.Owner, piece.Owner.Parent);
        Near(Home + new Vector2(20, 30), At(piece)); // ChangeToMousePos: the pivot jumps to the pointer
        board.Host.Input.MovePointer(new Vector2(500, 400));
        board.Host.Step();
        Near(new Vector2(500, 400), At(piece));

        // The release point is 20 units off the panel's centre in both directions, so the position
        // check proves that the piece snaps to the centre.
        board.Host.Input.MovePointer(new Vector2(320, 470));
        board.Host.Step();
        board.Host.Input.ReleasePointer(new Vector2(320, 470));
        board.Host.Step();

        Assert.False(piece.PDown);
        Assert.True(piece.Dropped);
        Near(At(slot), At(piece));
        Assert.Equal(["p"], board.DDM.IdManager);
        Assert.Same(board.Rest.Owner, piece.Owner.Parent);
        // One drop raises one event on the panel and one on the piece.
        Assert.Equal((1, 1), (panelEvents.Count, landed.Count));
    }

    [Fact]
    public void DoNotChange_keeps_the_offset_from_the_pointer()
    {
        using var board = new BoardFixture();
        board.DDM.DraggingModes = DragModes.DoNotChange;
        var piece = board.Piece("p", Home);
        board.Start();
        board.Host.Input.PressPointer(Home + new Vector2(30, -40));
        board.Host.Step();
        board.Host.Input.MovePointer(new Vector2(400, 400));
        board.Host.Step();
        // The piece's centre was (-30, +40) from the pointer when it was grabbed, and (400, 400)
        // plus that offset is (370, 440).
        Near(new Vector2(370, 440), At(piece));
    }

    /// <summary>
    /// The mode is set on the registry, so it refuses the pick-up although the piece itself has no
    /// restriction.
    /// </summary>
    [Fact]
    public void DoNotAllow_refuses_the_players_pick_up()
    {
        using var board = new BoardFixture();
        board.DDM.DraggingModes = DragModes.DoNotAllow;
        var piece = board.Piece("p", Home);
        board.Start();
        board.Host.Drag(Home, new Vector2(400, 400));
        Near(Home, At(piece));
        Assert.False(piece.PDown);
    }

    [Fact]
    public void A_release_over_no_panel_jumps_back_restores_the_scale_and_reports_the_failure()
    {
        using var board = new BoardFixture();
        board.Panel("slot", new Vector2(300, 450));
        var piece = board.Piece("p", Home);
        // The scale changes only during the drag, so it must be back at one after a failed drop as
        // well.
        piece.ScaleOnDrag = true;
        piece.DragScale = new Vector3(1.5f, 1.5f, 1);
        var failed = new Counter(piece.OnDragDropFailed);
        board.Start();

        board.Host.Drag(Home, new Vector2(1000, 600));

        Near(Home, At(piece));
        Assert.Equal(Vector3.One, piece.Transform.LocalScale);
        Assert.Equal(1, failed.Count);
        Assert.False(piece.Dropped);
        Assert.Same(board.Rest.Owner, piece.Owner.Parent);
    }

    [Fact]
    public void A_smooth_return_glides_back_ignores_the_pointer_meanwhile_and_ends_with_dropped_successfully()
    {
        using var board = new BoardFixture();
        var piece = board.Piece("p", Home);
        piece.ReturnSmoothly = true;
        // The speed acts as a rate: 2 gives about 1 / 2 second, so the 0.6 s advanced below is
        // enough for the whole glide.
        piece.ReturnSpeed = 2; // about half a second
        var landed = new Counter(piece.OnDroppedSuccessfully);
        board.Start();

        board.Host.Drag(Home, new Vector2(1000, 600));
        Assert.True(piece.OnReturning);
        // The release was about 576 units from home, so a piece still more than 100 away is
        // gliding and has not jumped.
        Assert.True(Vector2.Distance(Home, At(piece)) > 100);

        board.Host.Input.PressPointer(At(piece));
        board.Host.Step();
        Assert.False(piece.PDown); // a press during the glide is ignored
        board.Host.Input.ReleasePointer(At(piece));
        board.Host.Advance(0.6f);

        Near(Home, At(piece));
        Assert.False(piece.OnReturning);
        // The end of a smooth return raises the success event even though no panel took the piece.
        Assert.Equal(1, landed.Count);
    }

    [Fact]
    public void An_occupied_NotAllowed_panel_refuses_the_drop()
    {
        using var board = new BoardFixture();
        var slot = board.Panel("slot", new Vector2(300, 450));
        slot.ObjectReplacement = ObjectReplace.NotAllowed;
        // The occupant is placed on the slot before Start, and the first frame registers it there
        // without a drag.
        var occupant = board.Piece("q", At(slot));
        var piece = board.Piece("p", Home);
        var failed = new Counter(piece.OnDragDropFailed);
        board.Start();

        board.Host.Drag(Home, At(slot));

        // The refusal leaves the registry as it was and moves only the newcomer, which goes back
        // to its own start.
        Assert.Equal(["q"], board.DDM.IdManager);
        Near(Home, At(piece));
        Near(At(slot), At(occupant));
        Assert.Equal(1, failed.Count);
    }

    [Fact]
    public void On_an_Allowed_panel_the_occupant_is_sent_home()
    {
        using var board = new BoardFixture();
        var left = board.Panel("left", new Vector2(300, 450));
        var right = board.Panel("right", new Vector2(800, 450));
        var occupant = board.Piece("q", Home);
        var piece = board.Piece("p", new Vector2(1100, 150));
        board.Start();
        board.Host.Drag(At(occupant), At(right)); // q's home is off the panels

        // The newcomer comes from no panel, so there is no place to swap into and the occupant
        // goes back to where it began.
        board.Host.Drag(At(piece), At(right));

        // The first entry belongs to the left panel, which stays empty: the displaced piece is
        // sent home, not to a free panel.
        Assert.Equal(["", "p"], board.DDM.IdManager);
        Assert.False(occupant.Dropped);
        Near(Home, At(occupant));
        Assert.NotNull(left);
    }

    [Fact]
    public void A_displaced_occupant_glides_home_when_the_newcomer_replaces_smoothly()
    {
        using var board = new BoardFixture();
        var slot = board.Panel("slot", new Vector2(800, 450));
        var occupant = board.Piece("q", Home);
        var piece = board.Piece("p", new Vector2(1100, 150));
        piece.ReplaceSmoothly = true;
        // At a rate of 4 the glide takes about a quarter of a second, well within the 0.4 s
        // advanced below.
        piece.ReplacementSpeed = 4;
        var pieceLanded = new Counter(piece.OnDroppedSuccessfully);
        board.Start();
        board.Host.Drag(At(occupant), At(slot));

        board.Host.Drag(At(piece), At(slot));
        // The occupant is the piece that moves, but the flag is set on the newcomer, whose
        // settings drive the glide. Code that waits for the glide must look at the newcomer.
        Assert.True(piece.OnReturning); // the glide belongs to the newcomer
        Assert.True(Vector2.Distance(Home, At(occupant)) > 1);
        board.Host.Advance(0.4f);

        Near(Home, At(occupant));
        Assert.False(piece.OnReturning);
        Assert.Equal(2, pieceLanded.Count); // its drop, then the end of the glide it owned
    }

    [Fact]
    public void A_piece_that_started_on_a_panel_swaps_places_with_the_occupant()
    {
        using var board = new BoardFixture();
        var left = board.Panel("left", new Vector2(300, 450));
        var right = board.Panel("right", new Vector2(800, 450));
        var piece = board.Piece("p", At(left));
        var occupant = board.Piece("q", At(right));
        board.Start();
        // Start found the piece lying on a panel and marked it, which makes the drop below swap
        // the two pieces instead of sending the occupant home.
        Assert.True(piece.DefaultPanel);

        board.Host.Drag(At(left), At(right));

        Assert.Equal(["q", "p"], board.DDM.IdManager);
        Near(At(left), At(occupant));
        Near(At(right), At(piece));
        Assert.True(occupant.Dropped);
    }

    [Fact]
    public void SwitchObjects_with_MoveSmoothly_glides_the_occupant_into_the_former_place()
    {
        using var board = new BoardFixture();
        var left = board.Panel("left", new Vector2(300, 450));
        var right = board.Panel("right", new Vector2(800, 450));
        var piece = board.Piece("p", Home);
        var occupant = board.Piece("q", Home + new Vector2(300, 0));
        // Both pieces start off the panels here, so the swap comes from SwitchObjects and not from
        // a starting panel.
        piece.SwitchObjects = true;
        piece.MoveSmoothly = true;
        piece.MovementSpeed = 4;
        board.Start();
        board.Host.Drag(At(piece), At(left));
        board.Host.Drag(At(occupant), At(right));

        board.Host.Drag(At(piece), At(right));
        // The occupant has 500 units to cover from right to left and must still be on its way just
        // after the drop.
        Assert.True(Vector2.Distance(At(left), At(occupant)) > 1);
        board.Host.Advance(0.4f);

        Assert.Equal(["q", "p"], board.DDM.IdManager);
        Near(At(left), At(occupant));
    }

    [Fact]
    public void A_pile_stacks_drops_and_only_its_top_can_be_lifted()
    {
        using var board = new BoardFixture();
        // MultiObjectMode keeps earlier pieces in place and stacks new ones on top.
        var pile = board.Panel("teamA", new Vector2(300, 450), ObjectReplace.MultiObjectMode);
        var first = board.Piece("a", Home);
        var second = board.Piece("b", Home + new Vector2(300, 0));
        board.Start();
        board.Host.Drag(At(first), At(pile));
        board.Host.Drag(At(second), At(pile));

        Assert.Equal(["a", "b"], pile.PanelIdManager);
        // The registry has a single entry per panel, so for a pile it names the top piece. The
        // pieces below are found through PanelIdManager, and GetObjectPanel still finds the pile
        // for them.
        Assert.Equal("b", board.DDM.IdManager[0]);
        Assert.Equal("b", board.DDM.GetPanelObject("teamA"));
        Assert.Equal("teamA", board.DDM.GetObjectPanel("a"));
        // The later sibling is drawn above, so the order of siblings must follow the order of the
        // pile.
        Assert.True(first.Owner.Transform.GetSiblingIndex() < second.Owner.Transform.GetSiblingIndex());

        // Called directly, because a pointer press at this spot would meet the top piece and never
        // reach this one.
        using (board.Host.Enter()) first.PointerDown(ObjectSettings.UserState, "");
        Assert.False(first.PDown); // lower in the pile

        board.Host.Drag(At(pile), new Vector2(1000, 650));
        Near(At(pile), At(second)); // nothing accepts it there: back onto the pile
        // The failed drag must restore the order of the pile as well as the position.
        Assert.Equal(["a", "b"], pile.PanelIdManager);
    }

    [Fact]
    public void Lifting_the_top_of_a_pile_onto_another_pile_uncovers_the_one_below()
    {
        using var board = new BoardFixture();
        var pileA = board.Panel("teamA", new Vector2(300, 450), ObjectReplace.MultiObjectMode);
        var pileB = board.Panel("teamB", new Vector2(900, 450), ObjectReplace.MultiObjectMode);
        var first = board.Piece("a", Home);
        var second = board.Piece("b", Home + new Vector2(300, 0));
        board.Start();
        board.Host.Drag(At(first), At(pileA));
        board.Host.Drag(At(second), At(pileA));

        board.Host.Drag(At(pileA), At(pileB));

        // Both records change on both sides: the lifted piece leaves the first list, and that
        // pile's IdManager entry falls back to the piece beneath, which is now the top.
        Assert.Equal(["a"], pileA.PanelIdManager);
        Assert.Equal(["b"], pileB.PanelIdManager);
        Assert.Equal(["a", "b"], board.DDM.IdManager);
        Near(At(pileB), At(second));
    }

    [Fact]
    public void Dropping_the_top_back_on_its_own_pile_removes_and_adds_it_again()
    {
        using var board = new BoardFixture();
        var pile = board.Panel("teamA", new Vector2(300, 450), ObjectReplace.MultiObjectMode);
        var first = board.Piece("a", Home);
        var dropped = new Counter(pile.OnObjectDropped);
        board.Start();
        board.Host.Drag(At(first), At(pile));

        // The release is 20 units off centre, still inside the 160x200 panel, so the piece is
        // dropped on the pile it was lifted from.
        board.Host.Drag(At(pile), At(pile) + new Vector2(20, 20));

        Assert.Equal(["a"], pile.PanelIdManager);
        Assert.Equal(["a"], board.DDM.IdManager);
        // One event for the first drop and one for dropping it back; the list still holds the id
        // once.
        Assert.Equal(2, dropped.Count);
    }

    [Fact]
    public void AllowedPanels_filter_drops_and_a_repeated_entry_drops_twice()
    {
        using var board = new BoardFixture();
        var teamA = board.Panel("teamA", new Vector2(300, 450), ObjectReplace.MultiObjectMode);
        var teamB = board.Panel("teamB", new Vector2(900, 450), ObjectReplace.MultiObjectMode);
        var piece = board.Piece("p", Home);
        piece.FilterPanels = true;
        // The repeated entry is deliberate: the drop is carried out once for each matching entry,
        // so both events are raised twice.
        piece.AllowedPanels = ["teamB", "teamB"];
        var failed = new Counter(piece.OnDragDropFailed);
        var landed = new Counter(piece.OnDroppedSuccessfully);
        var bDrops = new Counter(teamB.OnObjectDropped);
        board.Start();

        // The first panel would accept any piece, but the filter does not name it, so this counts
        // as a failed drop.
        board.Host.Drag(Home, At(teamA));
        Assert.Equal(1, failed.Count);
        Assert.Empty(teamA.PanelIdManager);
        Near(Home, At(piece));

        board.Host.Drag(Home, At(teamB));
        Assert.Equal((2, 2), (bDrops.Count, landed.Count));
        // Despite the double drop the pile lists the piece only once.
        Assert.Equal(["p"], teamB.PanelIdManager);
        Assert.Equal(["", "p"], board.DDM.IdManager);
    }

    /// <summary>
    /// The panel's rule wins over the piece's own lock; only UseObjectSettings leaves the decision
    /// to the piece. For example, a locked piece on a DoNotLockObject panel can still be lifted,
    /// while an unlocked one on a LockObject panel cannot.
    /// </summary>
    [Theory]
    [InlineData(false, ObjectLockStates.UseObjectSettings, true)]
    [InlineData(true, ObjectLockStates.UseObjectSettings, false)]
    [InlineData(true, ObjectLockStates.DoNotLockObject, true)]
    [InlineData(false, ObjectLockStates.LockObject, false)]
    [InlineData(true, ObjectLockStates.LockObject, false)]
    public void Lock_rules_decide_whether_a_piece_leaves_its_panel(bool objectLocks, ObjectLockStates panelLock, bool leaves)
    {
        using var board = new BoardFixture();
        var slot = board.Panel("slot", new Vector2(300, 450));
        slot.LockObject = panelLock;
        var piece = board.Piece("p", At(slot));
        piece.LockObject = objectLocks;
        var begun = new Counter(piece.OnBeginDragging);
        board.Start();

        board.Host.Drag(At(slot), new Vector2(900, 450));

        // Released over nothing, a lifted piece comes back; what matters is whether it was lifted at all.
        Assert.Equal(leaves, begun.Count == 1);
        Assert.Equal(["p"], board.DDM.IdManager);
        Near(At(slot), At(piece));
    }

    [Fact]
    public void A_piece_the_player_may_not_move_stays_put_when_clicked()
    {
        using var board = new BoardFixture();
        var piece = board.Piece("p", Home);
        // Without user control neither a click nor a drag may start anything, so no failure is
        // reported either: a drag that never began cannot fail.
        piece.UserControl = false;
        var failed = new Counter(piece.OnDragDropFailed);
        board.Start();

        board.Host.Click(Home);
        board.Host.Drag(Home, new Vector2(400, 500));

        Near(Home, At(piece));
        Assert.Equal(0, failed.Count);
    }
}
