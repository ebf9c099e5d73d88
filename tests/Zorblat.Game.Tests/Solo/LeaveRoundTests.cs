/*
 * Checks that Escape pauses a round behind a question and that the player can resume or leave. The
 * helpers enter the host to read the clock and the message box, while the tests press keys and
 * step frames outside it.
 */
using Zorblat.Engine.Input;
using Zorblat.Game.Feedback;
using Zorblat.Game.Solo;

namespace Zorblat.Game.Tests.Solo;

public sealed class LeaveRoundTests
{
    private static float Clock(SoloGame g)
    {
        using (g.Host.Enter()) return g.Controller.timePerRound;
    }

    /// <summary>
    /// The scene index is checked too, so a box left open in another scene does not count.
    /// </summary>
    private static bool Asking(SoloGame g)
    {
        using (g.Host.Enter()) return MessageBox.isActive && g.Host.Device.Scenes.ActiveSceneIndex == Scenes.SoloScene.BUILD_INDEX;
    }

    [Fact]
    public void Escape_stops_the_clock_and_asks_and_escape_again_plays_on()
    {
        using var g = SoloGame.Start("CAT", "DOG");
        // Waits for a running clock first; otherwise a clock that had not started would look like
        // one stopped by Escape.
        Assert.True(g.Host.Until(() => { using (g.Host.Enter()) return g.Controller.timerIsRunning; }, TimeSpan.FromSeconds(10)));
        g.Host.TapKey(Key.Escape);
        g.Host.Step();
        Assert.True(Asking(g));
        float stopped = Clock(g);
        for (int i = 0; i < 10; i++) g.Host.Step();
        Assert.Equal(stopped, Clock(g));

        g.Host.TapKey(Key.Escape);
        g.Host.Step();
        Assert.False(Asking(g));
        for (int i = 0; i < 10; i++) g.Host.Step();
        Assert.True(Clock(g) < stopped);
    }

    [Fact]
    public void Leaving_the_round_opens_the_start_scene()
    {
        using var g = SoloGame.Start("CAT", "DOG");
        g.Host.TapKey(Key.Escape);
        g.Host.Step();
        Assert.True(Asking(g));
        using (g.Host.Enter())
        {
            var leave = MessageBox.messageBoxCanvas!.GetComponentsInChildren<Zorblat.Engine.UI.Button>()
                .Single(b => b.Owner.GetComponentInChildren<Zorblat.Engine.UI.Text>(true)!.Content == "Leave Round");
            leave.OnClick.Invoke();
        }
        // The start scene need not be active straight after the click, so frames are run until it
        // is, for up to ten seconds.
        Assert.True(g.Host.Until(() => { using (g.Host.Enter()) return g.Host.Device.Scenes.ActiveSceneIndex == 0; }, TimeSpan.FromSeconds(10)));
    }
}
