using System.Globalization;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Solo;

public sealed partial class GameControllerSP
{
    /// <summary>Offer kinds that refill a power-up; each is also the name of its video placement.</summary>
    public static readonly IReadOnlyList<string> REFILL_KINDS = ["skip", "clue", "time"];

    /// <summary>Kind of the game-over panel.</summary>
    public const string GAME_OVER = "go";

    /// <summary>Ends the game when the clock runs out: the answer is shown and play again or leave is offered.</summary>
    public void OnGameOver()
    {
        analytics?.CustomEvent("gameOver", new Dictionary<string, object> { ["streak"] = currentStreak, ["last_card_id"] = cardID });
        gameOverSound?.Play();
        ShowInfoPanel("Time is Up! Game Over",
            "The answer was: <b>" + RichText.Escape(odgovor) + "</b>\n\nWould you like to play again?", GAME_OVER);
        currentStreak = 0;
        clueUsed = false;
    }

    /// <summary>Plays on with the cards still left, from a streak of 0.</summary>
    public void ReplayTheGame()
    {
        ResetCountDownSound();
        currentStreakText.Content = currentStreak.ToString(CultureInfo.InvariantCulture);
        longestStreakText.Content = Streak().ToString(CultureInfo.InvariantCulture);
        AnimateAndDestroy();
        DealCard();
        UpdatePowerUpCounts();
    }

    /// <summary>Leaves the puzzle for the start scene.</summary>
    public void ExitGame()
    {
        Device.Log.Info("User wants to exit the single player game");
        cancelButton?.OnClick.RemoveAllListeners();
        adButton?.OnClick.RemoveAllListeners();
        Device.Scenes.LoadScene(0);
    }

    /// <summary>Stops the clock and opens the popup: a refill offer ("skip", "clue", "time") or game over ("go").</summary>
    public void ShowInfoPanel(string title, string description, string kind)
    {
        timerIsRunning = false;
        var panel = Device.Templates.Instantiate(infoPanelPrefab, canvas)?.GetComponent<InfoPanelSP>();
        if (panel == null)
        {
            Device.Log.Error($"The panel template '{infoPanelPrefab}' is missing or has no InfoPanelSP.");
            return;
        }
        panel.title.Content = title;
        panel.description.Content = description;
        adButton = panel.confirm;
        cancelButton = panel.cancel;
        SetLabel(cancelButton, "Cancel");
        if (REFILL_KINDS.Contains(kind))
        {
            adButton.Interactable = adService?.IsInitialized ?? false;
            cancelButton.OnClick.AddListener(OnDeclineAdButton);
            adButton.OnClick.AddListener(() => ShowAd(kind));
        }
        else if (kind == GAME_OVER)
        {
            adButton.Interactable = true;
            adButton.OnClick.AddListener(ReplayTheGame);
            cancelButton.OnClick.AddListener(ExitGame);
            SetLabel(cancelButton, "Exit");
        }
    }

    private static void SetLabel(Button button, string label)
    {
        if (button.Owner.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.Content = label;
    }
}
