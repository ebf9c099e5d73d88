/*
 * Checks how the board's registry ties piece ids to panel ids, both when Start finds pieces
 * already lying on panels and when ids are looked up later. Panels and pieces are created first,
 * because Start is what measures which piece lies where. Lookups by id answer with an empty string
 * or an empty list when nothing matches, so callers need no null check.
 */
using System.Numerics;
using Zorblat.Game.Board;

namespace Zorblat.Game.Tests.Board;

public class RegistryTests
{
    [Fact]
    public void Start_registers_pieces_lying_on_panels_and_remembers_their_home_and_scale()
    {
        using var board = new BoardFixture();
        var left = board.Panel("left", new Vector2(300, 450));
        board.Panel("right", new Vector2(800, 450));
        var onLeft = board.Piece("a", new Vector2(310, 440));
        var loose = board.Piece("b", new Vector2(640, 100));
        board.Start();

        // The list runs by panel and not by piece: index 0 is "left" holding a, index 1 is "right"
        // holding nothing. The loose piece b has no entry at all.
        Assert.Equal(["a", ""], board.DDM.IdManager);
        Assert.True(onLeft.Dropped && onLeft.DefaultPanel);
        Assert.False(loose.Dropped || loose.DefaultPanel);
        // The remembered home is the piece's own scene position, (310, 440), and not the panel's
        // centre at (300, 450).
        Assert.Equal(new Vector3(310, 440, 0), onLeft.FirstPos);
        Assert.Equal(Vector3.One, loose.FirstScale);
        Assert.Equal("left", board.DDM.GetObjectPanel("a"));
        Assert.NotNull(left);
    }

    [Fact]
    public void Lookups_answer_empty_for_unknown_ids_and_for_pieces_lying_nowhere()
    {
        using var board = new BoardFixture();
        board.Panel("slot", new Vector2(300, 450));
        board.Piece("loose", new Vector2(640, 100));
        var nameless = board.Piece("", new Vector2(900, 100));
        board.Start();

        Assert.Equal("", board.DDM.GetPanelObject("nope"));
        Assert.Equal("", board.DDM.GetObjectPanel("nope"));
        Assert.Equal("", board.DDM.GetObjectPanel("loose"));
        Assert.Equal("", board.DDM.GetObjectPanel(nameless.Id)); // empty entries are not an empty id
    }

    [Fact]
    public void GetPanelObjects_is_the_piles_live_list_and_a_fresh_list_for_an_unknown_panel()
    {
        using var board = new BoardFixture();
        var pile = board.Panel("teamA", new Vector2(300, 450), ObjectReplace.MultiObjectMode);
        board.Start();
        // Taken before the pile changes, so that seeing "card" in it later proves the list is
        // shared and not a snapshot.
        var live = board.DDM.GetPanelObjects("teamA");
        var unknown = board.DDM.GetPanelObjects("nope");
        // Writing to the list handed out for an unknown id must leave no trace, which the second
        // lookup of "nope" confirms.
        unknown.Add("x");

        using (board.Host.Enter()) pile.SetMultiObject("card");

        Assert.Equal(["card"], live);
        Assert.Empty(board.DDM.GetPanelObjects("nope"));
    }

    [Fact]
    public void Two_panels_with_one_id_answer_for_the_later_one()
    {
        using var board = new BoardFixture();
        var first = board.Panel("twin", new Vector2(300, 450), ObjectReplace.MultiObjectMode);
        var second = board.Panel("twin", new Vector2(900, 450), ObjectReplace.MultiObjectMode);
        board.Start();
        using (board.Host.Enter())
        {
            first.SetMultiObject("a");
            second.SetMultiObject("b");
            // SetPanelObject goes by index, which is the one way here to give the twins different
            // entries, since their id cannot tell them apart. Lookups by panel id then settle on
            // index 1, while looking up piece a still finds index 0 and answers with the id both
            // share.
            board.DDM.SetPanelObject(0, "a");
            board.DDM.SetPanelObject(1, "b");
        }

        Assert.Equal("b", board.DDM.GetPanelObject("twin"));
        Assert.Same(second.PanelIdManager, board.DDM.GetPanelObjects("twin"));
        Assert.Equal("twin", board.DDM.GetObjectPanel("a"));
    }
}
