/*
 * Tests the playing card on a fixture board: its flip, what it does when dropped on or lifted off
 * a pile, who may drag it, how it is discarded, and the single-player variant. DealCard makes a
 * card from the real template and registers it like any other piece, so pointer drags reach it
 * through the drag and drop registry. Animations are advanced in frames of 0.02 seconds, and log
 * entries confirm steps that leave no other trace. Cards are dealt before Start, so that their
 * components start with the board.
 */
using System.Numerics;
using Zorblat.Engine.Diagnostics;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Board;
using Zorblat.Game.Scenes.Templates;
using static Zorblat.Game.Tests.Board.BoardFixture;

namespace Zorblat.Game.Tests.Board;

public class CardTests
{
    private const float Frame = 0.02f;

    /// <summary>
    /// Stands on a pile's object and counts the calls that a card makes through IPileCounter when
    /// it is dropped there or picked up.
    /// </summary>
    private sealed class PileCounter : Component, IPileCounter
    {
        public int Picked, Counted, Refreshed;
        public void OnObjectPicked() => Picked++;
        public void CalculatePoints() => Counted++;
        public void RefreshCount() => Refreshed++;
    }

    private static Card DealCard(BoardFixture board, string id, Vector2 at)
    {
        using var _ = board.Host.Enter();
        // Templates are registered on the first deal only, so one board can deal several cards.
        if (!board.Host.Device.Templates.Has(BoardTemplates.CardName)) BoardTemplates.Register(board.Host.Device.Templates);
        var o = board.Host.Device.Templates.Instantiate(BoardTemplates.CardName, board.Root)!;
        o.Transform.Position = new Vector3(at, 0);
        var settings = o.GetComponent<ObjectSettings>()!;
        settings.Id = id;
        // Without this entry the registry would not know the card, and drops could not be recorded
        // for it.
        board.DDM.AllObjects.Add(settings);
        var card = o.GetComponent<Card>()!;
        card.SetPhrases("Tie Tanic", "Titanic", "A ship", "Movies");
        card.SetDeck("Silver Screen", Color.Red, null);
        return card;
    }

    private static ObjectSettings Settings(Card card) => card.Owner.GetComponent<ObjectSettings>()!;

    [Fact]
    public void A_forward_flip_turns_to_80_degrees_swaps_the_faces_and_turns_back()
    {
        using var board = new BoardFixture();
        var card = DealCard(board, "ShowPile1", new Vector2(640, 360));
        board.Start();

        // Direction 1 turns the card 80° out, swaps the faces there and turns it 80° back, at a
        // rate of 180° per second.
        using (board.Host.Enter()) card.FlipTheCard(1, 1, 180);
        var running = card.flipStep;
        board.Host.Advance(0.3f, Frame);
        Assert.True(card.isFlipping);
        Assert.True(card.front!.ActiveSelf); // about 56°: not yet swapped
        Assert.False(card.back!.ActiveSelf);
        using (board.Host.Enter()) card.FlipTheCard(1, 1, 180);
        // The same step object shows that the running animation was neither restarted nor
        // replaced.
        Assert.Same(running, card.flipStep); // a second flip is ignored

        float elapsed = 0.3f;
        // The limit of 2 seconds ends the loop if the flip never finishes; the range check below
        // then fails instead of the test hanging.
        while (card.isFlipping && elapsed < 2)
        {
            board.Host.Step(Frame);
            elapsed += Frame;
        }

        Assert.InRange(elapsed, 0.85f, 0.96f); // about 2 × 80 / 180 of the duration
        Assert.False(card.front.ActiveSelf);
        Assert.True(card.back.ActiveSelf);
        // The dot product is the cosine of half the angle between the rotations, so 0.9999 accepts
        // a remaining turn of about 1.6° at most.
        Assert.True(Quaternion.Dot(Quaternion.Identity, card.Transform.LocalRotation) > 0.9999f);
        Assert.True(board.Host.Capture.Contains(LogLevel.Info, "Done Flipping"));
    }

    [Fact]
    public void A_backward_flip_swaps_the_faces_on_its_first_frame_and_ends_at_once()
    {
        using var board = new BoardFixture();
        var card = DealCard(board, "ShowPile1", new Vector2(640, 360));
        board.Start();

        using (board.Host.Enter()) card.FlipTheCard(0.3f, -1, 180);
        // No frame has been stepped since the call: starting the flip already runs its first part,
        // and with direction -1 that part swaps the faces.
        Assert.True(card.back!.ActiveSelf);
        Assert.False(card.front!.ActiveSelf);
        board.Host.Step(Frame);
        board.Host.Step(Frame);

        Assert.False(card.isFlipping);
        Assert.True(card.back.ActiveSelf);
        Assert.True(Quaternion.Dot(Quaternion.Identity, card.Transform.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void A_backward_flip_shows_the_other_face_however_uneven_the_frames()
    {
        using var board = new BoardFixture();
        var card = DealCard(board, "ShowPile1", new Vector2(640, 360));
        board.Start();
        // Sets a long frame time for the moment the flip starts. At 180° per second 0.05 s is
        // worth 9°, while the 0.004 s frame that follows is worth only 0.72°, so the turn back is
        // much smaller than the turn out. The faces must still swap once and the flip must still
        // end.
        board.Host.Step(0.05f);
        using (board.Host.Enter()) card.FlipTheCard(1, -1, 180);
        foreach (var dt in new[] { 0.004f, 0.003f, 0.006f, 0.05f, 0.05f }) board.Host.Step(dt);
        Assert.False(card.isFlipping);
        Assert.Equal((false, true), (card.front!.ActiveSelf, card.back!.ActiveSelf));
    }

    /// <summary>
    /// The back's state alone decides the result: the front takes the state the back had, and the
    /// back takes the opposite. With both faces shown, for example, the front stays and the back is
    /// hidden, so exactly one face is visible afterwards even from an inconsistent start.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, true, false)]
    [InlineData(false, false, false, true)]
    public void The_face_swap_of_a_flip_works_from_each_face_state(bool frontShown, bool backShown, bool frontAfter, bool backAfter)
    {
        using var board = new BoardFixture();
        var card = DealCard(board, "c", new Vector2(640, 360));
        board.Start();
        using (board.Host.Enter())
        {
            card.front!.SetActive(frontShown);
            card.back!.SetActive(backShown);
            card.FlipTheCard(0.3f, -1, 180); // swaps once, on its first frame
        }
        board.Host.Advance(0.1f, Frame);
        Assert.False(card.isFlipping);
        Assert.Equal((frontAfter, backAfter), (card.front.ActiveSelf, card.back.ActiveSelf));
    }

    [Fact]
    public void Dropped_on_a_pile_by_the_pointer_the_card_records_the_pile_recounts_it_hides_the_clue_and_shows_its_back()
    {
        using var board = new BoardFixture();
        // The pile covers x 175 to 425 and y 255 to 585, so the card at (640, 360) starts off it
        // and the later release at (1000, 600) misses it too.
        var pile = board.Panel("teamA", new Vector2(300, 420), ObjectReplace.MultiObjectMode, new Vector2(250, 330));
        PileCounter counter;
        using (board.Host.Enter()) counter = pile.Owner.AddComponent<PileCounter>();
        var card = DealCard(board, "ShowPile5", new Vector2(640, 360));
        board.Start();
        // The clue is shown first so that the drop has something to hide.
        using (board.Host.Enter()) card.ShowTheFrontClue("A ship");
        Assert.True(card.frontClue!.ActiveSelf);
        Assert.Equal("A ship", card.frontClueText!.Content);

        board.Host.Drag(new Vector2(640, 360), At(pile));
        board.Host.Step(Frame);

        Assert.Equal("teamA", card.nowBelongsTo);
        Assert.Equal(1, counter.Counted);
        Assert.False(card.frontClue.ActiveSelf);
        Assert.True(card.back!.ActiveSelf);

        board.Host.Drag(At(pile), new Vector2(1000, 600)); // lifted off the pile, then back
        Assert.Equal(1, counter.Picked);
        // The pick-up logs the pile the card was on, and the release over nothing logs the failed
        // drop.
        Assert.True(board.Host.Capture.Contains(LogLevel.Info, "BELNGS TO: teamA"));
        Assert.True(board.Host.Capture.Contains(LogLevel.Info, "DropFailed"));
    }

    [Fact]
    public void DroppedOff_on_no_panel_records_nothing_but_hides_the_clue_and_turns_the_card()
    {
        using var board = new BoardFixture();
        var card = DealCard(board, "ShowPile5", new Vector2(640, 360));
        board.Start();
        using (board.Host.Enter())
        {
            // A stale owner is set by hand, so the empty value checked below proves that
            // DroppedOff overwrites it and does not merely leave it alone.
            card.nowBelongsTo = "teamB";
            card.ShowTheFrontClue("clue");
            card.DroppedOff();
        }
        Assert.Equal("", card.nowBelongsTo);
        Assert.False(card.frontClue!.ActiveSelf);
        Assert.True(card.back!.ActiveSelf);
    }

    [Fact]
    public void On_a_device_that_does_not_own_the_match_the_card_cannot_be_dragged()
    {
        using var board = new BoardFixture();
        var card = DealCard(board, "ShowPile5", new Vector2(640, 360));
        // Ownership is set before the first frame; by the end the card's ObjectEvents is disabled,
        // which is what keeps the pointer from lifting it.
        using (board.Host.Enter()) Card.OwnsMatchObject = () => false;
        board.Start();

        board.Host.Drag(new Vector2(640, 360), new Vector2(300, 300));

        Near(new Vector2(640, 360), At(Settings(card)));
        Assert.False(card.Owner.GetComponent<ObjectEvents>()!.Enabled);
    }

    [Fact]
    public void A_discarded_card_flies_to_the_throw_off_point_in_one_second()
    {
        using var board = new BoardFixture();
        var card = DealCard(board, "ShowPile5", new Vector2(640, 360));
        // The fixture has no MoveObject, so the test adds the one that carries the flight.
        using (board.Host.Enter()) new SceneObject("MoveObject").AddComponent<MoveObject>();
        board.Start();

        using (board.Host.Enter()) card.DiscardTheCard();
        board.Host.Advance(0.5f, Frame);
        // The card started at y 360, so a value of at most 359 proves that it is already on its
        // way down.
        Assert.InRange(card.Transform.Position.Y, -1000f, 359f);
        board.Host.Advance(0.5f, Frame);

        Assert.Equal(CardView.DiscardPoint, card.Transform.Position);
    }

    /// <summary>
    /// The flight must not depend on the scene holding a MoveObject: its absence gives a warning,
    /// and the card still reaches the same point. The time is 1.05 s here, a little over the one
    /// second of the normal flight.
    /// </summary>
    [Fact]
    public void Without_a_MoveObject_a_discarded_card_still_flies_off()
    {
        using var board = new BoardFixture();
        var card = DealCard(board, "ShowPile5", new Vector2(640, 360));
        board.Start();
        using (board.Host.Enter()) card.DiscardTheCard();
        board.Host.Advance(1.05f, Frame);
        Assert.Equal(CardView.DiscardPoint, card.Transform.Position);
        Assert.True(board.Host.Capture.Contains(LogLevel.Warning, "No MoveObject"));
    }

    [Fact]
    public void The_single_player_card_shows_its_texts_and_does_not_turn()
    {
        using var board = new BoardFixture();
        CardSP card;
        using (board.Host.Enter())
        {
            BoardTemplates.Register(board.Host.Device.Templates);
            card = board.Host.Device.Templates.Instantiate(BoardTemplates.CardSPName, board.Root)!.GetComponent<CardSP>()!;
            card.SetPhrases("Hoo Dunn It", "Who done it", "Detectives ask it", "Mystery");
            card.SetDeck("Whodunnit", Color.Blue, null);
        }
        // This variant has no ObjectSettings, so it is not a piece the registry could drag, and it
        // is not added to AllObjects.
        Assert.Null(card.Owner.GetComponent<ObjectSettings>());
        board.Start();

        // The same call that turns a normal card must leave this one unturned, with its front
        // showing and no flip running.
        using (board.Host.Enter()) card.FlipTheCard(1, 1, 180);
        board.Host.Advance(1, Frame);

        Assert.True(card.front!.ActiveSelf);
        Assert.False(card.back!.ActiveSelf || card.isFlipping);
        Assert.Equal(Quaternion.Identity, card.Transform.LocalRotation);
        Assert.Equal(("Hoo Dunn It", "Who done it", "Whodunnit"), (card.frontText!.Content, card.answerText!.Content, card.packName!.Content));
        // The deck colour reaches both the pack name and the line image.
        Assert.Equal((Color.Blue, Color.Blue), (card.packName.Color, card.lineImage!.Color));
    }
}
