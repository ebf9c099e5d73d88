using Zorblat.Engine.Input;
using Zorblat.Engine.Scenes;
using Zorblat.Game.Feedback;

namespace Zorblat.Game.Solo;

/// <summary>Escape offers to leave the round (the clock stops while the player decides); Escape again, or Keep Playing, goes back to it.</summary>
public sealed class LeaveRoundOnEscape : Component
{
    public const string TITLE = "Leave this round?";
    public const string MESSAGE = "Your streak in this round ends here. The decks you picked stay picked.";

    public GameControllerSP? gameController;
    /// <summary>Build index of the scene the player leaves to.</summary>
    public int menuSceneIndex;

    protected override void Update()
    {
        if (!Device.Input.GetKeyDown(Key.Escape)) return;
        if (MessageBox.isActive)
        {
            // Escape closes the dialog on top, whichever it is; for this one that means playing on.
            MessageBox.Dismiss();
            return;
        }
        Ask();
    }

    private void Ask()
    {
        bool wasRunning = gameController?.timerIsRunning ?? false;
        if (gameController != null) gameController.timerIsRunning = false;
        MessageBox.ShowOKCancel(TITLE, MESSAGE, MessageBox.Type.WARNING, result =>
        {
            if (result == MessageBox.Result.OK) Device.Scenes.LoadScene(menuSceneIndex);
            else if (gameController != null) gameController.timerIsRunning = wasRunning;
        }, "Leave Round", "Keep Playing");
    }
}
