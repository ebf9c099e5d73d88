using System.Collections;
using System.Text.Json.Nodes;

namespace Zorblat.Game.TeamGame;

public sealed partial class GameController
{
    /// <summary>Seconds the room service keeps the connection while the application is in the background.</summary>
    public const float BACKGROUND_KEEP_ALIVE_SECONDS = 60f;

    /// <summary>Seconds a returning device waits for its old connection to close before it rejoins.</summary>
    private const float CLOSE_WAIT_SECONDS = 5f;

    /// <summary>On the desktop, losing the keyboard focus is no reason to leave the table.</summary>
    protected override void OnApplicationFocus(bool hasFocus) => Client.KeepAliveInBackgroundSeconds = BACKGROUND_KEEP_ALIVE_SECONDS;

    /// <summary>Minimised (the background): the board is thrown away and the seat kept; restored: back in the room, rebuilt from its cache.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        Client.KeepAliveInBackgroundSeconds = BACKGROUND_KEEP_ALIVE_SECONDS;
        isPaused = paused;
        if (paused) GoToBackground();
        else ReturnFromBackground();
    }

    private void GoToBackground()
    {
        Device.Log.Info("disconnect called on pause");
        TearDownBoard();
        currentOwner = null;
        Client.Disconnect();
    }

    /// <summary>
    /// The board as a device that has seen nothing: no card, empty piles, the deck of the match's start. The
    /// room's cache then repeats every deal, move and replay in order.
    /// </summary>
    private void TearDownBoard()
    {
        ClearBoard();
        CancelCall(EXIT_CALL);
        gameOver = false;
        gameOverPanel?.SetActive(false);
        allCards = (JsonArray)matchStartDeck.DeepClone();
        filteredCards = (JsonArray)matchStartDeck.DeepClone();
        allRemovedCardIDs.Clear();
        ShowCardsLeft();
    }

    private void ReturnFromBackground()
    {
        StartStep(Rejoin());
        SetUsable(endTurnButton, false);
        skipUsed = true;
        clueUsed = true;
        currentOwner = PV?.Controller;
    }

    private IEnumerator Rejoin()
    {
        float waited = 0;
        // The old connection closes in the background; the seat can be taken back only once it has.
        while (Client.InRoom && waited < CLOSE_WAIT_SECONDS)
        {
            waited += Device.Time.DeltaTime;
            yield return null;
        }
        if (!Client.InRoom && !Client.ReconnectAndRejoin()) Device.Log.Warning("Could not rejoin the match's room.");
    }
}
