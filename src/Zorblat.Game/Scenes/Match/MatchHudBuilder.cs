/*
 * Builds the middle column of the match screen straight under the given canvas object, with no
 * overlay of its own. Build places the controls at fixed offsets from the centre and returns the
 * ones that change or can be clicked; GameScene gives them to the controller and attaches the
 * handlers. Captions that stay the same are not returned.
 */
using System.Numerics;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Scenes.Start;
using Zorblat.Game.Scenes.Templates;
using static Zorblat.Game.Scenes.Start.StartKit;

namespace Zorblat.Game.Scenes.Match;

/// <summary>The middle of the table: the clock and who referees on top, the main pile, and the referee's controls below it.</summary>
public static class MatchHudBuilder
{
    public sealed record Parts(
        Button Leave, Button EditTeams, Text Clock, Button Pause, Text PauseLabel, Button Reset, Text Judge, Text Guessing, Text CardsLeft,
        Button Skip, Button Clue, Button Flip, Button EndTurn);

    public static Parts Build(SceneObject parent)
    {
        var leave = QuietButton("LeaveMatchButton", parent, -565, 318, 120, 44, "Leave", 20);
        var editTeams = QuietButton("EditTeamsButton", parent, 565, 318, 120, 44, "Teams", 20);
        var pill = Card("ClockPill", parent, 0, 312, 200, 70, MatchPalette.ClockPill);
        var clock = Label("Clock", pill, 0, 0, 190, 64, "01:00", 50, StartPalette.Text, bold: true);
        clock.RichText = false;
        var pause = QuietButton("PauseButton", parent, -185, 312, 130, 46, "Pause", 20);
        var reset = QuietButton("ResetButton", parent, 185, 312, 130, 46, "Reset", 20);

        // This text shows from the first frame until other code replaces it; the line below stays
        // empty because no team is guessing yet.
        var judge = Label("CurrentJudge", parent, 0, 252, 540, 32, "Waiting for the host to start the first round", 24, StartPalette.Sun, bold: true);
        judge.RichText = false;
        var guessing = Label("CurrentTeamGuessing", parent, 0, 222, 540, 28, "", 20);
        guessing.RichText = false;

        // Place and size come from the template constants, so the bed follows when those change.
        var main = At("MainPile", parent, MatchTemplates.MainPileAt.X, MatchTemplates.MainPileAt.Y, BoardTemplates.PileSize.X, BoardTemplates.PileSize.Y);
        main.AddComponent(new Image { Color = MatchPalette.MainPile, CornerRadius = 24, RaycastTarget = false });
        main.AddComponent(new Outline { EffectColor = new Color(1, 1, 1, 0.18f), EffectDistance = new Vector2(2, 2) });
        Label("Hint", main, 0, 0, 200, 60, "Cards are dealt here", 18, new Color(1, 1, 1, 0.35f)).RichText = false;
        // The number is right-aligned and ends at -4, while its caption is left-aligned and starts
        // at 4, so the pair stays together however many digits there are.
        var left = Label("CardsLeft", parent, -64, 148, 120, 30, "0", 22, StartPalette.Text, bold: true, align: TextAnchor.MiddleRight);
        left.RichText = false;
        Label("CardsLeftLabel", parent, 64, 148, 120, 30, "cards left", 18, StartPalette.Muted, align: TextAnchor.MiddleLeft);

        // Four buttons of 122 at steps of 132 leave gaps of 10 and centre the row on zero.
        var skip = QuietButton("SkipButton", parent, -198, -300, 122, 52, "Skip", 22);
        var clue = QuietButton("ClueButton", parent, -66, -300, 122, 52, "Clue", 22);
        var flip = QuietButton("FlipButton", parent, 66, -300, 122, 52, "Flip", 22);
        var endTurn = Button("EndTurnButton", parent, 198, -300, 122, 52, "End Turn", size: 22);
        return new Parts(leave, editTeams, clock, pause, LabelOf(pause), reset, judge, guessing, left, skip, clue, flip, endTurn);
    }

    /// <summary>
    /// Relies on the button having a child named "Label" with a Text; without it the call throws
    /// while the scene is being built.
    /// </summary>
    private static Text LabelOf(Button button) => button.Owner.FindChild("Label")!.GetComponent<Text>()!;
}
