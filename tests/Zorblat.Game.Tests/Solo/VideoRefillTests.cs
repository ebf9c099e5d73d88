/*
 * Checks the offer to refill a power-up by watching a video, from the panel through the player to
 * the controller. Most tests begin with OfferClues, which leaves the clock stopped and the panel
 * open, then accept or decline. Only a video watched to its end adds to the stock, but the clock
 * resumes on the same card whatever the outcome. The last two tests use a separate
 * HouseVideoService to check what it refuses and whom it tells.
 */
using Zorblat.Engine.Diagnostics;
using Zorblat.Game.Platform.Ads;
using Zorblat.Game.Solo;

namespace Zorblat.Game.Tests.Solo;

public class VideoRefillTests
{
    /// <summary>
    /// Empties the clue stock and presses the real clue button, so the button's wiring is tested
    /// too. The caller owns the returned game and must dispose it.
    /// </summary>
    private static SoloGame OfferClues()
    {
        var game = SoloGame.Start(TestContent.With(("CAT", 0), ("DOG", 0)), store: s => s.SetInt(GameControllerSP.CLUES, 0));
        game.ClickOn(game.Host.Device.Scenes.Find("ClueButton")!);
        Assert.NotNull(game.Panel);
        return game;
    }

    [Fact]
    public void Watching_to_the_end_refills_one_clue_and_the_clock_runs_on_the_same_card()
    {
        using var game = OfferClues();
        var answer = game.Controller.odgovor;
        game.ClickOn(game.Panel!.confirm.Owner);
        Assert.Null(game.Panel);
        Assert.NotNull(game.Video);
        // Accepting closes the panel but does not restart the clock; that waits for the video to
        // end.
        Assert.False(game.Controller.timerIsRunning);
        Assert.True(game.Host.Capture.Contains(LogLevel.Info, "Video started: clue"));

        // Long enough to play the video to its end, which closes it without a click.
        game.Host.Advance(5.1f);
        Assert.Null(game.Video);
        // The stock goes from 0 to 1. Stored would give 3 for a missing key, so the 1 was really
        // written.
        Assert.Equal(1, game.Stored(GameControllerSP.CLUES));
        Assert.Equal("x1", game.Controller.cluesCountText.Content);
        Assert.Equal(1, game.Played("refilled"));
        Assert.True(game.Controller.timerIsRunning);
        Assert.Equal(answer, game.Controller.odgovor);
        Assert.True(game.Host.Capture.Contains(LogLevel.Info, "FINISHED WATCHING placementID: clue"));
    }

    [Fact]
    public void Closing_the_video_early_grants_nothing_and_resumes_the_clock()
    {
        using var game = OfferClues();
        game.ClickOn(game.Panel!.confirm.Owner);
        // One second is well short of the end, so the close button counts as a skip and the stock
        // stays at 0.
        game.Host.Advance(1f);
        game.ClickOn(game.Video!.CloseButton.Owner);

        Assert.Null(game.Video);
        Assert.Equal(0, game.Stored(GameControllerSP.CLUES));
        Assert.True(game.Controller.timerIsRunning);
        Assert.True(game.Host.Capture.Contains(LogLevel.Info, "Video finished: Skipped clue"));
    }

    [Fact]
    public void A_video_that_breaks_off_reports_unknown_grants_nothing_and_resumes_the_clock()
    {
        using var game = OfferClues();
        game.ClickOn(game.Panel!.confirm.Owner);
        // Destroys the player without an outcome. The frame after it lets the break be noticed and
        // reported, so the round does not stay stopped.
        game.Video!.Owner.Destroy();
        game.Host.Step();

        Assert.Equal(0, game.Stored(GameControllerSP.CLUES));
        Assert.True(game.Host.Capture.Contains(LogLevel.Warning, "The ad did not finish due to an error."));
        Assert.True(game.Controller.timerIsRunning);
    }

    [Fact]
    public void Declining_resumes_the_clock_from_where_the_offer_stopped_it()
    {
        using var game = OfferClues();
        float stopped = game.Controller.timePerRound;
        game.Host.Advance(3f);
        // Three seconds pass while the offer is open and none of them come off the clock.
        Assert.Equal(stopped, game.Controller.timePerRound);
        game.ClickOn(game.Panel!.cancel.Owner);

        Assert.Null(game.Panel);
        Assert.True(game.Controller.timerIsRunning);
        // The click itself runs frames after the clock resumes, so up to a tenth of a second may
        // be gone.
        Assert.InRange(stopped - game.Controller.timePerRound, 0f, 0.1f);
    }

    [Fact]
    public void Without_a_started_service_the_offer_cannot_be_accepted()
    {
        using var game = SoloGame.Start(TestContent.With(("CAT", 0)), store: s => s.SetInt(GameControllerSP.SKIPS, 0));
        using (game.Host.Enter())
        {
            // This service is never initialized. It must replace the controller's own before the
            // offer opens, as the panel's confirm button depends on it.
            var idle = new HouseVideoService(game.Host.Device);
            game.Controller.adService = idle;
            game.Controller.DealCardOnSkipOrGuess(true);
            Assert.False(game.Panel!.confirm.Interactable);
            // Calls the service directly, since the button is disabled. The refusal reaches the
            // controller as a callback and ends up as a logged warning.
            idle.Show("skip", game.Controller);
        }
        game.Host.Step();
        Assert.True(game.Host.Capture.Contains(LogLevel.Warning, "Show Failed: [NotInitialized:skip]"));
    }

    [Fact]
    public void The_service_refuses_an_empty_app_id_and_unknown_placements()
    {
        using var game = SoloGame.Start("CAT");
        var listener = new Listener();
        using (game.Host.Enter())
        {
            var service = new HouseVideoService(game.Host.Device);
            // The empty id is refused first, and the same service can still start afterwards with
            // a valid one.
            service.Initialize("", false, listener);
            game.Host.Step();
            service.Initialize("app", true, listener);
            game.Host.Step();
            // "bonus" fails because the placement is unknown, while "skip" is known but was not
            // loaded, so it is reported as not ready.
            service.Load("bonus", listener);
            service.Show("skip", listener);
            game.Host.Step();
        }
        Assert.Equal(["failed InvalidArgument", "ready", "load failed bonus UnknownPlacement", "show failed skip NotReady"], listener.Heard);
    }

    /// <summary>
    /// Implements both listener interfaces and writes to one list, so start, load and show
    /// callbacks can be checked in a single order.
    /// </summary>
    private sealed class Listener : IRewardedVideoStartListener, IRewardedVideoListener
    {
        public List<string> Heard { get; } = [];
        public void OnVideoServiceReady() => Heard.Add("ready");
        public void OnVideoServiceFailed(VideoStartError error, string message) => Heard.Add("failed " + error);
        public void OnVideoLoaded(string placement) => Heard.Add("loaded " + placement);
        public void OnVideoLoadFailed(string placement, VideoLoadError error, string message) => Heard.Add($"load failed {placement} {error}");
        public void OnVideoStarted(string placement) => Heard.Add("started " + placement);
        public void OnVideoClicked(string placement) => Heard.Add("clicked " + placement);
        public void OnVideoShowFailed(string placement, VideoShowError error, string message) => Heard.Add($"show failed {placement} {error}");
        public void OnVideoFinished(string placement, VideoOutcome outcome) => Heard.Add($"finished {placement} {outcome}");
    }
}
