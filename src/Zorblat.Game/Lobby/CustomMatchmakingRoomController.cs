using System.Collections;
using System.Globalization;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.Timing;
using Zorblat.Engine.UI;
using Zorblat.Game.Content;
using Zorblat.Game.Platform.Rooms;
using Zorblat.Rooms.Client;

namespace Zorblat.Game.Lobby;

/// <summary>The waiting room: the code as text and picture, who is in, the limit, and the host's start.</summary>
public sealed class CustomMatchmakingRoomController : Component
{
    /// <summary>Build index of the team-game scene.</summary>
    public int multiPlayerSceneIndex = 1;
    public SceneObject? lobbyPanel;
    public SceneObject? roomPanel;
    public SceneObject? decksPanel;
    /// <summary>Shown to the host only.</summary>
    public SceneObject? startButton;
    /// <summary>Holds one entry per player.</summary>
    public SceneObject? playersContainer;
    /// <summary>Template name of one player entry; its first child carries the nickname text.</summary>
    public string playerListingPrefab = "PlayerListing";
    /// <summary>Shows the room code so that it can be copied.</summary>
    public InputField? roomToNameToCopy;
    public Text? explanationText;
    /// <summary>Renders the room code as a picture.</summary>
    public MyQREncoder? qr;
    public Text? maxPlayerAllowed;

    private static RoomClient Client => RoomService.Current.Client;

    protected override void OnEnable()
    {
        var c = Client;
        c.JoinedRoom += OnJoinedRoom;
        c.PlayerEntered += OnPlayerEnteredRoom;
        c.PlayerLeft += OnPlayerLeftRoom;
    }

    protected override void OnDisable()
    {
        var c = Client;
        c.JoinedRoom -= OnJoinedRoom;
        c.PlayerEntered -= OnPlayerEnteredRoom;
        c.PlayerLeft -= OnPlayerLeftRoom;
    }

    private void OnJoinedRoom()
    {
        var c = Client;
        var room = c.CurrentRoom!;
        // Back in a match that is under way: its scene follows, and its deck must not change.
        if (room.SceneIndex == multiPlayerSceneIndex) return;
        roomPanel?.SetActive(true);
        decksPanel?.SetActive(false);
        lobbyPanel?.SetActive(false);
        if (roomToNameToCopy != null) roomToNameToCopy.Content = room.Name;
        qr?.Encode();
        if (c.IsHost)
        {
            startButton?.SetActive(true);
            SetExplanation("Do not start the game until everyone has joined the room");
            var sceneData = CardDataSingleton.CD?.sceneData;
            c.SetRoomProperties(new Dictionary<string, object?>
            {
                ["mode"] = sceneData is { isFamilyFriendly: true } ? "family" : "adult",
                ["packs"] = sceneData?.allSelectedDecks ?? "",
            });
        }
        else
        {
            startButton?.SetActive(false);
            SetExplanation("Waiting for others to join and for the host to start the game");
        }
        if (maxPlayerAllowed != null) maxPlayerAllowed.Content = "Max. Players Allowed: " + room.MaxPlayers.ToString(CultureInfo.InvariantCulture);
        ListPlayers();
    }

    private void ListPlayers()
    {
        if (playersContainer == null) return;
        var children = playersContainer.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) children[i].Owner.Destroy();
        var c = Client;
        if (c.CurrentRoom is not { } room) return;
        foreach (var player in room.Players)
        {
            var entry = Device.Templates.Instantiate(playerListingPrefab, playersContainer);
            if (entry == null)
            {
                Device.Log.Error($"The player list template '{playerListingPrefab}' is missing.");
                return;
            }
            entry.Transform.SetAsLastSibling();
            if (entry.Transform.ChildCount > 0 && entry.Transform.GetChild(0).Owner.GetComponent<Text>() is { } label)
                label.Content = RichText.Escape(Nickname.Clean(player.Nickname));
            // Entries may carry a host badge; players like to know who can start the game.
            entry.FindChild(Scenes.Templates.LobbyTemplates.HOST_BADGE)?.SetActive(player.IsHost);
            if (player.Team is not null) c.Teams.LeaveTeam(player);
        }
    }

    private void OnPlayerEnteredRoom(Player newPlayer) => ListPlayers();

    private void OnPlayerLeftRoom(Player otherPlayer, bool becameInactive)
    {
        ListPlayers();
        Device.Log.Info("Player Left the room");
        if (Client.IsHost) startButton?.SetActive(true);
    }

    /// <summary>The host closes the room and loads the team game on every client in it; others change nothing.</summary>
    public void StartGameOnClick()
    {
        var c = Client;
        if (!c.IsHost) return;
        c.SetRoomOpen(false);
        c.LoadScene(multiPlayerSceneIndex);
    }

    /// <summary>Leaves the room for the lobby; the lobby is entered again a second later.</summary>
    public void BackOnClick()
    {
        lobbyPanel?.SetActive(true);
        roomPanel?.SetActive(false);
        var c = Client;
        c.LeaveRoom();
        c.LeaveLobby();
        StartStep(JoinLobbyAfterASecond());
    }

    private static IEnumerator JoinLobbyAfterASecond()
    {
        yield return new WaitSeconds(1);
        Client.JoinLobby();
    }

    private void SetExplanation(string text)
    {
        if (explanationText != null) explanationText.Content = text;
    }
}
