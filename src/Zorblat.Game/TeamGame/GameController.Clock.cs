using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Zorblat.Engine.Timing;
using Zorblat.Game.Scenes;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Game.TeamGame;

public sealed partial class GameController
{
    public const string TIME_IS_UP_TITLE = "Time is Up!";
    public const string TIME_IS_UP_TEXT = "Click End Turn";
    public const string GAME_OVER_TITLE = "Game Over";
    public const string HOST_GAME_OVER_TEXT = "You are the party leader and you have the power to replay the game. Otherwise, the Game will automatically disconnect when the clock runs down";
    public const string PAUSE_LABEL = "Pause";
    public const string RESUME_LABEL = "Resume";

    private const string EXIT_CALL = "ExitGame";

    private bool gameOver;

    /// <summary>True from game over until a replay.</summary>
    public bool IsGameOver => gameOver;

    private void TickClock()
    {
        if (timerIsRunning)
        {
            if (timeRemaining > 0) timeRemaining -= Device.Time.DeltaTime;
            else
            {
                timeRemaining = 0;
                timerIsRunning = false;
                if (LocalIsOwner && !gameOver) ShowInfoPanel(TIME_IS_UP_TITLE, TIME_IS_UP_TEXT);
            }
        }
        DisplayTime(timeRemaining);
        if (gameOver && gameOverCountdown != null) gameOverCountdown.Content = "Back to the start in " + FormatClock(timeRemaining);
    }

    /// <summary>Shows <paramref name="timeToDisplay"/> seconds as minutes and seconds, "01:00" for 60; never below "00:00".</summary>
    public void DisplayTime(float timeToDisplay)
    {
        if (clockText != null) clockText.Content = FormatClock(timeToDisplay);
    }

    /// <summary>The clock's text for <paramref name="seconds"/>: "{minutes:00}:{seconds:00}", 59.4 as "00:59"; a time below zero reads "00:00".</summary>
    public static string FormatClock(float seconds)
    {
        // The last frame of a round may take the time a little below zero.
        seconds = Math.Max(0, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", (int)Math.Floor(seconds / 60), (int)Math.Floor(seconds % 60));
    }

    /// <summary>The referee puts every clock back to 60 seconds; a reset neither starts nor stops it.</summary>
    public void ResetTimer()
    {
        if (!LocalIsOwner)
        {
            RefereeOnlyWarning();
            return;
        }
        timeRemaining = ROUND_SECONDS;
        CallForAll(nameof(ResetTimerForOthers), RpcTarget.Others);
    }

    public void ResetTimerForOthers() => timeRemaining = ROUND_SECONDS;

    /// <summary>The referee stops or restarts every clock.</summary>
    public void PauseTimer()
    {
        if (LocalIsOwner) CallForAll(nameof(PauseTimerForAll), RpcTarget.All);
        else RefereeOnlyWarning();
    }

    public void PauseTimerForAll()
    {
        timerIsRunning = !timerIsRunning;
        if (pauseButtonText != null) pauseButtonText.Content = timerIsRunning ? PAUSE_LABEL : RESUME_LABEL;
    }

    /// <summary>The host's time, pushed when players come and go.</summary>
    public void UpdateOthersTime(float clockUpdate) => timeRemaining = clockUpdate;

    /// <summary>A team pile reached 15 cards: the panel, and the way out in 60 seconds unless the host replays.</summary>
    public void ShowGameOver()
    {
        timeRemaining = ROUND_SECONDS;
        timerIsRunning = true;
        gameOver = true;
        gameOverPanel?.SetActive(true);
        if (gameOverPanelTitle != null) gameOverPanelTitle.Content = GAME_OVER_TITLE;
        if (gameOverPanelText != null) gameOverPanelText.Content = Client.IsHost ? HOST_GAME_OVER_TEXT : GuestGameOverText(HostName);
        if (gameOverScoreText != null) gameOverScoreText.Content = FinalScore();
        // One final drop recounts its pile more than once; one exit is enough.
        if (!IsCallPending(EXIT_CALL)) CallLater(EXIT_CALL, EXIT_DELAY_SECONDS, ExitGame);
    }

    public static string GuestGameOverText(string host) =>
        "The game has ended, if you wanna play another round, ask " + host + " to click Replay. This window will disappear when " + host
        + " replays the game. Otherwise, the Game will automatically disconnect when the clock runs down";

    public static string NotHostReplayText(string host) =>
        "Only " + host + " can replay the game. Disconnecting when the clock runs down. This window will disappear when " + host + " replays the game.";

    private string HostName => Client.CurrentRoom?.Host?.Nickname ?? "the host";

    private string FinalScore()
    {
        var piles = ddmanager?.AllPanels ?? [];
        int Score(int i) => i < piles.Count && piles[i].Owner.GetComponent<Slot>() is { } s ? s.amountOfCards : 0;
        return $"Team A {Score(0)}  :  {Score(1)} Team B";
    }

    /// <summary>The Replay control: the host replays for everyone; anyone else is told who can.</summary>
    public void ReplayTheGameButton()
    {
        if (Client.IsHost)
        {
            RaiseMatchEvent(ReplayMarkerEvent, null);
            CallForAll(nameof(ReplayTheGameForEveryone), RpcTarget.All);
        }
        else if (gameOverPanelText != null) gameOverPanelText.Content = NotHostReplayText(HostName);
    }

    /// <summary>A new game from the cards that are left, with the same referee.</summary>
    public void ReplayTheGameForEveryone()
    {
        if (LocalIsOwner) ResetTimer();
        CallForAll(nameof(ResetTimerForOthers), RpcTarget.Others);
        ClearBoardForReplay();
        DealCard();
    }

    /// <summary>What a replay clears: the exit, the panel, every card and pile; the restore point becomes the deck as it stands.</summary>
    private void ClearBoardForReplay()
    {
        CancelCall(EXIT_CALL);
        gameOver = false;
        gameOverPanel?.SetActive(false);
        ClearBoard();
        filteredCards = (JsonArray)allCards.DeepClone();
    }

    /// <summary>Every card goes and every pile is emptied; the deck is left as it is.</summary>
    private void ClearBoard()
    {
        if (ddmanager == null) return;
        foreach (var o in ddmanager.AllObjects)
            if (!o.Owner.IsDestroyed) o.Owner.Destroy();
        discarded.Clear();
        foreach (var panel in ddmanager.AllPanels)
        {
            panel.RemoveMultiObject("");
            if (panel.Owner.GetComponent<Slot>() is { } slot) slot.ShowCount(0);
            panel.PanelIdManager.Clear();
        }
        ddmanager.AllObjects.Clear();
        mycard = null;
    }

    /// <summary>Game over without a replay: the player goes back to the start, the seat kept.</summary>
    public void ExitGame() => StartStep(Leave(forGood: false));

    /// <summary>The Leave controls: the player gives the seat up, so that the others go on without waiting for a return.</summary>
    public void LeaveMatchButton() => StartStep(Leave(forGood: true));

    private IEnumerator Leave(bool forGood)
    {
        leftOnPurpose = true;
        Lobby.MatchSeat.Forget(Device);
        if (forGood) Client.LeaveRoom();
        yield return new WaitSeconds(1);
        Client.Disconnect();
        Device.Scenes.LoadScene(StartScene.BUILD_INDEX);
    }
}
