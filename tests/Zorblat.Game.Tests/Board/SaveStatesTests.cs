/*
 * Exercises saving and restoring of the board through the device's key-value store. Drops write
 * each piece's position and each pile's entries, and Start on a board opened over the same folder
 * reads them back before the pieces are registered to panels. Tests that need two runs dispose the
 * first fixture and build an identical board on the same folder. The ids of panels and pieces form
 * the store keys, so both runs have to use the same ones.
 */
using System.Numerics;
using Zorblat.Engine.Diagnostics;
using Zorblat.Game.Board;
using static Zorblat.Game.Tests.Board.BoardFixture;

namespace Zorblat.Game.Tests.Board;

public sealed class SaveStatesTests : IDisposable
{
    private static readonly Vector2 PileAt = new(300, 450);
    private static readonly Vector2 SlotAt = new(900, 450);
    /// <summary>
    /// xUnit builds a new instance of the class per test, so the Guid gives each test its own
    /// store, while two fixtures within one test share it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zorblat-board-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method has returned, when the boards held by its using declarations are
    /// already disposed. The folder is checked first because Directory.Delete throws if it does not
    /// exist.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>A pile and a slot, and three pieces lined up at the bottom.</summary>
    private BoardFixture Board(out PanelSettings pile, out ObjectSettings[] pieces)
    {
        // The creation order fixes the indexes the tests rely on: in IdManager the pile is entry 0
        // and the slot entry 1. The board is returned already started, so anything that must be in
        // the store beforehand has to be written earlier.
        var board = new BoardFixture(folder, saveStates: true);
        pile = board.Panel("teamA", PileAt, ObjectReplace.MultiObjectMode);
        board.Panel("slot", SlotAt);
        pieces = [board.Piece("a", new Vector2(200, 100)), board.Piece("b", new Vector2(500, 100)), board.Piece("c", new Vector2(800, 100))];
        board.Start();
        return board;
    }

    /// <summary>
    /// A position is kept as two floats, piece id plus X and piece id plus Y. A pile entry is kept
    /// as a string under panel id, "&amp;&amp;" and its zero-based place, so a alone on the pile
    /// gives "teamA&amp;&amp;0" and no "teamA&amp;&amp;1".
    /// </summary>
    [Fact]
    public void Drops_store_positions_and_pile_entries_under_their_keys()
    {
        using var board = Board(out _, out var pieces);
        board.Host.Drag(At(pieces[0]), PileAt);
        board.Host.Drag(At(pieces[1]), SlotAt);
        // A failed drop is stored too, but with the home position (800, 100) and not the point
        // where the piece was let go.
        board.Host.Drag(At(pieces[2]), new Vector2(640, 700)); // fails: back home

        var store = board.Host.Device.Store;
        Assert.Equal((300f, 450f), (store.GetFloat("aX"), store.GetFloat("aY")));
        Assert.Equal((900f, 450f), (store.GetFloat("bX"), store.GetFloat("bY")));
        Assert.Equal((800f, 100f), (store.GetFloat("cX"), store.GetFloat("cY")));
        Assert.Equal("a", store.GetString("teamA&&0"));
        Assert.False(store.HasKey("teamA&&1"));
    }

    [Fact]
    public void Taking_the_middle_of_a_pile_of_three_leaves_two_stored_entries_in_order()
    {
        using var board = Board(out var pile, out var pieces);
        foreach (var p in pieces) board.Host.Drag(At(p), PileAt);
        var store = board.Host.Device.Store;

        using (board.Host.Enter())
        {
            // Removing an id the pile does not hold must change neither the list nor the store;
            // the key with index 2 is the one a careless removal would drop first.
            pile.RemoveMultiObject("absent");
            Assert.Equal(["a", "b", "c"], pile.PanelIdManager);
            Assert.Equal("c", store.GetString("teamA&&2"));
            // Taking b out moves c from place 2 to place 1, so c has to be rewritten under
            // "teamA&&1" and the old last key deleted. Were it left behind, the next load would
            // read c a second time.
            pile.RemoveMultiObject("b");
        }

        Assert.Equal(["a", "c"], pile.PanelIdManager);
        Assert.Equal(("a", "c"), (store.GetString("teamA&&0"), store.GetString("teamA&&1")));
        Assert.False(store.HasKey("teamA&&2"));
    }

    [Fact]
    public void A_new_run_restores_positions_and_piles_from_the_store()
    {
        // The block ends the first run before the second board opens the same folder.
        using (var first = Board(out _, out var pieces))
        {
            first.Host.Drag(At(pieces[0]), PileAt);
            first.Host.Drag(At(pieces[1]), PileAt);
            first.Host.Drag(At(pieces[2]), SlotAt);
        }

        using var second = Board(out var pile, out var again);

        Assert.Equal(["a", "b"], pile.PanelIdManager);
        // For a pile, IdManager names only the top piece, here b, the last one dropped; the full
        // content is in PanelIdManager.
        Assert.Equal(["b", "c"], second.DDM.IdManager);
        Near(PileAt, At(again[0]));
        Near(SlotAt, At(again[2]));
        Assert.True(again.All(p => p.Dropped));
        Assert.False(again[0].DefaultPanel); // its scene position lies on no panel
        // Sibling order decides which piece lies on top, so a restored pile must put the earlier
        // entry a below b. The drag that follows picks up b for that reason.
        Assert.True(again[0].Owner.Transform.GetSiblingIndex() < again[1].Owner.Transform.GetSiblingIndex());

        // The restored top can be lifted and moved on.
        second.Host.Drag(PileAt, SlotAt);
        Assert.Equal(["a"], pile.PanelIdManager);
        // The slot holds one piece, so b pushes c out. c goes to its scene position, although in
        // this run it began on the slot.
        Near(new Vector2(800, 100), At(again[2])); // displaced home
    }

    [Fact]
    public void A_saved_position_decides_over_the_scene_position()
    {
        // The scene puts p on the left panel, but the first run drags it to the right one. The
        // second board is built with the same scene position, so the two sources disagree and the
        // stored one has to win.
        using (var first = new BoardFixture(folder, saveStates: true))
        {
            first.Panel("left", new Vector2(300, 450));
            first.Panel("right", new Vector2(900, 450));
            first.Piece("p", new Vector2(300, 450));
            first.Start();
            first.Host.Drag(new Vector2(300, 450), new Vector2(900, 450));
        }

        using var second = new BoardFixture(folder, saveStates: true);
        second.Panel("left", new Vector2(300, 450));
        second.Panel("right", new Vector2(900, 450));
        var again = second.Piece("p", new Vector2(300, 450));
        second.Start();

        Assert.Equal(["", "p"], second.DDM.IdManager);
        Near(new Vector2(900, 450), At(again));
        // DefaultPanel follows the scene position, which lies on the left panel, even though the
        // piece is now registered on the right one.
        Assert.True(again.DefaultPanel);
    }

    [Fact]
    public void LoadObjectsList_skips_gaps_and_reads_no_further_than_the_number_of_pieces()
    {
        using var board = new BoardFixture(folder, saveStates: true);
        var store = board.Host.Device.Store;
        // Place 2 is left out on purpose. Four pieces exist, so places 0 to 3 are read: the gap is
        // passed over, d at 3 is found, and e at 4 is beyond the limit.
        foreach (var (n, id) in new[] { (0, "a"), (1, "b"), (3, "d"), (4, "e") }) store.SetString("teamA&&" + n, id);
        var pile = board.Panel("teamA", PileAt, ObjectReplace.MultiObjectMode);
        // The piece x has no stored entry; it is there to bring the count to four, so that place 3
        // is still read.
        foreach (var id in new[] { "a", "b", "d", "x" }) board.Piece(id, new Vector2(640, 100));
        board.Start();

        Assert.Equal(["a", "b", "d"], pile.PanelIdManager);
        Assert.Equal("d", board.DDM.IdManager[0]);
    }

    [Fact]
    public void A_piece_without_an_id_is_reported_and_keeps_its_scene_position()
    {
        using var board = new BoardFixture(folder, saveStates: true);
        // Store keys are built from the id, so an empty one leaves nothing to save under. The
        // board logs an error and still starts, with the piece where the scene put it.
        var nameless = board.Piece("", new Vector2(640, 100));
        board.Start();

        Assert.True(board.Host.Capture.Contains(LogLevel.Error, "Set the Id of <Piece > Object to use save system for it!"));
        Near(new Vector2(640, 100), At(nameless));
    }
}
