using System.Globalization;

namespace Zorblat.Game.Solo;

public sealed partial class GameControllerSP
{
    /// <summary>Next card: true spends a skip (or offers a refill), false counts a solved card.</summary>
    public void DealCardOnSkipOrGuess(bool isSkip)
    {
        if (isSkip) Skip();
        else Solved();
    }

    private void Solved()
    {
        currentStreak++;
        currentStreakText.Content = currentStreak.ToString(CultureInfo.InvariantCulture);
        if (Streak() < currentStreak)
        {
            Store.SetInt(STREAK, currentStreak);
            Store.Save();
            longestStreakText.Content = currentStreak.ToString(CultureInfo.InvariantCulture);
        }
        analytics?.CustomEvent("completion_stat", new Dictionary<string, object> { ["time_to_solve"] = timePerRound, ["card_id"] = cardID });
        ResetCountDownSound();
        timePerRound = ROUND_SECONDS;
        AnimateAndDestroy();
        DealCard();
    }

    private void Skip()
    {
        if (Stock(SKIPS) <= 0)
        {
            ShowInfoPanel("No Skips Left", "Would you like to watch a short video to earn a free Skip?", "skip");
            return;
        }
        // The event names the card that was skipped, not the one dealt in its place.
        int skipped = cardID;
        powerUsedSound?.Play();
        AnimateAndDestroy();
        DealCard();
        Spend(SKIPS);
        analytics?.CustomEvent("skip_stats", new Dictionary<string, object> { ["card_id"] = skipped });
        ResetCountDownSound();
    }

    /// <summary>Shows the current card's hint on its front; a card's clue is paid for once.</summary>
    public void ShowTheClue()
    {
        if (Stock(CLUES) <= 0)
        {
            ShowInfoPanel("No Clues Left", "Would you like to watch a short video to earn a free Clue?", "clue");
            return;
        }
        if (clueUsed) return;
        Spend(CLUES);
        mycard?.ShowTheFrontClue(clue);
        clueUsed = true;
        powerUsedSound?.Play();
    }

    /// <summary>Adds 60 seconds to the clock and stops the final-seconds ticking.</summary>
    public void AddExtraTime()
    {
        if (Stock(TIMES) <= 0)
        {
            ShowInfoPanel("No Extra Time Left", "Would you like to watch a short video to earn a free Extra Time?", "time");
            return;
        }
        Spend(TIMES);
        timePerRound += ROUND_SECONDS;
        ResetCountDownSound();
        powerUsedSound?.Play();
    }

    /// <summary>Saves the store and shows the three stocks as "x" and the number.</summary>
    public void UpdatePowerUpCounts()
    {
        Store.Save();
        skipsCountText.Content = "x" + Stock(SKIPS).ToString(CultureInfo.InvariantCulture);
        cluesCountText.Content = "x" + Stock(CLUES).ToString(CultureInfo.InvariantCulture);
        ETCountText.Content = "x" + Stock(TIMES).ToString(CultureInfo.InvariantCulture);
    }

    private void Spend(string key) => Add(key, -1);

    private void Add(string key, int change)
    {
        Store.SetInt(key, Math.Clamp(Stock(key) + change, 0, MAX_POWER_UPS));
        UpdatePowerUpCounts();
    }

    /// <summary>A stock as the game could have written it: an edited or damaged store is read back within 0 and <see cref="MAX_POWER_UPS"/>.</summary>
    private int Stock(string key) => Math.Clamp(Store.GetInt(key, DEFAULT_POWER_UPS), 0, MAX_POWER_UPS);

    private int Streak() => Math.Max(0, Store.GetInt(STREAK, 0));
}
