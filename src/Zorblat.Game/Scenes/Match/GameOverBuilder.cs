/*
 * Builds the hidden end-of-match overlay and returns the texts and buttons for GameScene to pass
 * on or wire up. Score, text and countdown start empty, since their values are known only when a
 * match ends.
 */
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Scenes.Start;
using static Zorblat.Game.Scenes.Start.StartKit;

namespace Zorblat.Game.Scenes.Match;

/// <summary>The game-over panel over a dimmed table: the title, the final score, what happens next, Replay and Leave.</summary>
public static class GameOverBuilder
{
    public sealed record Parts(SceneObject Panel, Text Title, Text Score, Text Text, Text Countdown, Button Replay, Button Leave);

    public static Parts Build(SceneObject parent, int order)
    {
        // The caller gets the overlay as Panel, not the inner card, so activating it shows the
        // dimming and the card together.
        var (overlay, card) = Overlay("GameOverPanel", parent, 680, 420, order);
        var title = Label("Title", card, 0, 160, 600, 60, "Game Over", 46, StartPalette.Sun, bold: true);
        title.RichText = false;
        var score = Label("Score", card, 0, 100, 600, 44, "", 30, StartPalette.Text, bold: true);
        score.RichText = false;
        var text = Label("Text", card, 0, 12, 600, 110, "", 19);
        text.RichText = false;
        var countdown = Label("Countdown", card, 0, -64, 600, 28, "", 18, StartPalette.Muted);
        countdown.RichText = false;
        // At 190 wide and 110 off centre, the two buttons leave a gap of 30.
        var replay = Button("ReplayButton", card, -110, -140, 190, 58, "Replay");
        var leave = QuietButton("LeaveButton", card, 110, -140, 190, 58, "Leave");
        overlay.SetActive(false);
        return new Parts(overlay, title, score, text, countdown, replay, leave);
    }
}
