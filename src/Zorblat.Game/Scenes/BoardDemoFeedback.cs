using Zorblat.Engine.Scenes;
using Zorblat.Game.Feedback;

namespace Zorblat.Game.Scenes;

/// <summary>Shows a toast and a dialog over the board demo, so one screen shows every kind of feedback.</summary>
public sealed class BoardDemoFeedback : Component
{
    protected override void Start()
    {
        Toast.Show(this, "Team A scores a point!", 30, Toast.Type.MESSAGE, Toast.Gravity.TOP);
        MessageBox.ShowYesNo("Skip this card?", "You can skip one card each round. Skipped cards go back into the deck.",
            MessageBox.Type.MESSAGE, _ => { });
    }
}
