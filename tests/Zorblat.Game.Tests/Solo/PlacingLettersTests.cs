/*
 * Checks how letters move between the scrambled tiles and the answer cells by click, tap, typing
 * and Backspace. Each test starts a SoloGame with a known answer, moves letters and reads the
 * board back as text. Filling the last cell triggers the answer check, which either deals the next
 * card or plays the "incorrect" sound. Sounds and log lines show which of the two happened.
 */
using Zorblat.Engine.Diagnostics;
using Zorblat.Engine.Input;
using Zorblat.Game.Feedback;
using Zorblat.Game.Solo;

namespace Zorblat.Game.Tests.Solo;

public class PlacingLettersTests
{
    [Fact]
    public void Clicking_the_letters_in_order_solves_a_mixed_case_answer()
    {
        using var game = SoloGame.Start("Ice cream!", "Next card");
        game.ClickLetters("ICECREA");
        // Seven clicks leave one gap, since the space and "!" were filled from the start.
        Assert.Equal("ICE CREA_!", game.AnswerText);
        game.ClickLetters("M");

        Assert.True(game.Host.Capture.Contains(LogLevel.Info, "CORRECT ANSWER! Move to next"));
        Assert.Equal(1, game.Played("completion"));
        Assert.Equal(1, game.Controller.currentStreak);
        Assert.Equal("Next card", game.Controller.odgovor);
        // The board now belongs to "Next card": eight empty slots once the spaces are dropped.
        Assert.Equal("________", game.AnswerText.Replace(" ", ""));
    }

    [Fact]
    public void A_full_wrong_answer_shakes_and_sounds_and_keeps_the_letters()
    {
        using var game = SoloGame.Start("TAB");
        // An anagram of the answer, so the needed tiles surely exist and only the order is wrong.
        game.ClickLetters("BAT");

        Assert.Equal("BAT", game.AnswerText);
        Assert.Equal(1, game.Played("incorrect"));
        Assert.True(game.Host.Capture.Contains(LogLevel.Info, "Incorrect answer"));
        Assert.True(game.Slots.answerContainer.GetComponent<ObjectShake>()!.IsShaking);
        Assert.Equal(0, game.Controller.currentStreak);
    }

    [Fact]
    public void Three_placements_and_one_return_leave_the_pitch_at_one()
    {
        using var game = SoloGame.Start("DOGS");
        game.ClickLetters("DOG");
        game.ClickOn(game.Cells[1].Owner);

        Assert.Equal(1.0f, game.Slots.letterSound!.Pitch, 3);
        var pitches = game.Host.Audio.Played.Where(p => p.Clip == "letter").Select(p => MathF.Round(p.Pitch, 2));
        // Each placement raises the pitch by 0.1 from 0.9, and the return lowers it from 1.1 to
        // 1.0 before its sound plays. Rounding hides float drift.
        Assert.Equal([0.9f, 1.0f, 1.1f, 1.0f], pitches);
        Assert.Equal("D_G_", game.AnswerText);
        Assert.Contains("O", game.ScrambledText);
    }

    [Fact]
    public void A_returned_letter_goes_back_to_its_own_tile_and_the_next_one_fills_the_gap()
    {
        using var game = SoloGame.Start("DOGS");
        game.ClickLetters("DOG");
        // A filled cell's position is the index of the tile its letter came from.
        int oTile = game.Cells[1].position;
        game.ClickOn(game.Cells[1].Owner);
        Assert.Equal("O", game.Tiles[oTile].letter.Content);
        Assert.True(game.Tiles[oTile].Background.Enabled);

        game.ClickLetters("S");
        // S takes the first empty cell, the gap at index 1, not the one at the end.
        Assert.Equal("DSG_", game.AnswerText);
    }

    [Fact]
    public void Tapping_a_used_tile_or_with_every_slot_filled_places_nothing_but_checks_again()
    {
        using var game = SoloGame.Start("TAB");
        game.ClickLetters("BAT");
        Assert.Equal(1, game.Played("incorrect"));
        using (game.Host.Enter())
        {
            // A used tile is known by its empty letter and hidden background.
            var used = game.Tiles.First(t => t.letter.Content == "" && !t.Background.Enabled);
            used.Tap();
            // A tap that moves nothing still runs the answer check, so "incorrect" sounds again
            // while the "letter" count stays at three.
            Assert.Equal(2, game.Played("incorrect"));

            var spare = game.Tiles.First(t => t.letter.Content != "");
            var letter = spare.letter.Content;
            spare.Tap();
            Assert.Equal(3, game.Played("incorrect"));
            Assert.Equal(letter, spare.letter.Content);
            Assert.Equal("BAT", game.AnswerText);
            Assert.Equal(3, game.Played("letter"));
        }
    }

    [Fact]
    public void Typing_solves_a_card_and_backspace_takes_back_the_last_placed_letter()
    {
        using var game = SoloGame.Start("Ice cream", "Next card");
        // The 7 is ignored; only the two letters reach cells.
        game.Host.Type("ic7");
        Assert.Equal("IC_ _____", game.AnswerText);

        game.ClickOn(game.Cells[0].Owner);
        game.Host.Type("i");
        game.Host.TapKey(Key.Backspace);
        Assert.Equal("_C_ _____", game.AnswerText);
        Assert.Equal(0.9f, game.Slots.letterSound!.Pitch, 3);

        game.Host.Type("iecream");
        Assert.Equal(1, game.Controller.currentStreak);
        Assert.Equal("Next card", game.Controller.odgovor);
    }

    [Fact]
    public void Typing_is_ignored_while_a_panel_is_open()
    {
        using var game = SoloGame.Start(TestContent.With(("CAT", 0), ("DOG", 0)), store: s => s.SetInt(GameControllerSP.SKIPS, 0));
        // With no skips in stock this opens the refill panel instead of dealing, so CAT stays on
        // the board.
        using (game.Host.Enter()) game.Controller.DealCardOnSkipOrGuess(true);
        game.Host.Type("cat");
        Assert.Equal("___", game.AnswerText);
    }
}
