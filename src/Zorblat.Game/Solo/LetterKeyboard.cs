using Zorblat.Engine.Input;
using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Solo;

/// <summary>
/// Typing on the keyboard taps the matching tile; Backspace takes back the last placed letter.
/// Keys are ignored while the clock is stopped (a panel or a video is open).
/// </summary>
public sealed class LetterKeyboard : Component
{
    public AnswerSlotManager slotManager = null!;
    public GameControllerSP? gameController;

    protected override void Update()
    {
        if (gameController is { timerIsRunning: false }) return;
        var input = Device.Input;
        if (input.GetKeyDown(Key.Backspace)) slotManager.ReturnLastLetter();
        if (!input.HasTypedText) return;
        foreach (char c in input.TypedText)
        {
            if (!char.IsLetterOrDigit(c)) continue;
            int round = slotManager.Round;
            slotManager.TypeLetter(c);
            // A solved card deals the next one at once; the rest of this frame's typing was meant for the old card.
            if (slotManager.Round != round || gameController is { timerIsRunning: false }) break;
        }
    }
}
