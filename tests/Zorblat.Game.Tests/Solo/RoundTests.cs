/*
 * Checks the rules of a single-player round: the clock, the power-up stocks, the streaks, the deal
 * and the end of the game. Each test starts a SoloGame with a small catalogue and, where needed,
 * preset store values. Time passes only as the test advances the host, so clock readings can be
 * worked out from the 60 seconds a round starts with. Results are read from the controller's
 * labels, the info panel, the store and the list of played sounds.
 */
using Zorblat.Engine.Diagnostics;
using Zorblat.Game.Board;
using Zorblat.Game.Solo;
using Zorblat.Game.Tests.Content;

namespace Zorblat.Game.Tests.Solo;

public class RoundTests
{
    [Fact]
    public void The_clock_reads_minutes_and_seconds_and_extra_time_adds_a_minute()
    {
        using var game = SoloGame.Start("CAT");
        // The frames run by Start have already used part of a second, and the clock drops
        // fractions, so 60 seconds read as 00:59.
        Assert.Equal("00:59", game.Controller.clockText.Content);
        Assert.Equal("01:00", GameControllerSP.FormatClock(60));
        using (game.Host.Enter()) game.Controller.AddExtraTime();
        game.Host.Step();
        Assert.Equal("01:59", game.Controller.clockText.Content);
        // The starting stock of three has gone down by one.
        Assert.Equal(2, game.Stored(GameControllerSP.TIMES));
        Assert.Equal(1, game.Played("powerused"));
    }

    [Fact]
    public void Stocks_out_of_range_or_of_the_wrong_type_read_as_what_the_game_could_have_written()
    {
        using var game = SoloGame.Start(TestCatalogue.With(("CAT", 0)), store: s =>
        {
            // A negative stock reads as 0, a huge one is capped at 99, text falls back to the
            // starting 3, and a negative streak reads as 0.
            s.SetInt(GameControllerSP.CLUES, -7);
            s.SetFloat(GameControllerSP.TIMES, 1e9f);
            s.SetString(GameControllerSP.SKIPS, "lots");
            s.SetInt(GameControllerSP.STREAK, -3);
        });
        Assert.Equal(("x0", "x99", "x3", "0"),
            (game.Controller.cluesCountText.Content, game.Controller.ETCountText.Content, game.Controller.skipsCountText.Content,
             game.Controller.longestStreakText.Content));
        using (game.Host.Enter()) game.Controller.AddExtraTime();
        // Spending works from the capped value and stores it: 99 - 1 = 98.
        Assert.Equal(98, game.Stored(GameControllerSP.TIMES));
    }

    [Fact]
    public void The_final_seconds_tick_once_a_second_and_extra_time_stops_them_until_six_seconds_again()
    {
        using var game = SoloGame.Start("CAT");
        // Leaves about 6.1 seconds, just above the point where ticking starts.
        game.Host.Advance(53.9f, 0.1f);
        Assert.Equal(0, game.Played("tick"));
        // About 5.9 seconds are left; passing six gives the first tick.
        game.Host.Advance(0.2f, 0.1f);
        Assert.Equal(1, game.Played("tick"));
        // About 3.85 seconds are left; passing five and four adds two ticks.
        game.Host.Advance(2.05f, 0.1f);
        Assert.Equal(3, game.Played("tick"));

        // The clock goes back to about 63.85, and ten seconds later it is still far above six, so
        // the count stays at three.
        using (game.Host.Enter()) game.Controller.AddExtraTime();
        game.Host.Advance(10f, 0.1f);
        Assert.Equal(3, game.Played("tick"));
        game.Host.Advance(53f, 0.1f);
        Assert.InRange(game.Controller.timePerRound, 0.5f, 1f);
        int ticks = game.Played("tick");
        // Counting down from six again to about 0.85 gives five or six ticks, as float steps may
        // shift one across the edge.
        Assert.InRange(ticks - 3, 5, 6);
        game.Host.Advance(2f, 0.1f);
        // Reaching zero adds no tick.
        Assert.Equal(ticks, game.Played("tick"));
    }

    [Fact]
    public void Running_out_of_time_ends_the_game_showing_the_answer()
    {
        // The angle brackets show that the answer is escaped before it goes into the panel's rich
        // text; otherwise "<cream>" could be read as a tag.
        using var game = SoloGame.Start("Ice <cream>");
        game.Host.Advance(61f, 0.25f);

        Assert.Equal("00:00", game.Controller.clockText.Content);
        Assert.False(game.Controller.timerIsRunning);
        Assert.Equal(1, game.Played("gameover"));
        var panel = game.Panel!;
        Assert.Equal("Time is Up! Game Over", panel.title.Content);
        Assert.Equal("The answer was: <b>" + Engine.UI.RichText.Escape("Ice <cream>") + "</b>\n\nWould you like to play again?", panel.description.Content);
        Assert.Equal("Exit", panel.cancel.Owner.GetComponentInChildren<Engine.UI.Text>()!.Content);
    }

    [Fact]
    public void A_new_longest_streak_is_stored_only_when_it_beats_the_old_one()
    {
        // Four cards, so that a next card is still there after the third solve.
        using var game = SoloGame.Start(TestCatalogue.With(("A", 0), ("B", 0), ("C", 0), ("D", 0)), store: s => s.SetInt(GameControllerSP.STREAK, 2));
        Assert.Equal("2", game.Controller.longestStreakText.Content);
        for (int i = 1; i <= 3; i++)
        {
            game.Host.Type(game.Controller.odgovor);
            // The first solve is below the stored 2 and the second only equals it, so the store
            // changes at the third.
            Assert.Equal(i <= 2 ? 2 : 3, game.Stored(GameControllerSP.STREAK, 0));
        }
        Assert.Equal("3", game.Controller.currentStreakText.Content);
        Assert.Equal("3", game.Controller.longestStreakText.Content);
    }

    [Fact]
    public void A_fresh_install_shows_three_of_each_power_up_and_no_longest_streak()
    {
        using var game = SoloGame.Start("CAT");
        Assert.Equal(["x3", "x3", "x3", "0"],
            [game.Controller.skipsCountText.Content, game.Controller.cluesCountText.Content, game.Controller.ETCountText.Content, game.Controller.longestStreakText.Content]);
    }

    [Fact]
    public void A_clue_is_paid_once_per_card_and_an_empty_stock_still_offers_a_refill()
    {
        using var game = SoloGame.Start("CAT");
        using (game.Host.Enter())
        {
            game.Controller.ShowTheClue();
            // The second call on the same card is free: the stock goes from 3 to 2 and the sound
            // plays once.
            game.Controller.ShowTheClue();
            Assert.Equal(2, game.Stored(GameControllerSP.CLUES));
            Assert.Equal(1, game.Played("powerused"));
            var card = game.Controller.mycard!;
            Assert.True(card.frontClue!.ActiveSelf);
            Assert.Equal("hint of CAT", card.frontClueText!.Content);

            // This card's clue is already paid for, yet an empty stock still brings up the offer,
            // so the stock has to be checked first.
            game.Store(GameControllerSP.CLUES, 0);
            game.Controller.ShowTheClue();
        }
        Assert.Equal("No Clues Left", game.Panel!.title.Content);
    }

    [Theory]
    [InlineData(GameControllerSP.SKIPS, "No Skips Left", "Would you like to watch a short video to earn a free Skip?")]
    [InlineData(GameControllerSP.CLUES, "No Clues Left", "Would you like to watch a short video to earn a free Clue?")]
    [InlineData(GameControllerSP.TIMES, "No Extra Time Left", "Would you like to watch a short video to earn a free Extra Time?")]
    public void An_empty_power_up_stops_the_clock_and_offers_a_video(string key, string title, string description)
    {
        // The second card gives a skip somewhere to go, so an unchanged answer shows that it was
        // refused.
        using var game = SoloGame.Start(TestCatalogue.With(("CAT", 0), ("DOG", 0)), store: s => s.SetInt(key, 0));
        var answer = game.Controller.odgovor;
        using (game.Host.Enter())
        {
            if (key == GameControllerSP.SKIPS) game.Controller.DealCardOnSkipOrGuess(true);
            else if (key == GameControllerSP.CLUES) game.Controller.ShowTheClue();
            else game.Controller.AddExtraTime();
        }
        float time = game.Controller.timePerRound;
        game.Host.Advance(1f);

        var panel = game.Panel!;
        Assert.Equal((title, description, "Cancel"), (panel.title.Content, panel.description.Content, panel.cancel.Owner.GetComponentInChildren<Engine.UI.Text>()!.Content));
        Assert.True(panel.confirm.Interactable);
        // Exact equality: not one frame of the second that passed was taken off the clock.
        Assert.Equal(time, game.Controller.timePerRound);
        Assert.Equal(answer, game.Controller.odgovor);
        Assert.Equal(0, game.Stored(key));
    }

    [Fact]
    public void The_deal_never_takes_the_last_card_while_another_remains()
    {
        // The deal is random, so 25 seeds are tried. With two cards, leaving out the last forces
        // FIRST; with three, either of the first two may come.
        for (int seed = 1; seed <= 25; seed++)
        {
            using var two = SoloGame.Start(TestCatalogue.With(("FIRST", 0), ("LAST", 0)), seed: seed);
            Assert.Equal("FIRST", two.Controller.odgovor);
            using var three = SoloGame.Start(TestCatalogue.With(("ONE", 0), ("TWO", 0), ("THREE", 0)), seed: seed);
            Assert.NotEqual("THREE", three.Controller.odgovor);
        }
    }

    [Fact]
    public void The_deck_follows_the_selection_order_and_skips_cards_of_other_or_string_packs()
    {
        var catalogue = TestCatalogue.With(("ZERO", 0), ("TWO", 2), ("FIVE", 5), ("OTHER", 1));
        // Index 2 is FIVE. Its pack becomes the string "5", which no longer matches deck 5
        // although that deck is selected.
        catalogue.Json["cards"]![2]!["pack"] = "5";
        using var game = SoloGame.Start(catalogue, decks: "25");
        // "25" selects decks 2 and 5, which rules out ZERO and OTHER by number and FIVE by type.
        Assert.Equal(["TWO"], game.Controller.filteredCards.Select(c => (string)c!["answer"]!));
        Assert.Equal("TWO", game.Controller.odgovor);
    }

    [Fact]
    public void Play_again_keeps_the_remaining_cards_and_starts_the_streak_from_zero()
    {
        using var game = SoloGame.Start(TestCatalogue.With(("A", 0), ("B", 0), ("C", 0), ("D", 0)));
        game.Host.Type(game.Controller.odgovor);
        Assert.Equal(1, game.Controller.currentStreak);
        game.Host.Advance(61f, 0.25f);
        Assert.Equal(0, game.Controller.currentStreak);
        // Two of the four cards have been dealt; playing again deals a third and leaves one.
        Assert.Equal("2", game.Controller.cardCountText.Content);

        game.ClickOn(game.Panel!.confirm.Owner);
        Assert.Null(game.Panel);
        Assert.True(game.Controller.timerIsRunning);
        Assert.Equal("1", game.Controller.cardCountText.Content);
        Assert.Equal("0", game.Controller.currentStreakText.Content);
        // Game over clears the current streak but not the longest one.
        Assert.Equal("1", game.Controller.longestStreakText.Content);
        Assert.Equal(game.Controller.odgovor.Length, game.Cells.Count);
    }

    [Fact]
    public void Leaving_after_game_over_returns_to_a_start_scene_that_the_card_data_service_is_bound_to()
    {
        using var game = SoloGame.Start("CAT");
        var firstStart = game.StartScene.Data;
        game.Host.Advance(61f, 0.25f);
        game.ClickOn(game.Panel!.cancel.Owner);
        Assert.True(game.Host.Capture.Contains(LogLevel.Info, "User wants to exit the single player game"));
        Assert.Equal(0, game.Host.Device.Scenes.ActiveSceneIndex);

        var cd = TestStartScene.CDOf(game.Host);
        // Returning gives the start scene a new data object, and the card data service must point
        // to that one, not to the first.
        Assert.NotSame(firstStart, game.StartScene.Data);
        Assert.Same(game.StartScene.Data, cd.sceneData);
        Assert.NotNull(cd.jsonNode);
        Assert.Equal("Deck 9", cd.packCollection!.packs[9].title);
    }

    [Fact]
    public void The_dealt_card_is_the_single_player_card_showing_the_catalogue_and_its_deck_and_flies_off_when_solved()
    {
        using var game = SoloGame.Start(TestCatalogue.With(("CAT", 2), ("DOG", 2)), decks: "2");
        // This reference is kept so the old card can be followed after the controller moves on to
        // the next.
        var card = game.Controller.mycard!;
        Assert.IsType<CardSP>(card);
        Assert.Equal(("Z CAT", "CAT", "hint of CAT", "Cat"), (card.frontText!.Content, card.answerText!.Content, card.hintText!.Content, card.categoryName!.Content));
        Assert.Equal("Deck 2", card.packName!.Content);
        Assert.Equal(TestCatalogue.DeckColour, card.packName.Color);
        Assert.Equal(TestCatalogue.DeckColour, card.lineImage!.Color);
        Assert.True(card.front!.ActiveSelf && !card.back!.ActiveSelf && !card.frontClue!.ActiveSelf);

        game.Host.Type("cat");
        Assert.NotSame(card, game.Controller.mycard);
        // After about a second the card has reached the discard point but still exists; a second
        // later it is destroyed.
        game.Host.Advance(1.05f, 0.05f);
        Assert.InRange(System.Numerics.Vector3.Distance(CardView.DiscardPoint, card.Transform.Position), 0f, 0.01f);
        Assert.False(card.Owner.IsDestroyed);
        game.Host.Advance(1f, 0.05f);
        Assert.True(card.Owner.IsDestroyed);
        Assert.False(game.Host.Capture.Contains(LogLevel.Warning, "MoveObject"));
    }

    [Fact]
    public void Running_out_of_cards_leaves_the_clock_running_to_an_ordinary_game_over()
    {
        using var game = SoloGame.Start("CAT");
        // Solving the only card leaves nothing to deal, so the answer area is emptied while the
        // clock runs on.
        game.Host.Type("cat");
        Assert.True(game.Host.Capture.Contains(LogLevel.Warning, "No more cards left"));
        Assert.Empty(game.Cells);
        game.Host.Advance(61f, 0.25f);
        Assert.Equal("Time is Up! Game Over", game.Panel!.title.Content);
    }
}
