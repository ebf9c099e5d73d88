using System.Collections;
using System.Text.Json.Nodes;
using Zorblat.Engine.Timing;
using Zorblat.Game.Scenes;
using Zorblat.Rooms.Client;

namespace Zorblat.Game.TeamGame;

public sealed partial class GameController
{
    /// <summary>Seconds the room service keeps the connection while the application is in the background.</summary>
    public const float BACKGROUND_KEEP_ALIVE_SECONDS = 60f;

    /// <summary>Seconds a returning device waits for its old connection to close before it rejoins.</summary>
    private const float CLOSE_WAIT_SECONDS = 5f;

    public const string PLAYER_DISCONNECTED_TITLE = "Player Disconnected";
    public const string HOST_TAKES_OVER_TEXT = "The ref left the game and we are the master client so taking over the ownership";
    public const string NOTIFICATION_TITLE = "Notification";
    public const string LEAVING_TEXT = "You are leaving the game. ";
    public const string CONNECTION_LOST_TITLE = "Connection lost";
    public const string REJOIN_FAILED_TITLE = "Could not rejoin";

    /// <summary>The panel that says the connection is gone and offers the way back; null in a scene without one.</summary>
    public ConnectionPanel? connectionPanel;

    /// <summary>True while this device itself has closed the connection (the background, the way out).</summary>
    private bool leftOnPurpose;

    /// <summary>Another player left the room, for good or dropping out with the seat kept.</summary>
    private void OnPlayerLeft(Player p, bool becameInactive)
    {
        if (p.ActorNumber == currentJudgeActorID && Client.IsHost)
        {
            PV?.RequestOwnership();
            ShowInfoPanel(PLAYER_DISCONNECTED_TITLE, HOST_TAKES_OVER_TEXT);
            AdvanceRotation(Client.Teams.GetTeam(Client.LocalPlayer!)?.Name == "A");
        }
        else ShowInfoPanel(NOTIFICATION_TITLE, p.Nickname + " disconnected from the game");
        RefreshPlayerNames(p);
        // A player gone for good has left the team already; only a seat kept for a rejoin still holds one.
        if (becameInactive) Client.Teams.LeaveTeam(p);
    }

    /// <summary>A player left a team: every other device claims the role, which starts a round for each transfer.</summary>
    public void OnPlayerLeftTeam(Player player, Team team)
    {
        if (IsLocal(player)) ShowInfoPanel("Team change", player.Nickname + " Left Team " + team.Name);
        else
        {
            PV?.RequestOwnership();
            // A switch reports the new team before the old one is left: removing the token alone would lose the new one.
            RebuildPlayerNames();
        }
    }

    public void OnPlayerJoinedTeam(Player player, Team team) { }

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
        leftOnPurpose = true;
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
        leftOnPurpose = false;
        if (!Client.InRoom && !Client.ReconnectAndRejoin()) ShowConnectionProblem(REJOIN_FAILED_TITLE, "This computer was never seated in the match's room, so there is no seat to take back.");
    }

    /// <summary>The connection ended without this device asking: the player is told and offered a rejoin or the way back.</summary>
    private void OnDisconnected(DisconnectReason reason, string message)
    {
        if (leftOnPurpose || isPaused) return;
        ShowConnectionProblem(CONNECTION_LOST_TITLE, reason switch
        {
            DisconnectReason.ConnectFailed => "The game server cannot be reached. It may have stopped, or the network is down.",
            DisconnectReason.ServerClosed => "The game server closed the connection: " + message,
            _ => "The connection to the game server dropped. Your seat is kept: Rejoin takes it back.",
        });
    }

    private void OnRejoinFailed(short code, string message) =>
        ShowConnectionProblem(REJOIN_FAILED_TITLE, code switch
        {
            (short)Rooms.Protocol.ReturnCode.RoomNotFound => "The match's room is gone: everyone has left it, or the server that held it has stopped.",
            (short)Rooms.Protocol.ReturnCode.SeatNotFound => "Your seat in the match is no longer kept.",
            _ => $"The room refused the rejoin ({code}): {message}",
        });

    private void ShowConnectionProblem(string title, string text)
    {
        if (connectionPanel == null) ShowInfoPanel(title, text);
        else connectionPanel.Show(title, text);
    }

    /// <summary>The connection panel's Rejoin: the same as coming back from the background.</summary>
    public void RejoinButton()
    {
        connectionPanel?.Hide();
        TearDownBoard();
        ReturnFromBackground();
    }

    /// <summary>The way back to the start scene, without waiting.</summary>
    public void BackToStartButton()
    {
        leftOnPurpose = true;
        Lobby.MatchSeat.Forget(Device);
        Client.Disconnect();
        Device.Scenes.LoadScene(StartScene.BUILD_INDEX);
    }
}
