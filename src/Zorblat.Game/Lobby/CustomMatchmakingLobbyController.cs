using System.Collections;
using System.Globalization;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.Timing;
using Zorblat.Engine.UI;
using Zorblat.Game.Content;
using Zorblat.Game.Platform.Rooms;
using Zorblat.Rooms.Client;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Game.Lobby;

/// <summary>The lobby: nickname, entering the lobby, room codes, hosting, playing alone, joining and the room list.</summary>
public sealed class CustomMatchmakingLobbyController : Component
{
    /// <summary>Build index of the single-player scene.</summary>
    public const int SINGLE_PLAYER_SCENE_INDEX = 2;
    /// <summary>How long an empty room survives, in ms.</summary>
    public const int EMPTY_ROOM_TTL_MS = 60000;

    public SceneObject? lobbyEnterButton;
    public SceneObject? connectToServerButton;
    public SceneObject? lobbyPanel;
    public SceneObject? mainPanel;
    /// <summary>The nickname field.</summary>
    public InputField? playerNameInput;
    /// <summary>The room-code field.</summary>
    public InputField? roomCodeInputField;
    /// <summary>The current room code: the last text of the code field or the last generated code.</summary>
    public string roomName = "";
    /// <summary>The listed rooms, in the order of their buttons.</summary>
    public List<RoomListing> roomListings = [];
    /// <summary>Holds one button per listed room.</summary>
    public SceneObject? roomsContainer;
    /// <summary>Shown while no room is listed.</summary>
    public SceneObject? noRoomsHint;
    /// <summary>Template name of one room-list entry (it carries a <see cref="RoomButton"/>).</summary>
    public string roomListingPrefab = "RoomListing";
    public SceneObject? infoPanel;
    public Text? infoTitle;
    public Text? infoDescription;
    /// <summary>The deck picker.</summary>
    public SceneObject? decksPanel;
    /// <summary>The deck picker was opened to play alone.</summary>
    public bool isSinglePlayer;
    /// <summary>The code alphabet: a to z without i, l and o.</summary>
    public readonly string chars = "abcdefghjkmnpqrstuvwxyz";
    /// <summary>The buffer a code is drawn in.</summary>
    public readonly char[] stringChars = new char[5];
    /// <summary>Draws the codes; seeded from the clock.</summary>
    public Random random = new();
    /// <summary>The room-code field had focus in the previous frame.</summary>
    public bool allowEnter;

    // The entries of roomsContainer, one per record of roomListings; kept apart since destroyed objects leave only at the end of the frame.
    private readonly List<SceneObject> roomEntries = [];

    private static RoomClient Client => RoomService.Current.Client;

    protected override void OnEnable()
    {
        var c = Client;
        c.ConnectedAndReady += OnConnectedToMaster;
        c.CreateRoomFailed += OnCreateRoomFailed;
        c.JoinRoomFailed += OnJoinRoomFailed;
        c.RoomListUpdated += OnRoomListUpdate;
        c.JoinedRoom += OnJoinedRoom;
    }

    protected override void OnDisable()
    {
        var c = Client;
        c.ConnectedAndReady -= OnConnectedToMaster;
        c.CreateRoomFailed -= OnCreateRoomFailed;
        c.JoinRoomFailed -= OnJoinRoomFailed;
        c.RoomListUpdated -= OnRoomListUpdate;
        c.JoinedRoom -= OnJoinedRoom;
    }

    /// <summary>The nickname field's change handler: the service's nickname and the store follow every edit.</summary>
    public void PlayerNameUpdateInputChanged(string nameInput)
    {
        Client.Nickname = Nickname.Clean(nameInput);
        Device.Store.SetString(NetworkController.NICKNAME_KEY, nameInput);
        Device.Store.Save();
    }

    /// <summary>Hides the main panel, shows the lobby and enters the default lobby.</summary>
    public void JoinLobbyOnClick()
    {
        mainPanel?.SetActive(false);
        lobbyPanel?.SetActive(true);
        Client.JoinLobby();
    }

    /// <summary>Back to the main panel; the connection closes 1 second later.</summary>
    public void MatchmakingCancelOnClick()
    {
        mainPanel?.SetActive(true);
        lobbyPanel?.SetActive(false);
        connectToServerButton?.SetActive(true);
        lobbyEnterButton?.SetActive(false);
        var c = Client;
        c.LeaveLobby();
        if (c.InRoom) c.LeaveRoom();
        StartStep(DisconnectAfterASecond());
    }

    private static IEnumerator DisconnectAfterASecond()
    {
        yield return new WaitSeconds(1);
        Client.Disconnect();
    }

    /// <summary>Opens the deck picker for a team game (false) or for playing alone (true).</summary>
    public void ShowDecksMenu(bool singlePlayer)
    {
        isSinglePlayer = singlePlayer;
        lobbyPanel?.SetActive(false);
        decksPanel?.SetActive(true);
    }

    /// <summary>The deck picker's host button: plays alone, or opens a room under a fresh code.</summary>
    public void CreateRoomOnClick()
    {
        if (isSinglePlayer)
        {
            Device.Scenes.LoadScene(SINGLE_PLAYER_SCENE_INDEX);
            return;
        }
        roomName = GenerateRandomAlphaNumeric();
        var max = CardDataSingleton.CD?.maxAmountOfPlayers ?? 12;
        Client.CreateRoom(roomName, new RoomOptions
        {
            IsVisible = true, IsOpen = true, MaxPlayers = (byte)Math.Clamp(max, 0, byte.MaxValue), PlayerTtlMs = 0, EmptyRoomTtlMs = EMPTY_ROOM_TTL_MS,
            Lobby = "", ExpectedUsers = null,
        });
    }

    /// <summary>Draws a five-letter room code from <see cref="chars"/>.</summary>
    public string GenerateRandomAlphaNumeric()
    {
        for (int i = 0; i < stringChars.Length; i++) stringChars[i] = chars[random.Next(chars.Length)];
        return new string(stringChars);
    }

    /// <summary>The room-code field's change handler.</summary>
    public void RoomNameInputChanged(string nameIn) => roomName = nameIn;

    /// <summary>Joins the room of the typed (or scanned) code; codes are lower case, so case and surrounding spaces do not count.</summary>
    public void EnterExistingRoom()
    {
        roomName = roomName.Trim().ToLowerInvariant();
        if (roomName.Length == 0)
        {
            ShowEmptyCodeMessage();
            return;
        }
        Client.JoinRoom(roomName);
    }

    /// <summary>Takes back the seat in the last room after a lost connection.</summary>
    public void Rejoin()
    {
        if (roomName.Length == 0)
        {
            ShowEmptyCodeMessage();
            return;
        }
        Client.ReconnectAndRejoin();
    }

    /// <summary>Puts the current code back into the room-code field.</summary>
    public void DeletePreviousRoomName()
    {
        if (roomCodeInputField != null) roomCodeInputField.Content = roomName;
    }

    /// <summary>Shows the info panel with a title and a message.</summary>
    public void ShowErrorMessage(string title, string message)
    {
        infoPanel?.SetActive(true);
        if (infoTitle != null) infoTitle.Content = title;
        if (infoDescription != null) infoDescription.Content = message;
    }

    protected override void Update()
    {
        if (allowEnter && roomCodeInputField is { Content.Length: > 0 } && Device.Input.EnterPressed)
        {
            EnterExistingRoom();
            allowEnter = false;
        }
        else allowEnter = roomCodeInputField?.IsFocused ?? false;
    }

    private void ShowEmptyCodeMessage() =>
        ShowErrorMessage("Error", "You need to type in a game code in order to join an existing room. Also, make sure that you are running the latest version of the game.");

    private void OnConnectedToMaster()
    {
        var c = Client;
        c.AutomaticallySyncScene = true;
        ForgetRooms();
        if (playerNameInput != null) playerNameInput.Content = c.Nickname;
        JoinLobbyOnClick();
    }

    private void OnCreateRoomFailed(short returnCode, string message) =>
        ShowErrorMessage(RichText.Escape(message), "Tried to create a new room but failed, there might be a room with the same name, try again");

    private void OnJoinRoomFailed(short returnCode, string message)
    {
        var description = returnCode == (short)ReturnCode.RoomFull
            ? "This room is full. Ask the host for a new game, or host one yourself."
            : "Make sure that you are running the latest version of the game. Error: " + returnCode.ToString(CultureInfo.InvariantCulture);
        ShowErrorMessage(RichText.Escape(message), description);
    }

    private void OnRoomListUpdate(IReadOnlyList<RoomListing> roomList)
    {
        foreach (var info in roomList)
        {
            int index = roomListings.FindIndex(r => r.Name == info.Name);
            if (index >= 0) RemoveListing(index);
            if (info.PlayerCount > 0 && info.IsOpen && info.IsVisible) AddListing(info);
        }
    }

    private void OnJoinedRoom()
    {
        if (roomListings.Count == 1) RemoveListing(0);
    }

    private void AddListing(RoomListing info)
    {
        if (roomsContainer == null) return;
        var entry = Device.Templates.Instantiate(roomListingPrefab, roomsContainer);
        if (entry?.GetComponentInChildren<RoomButton>(includeInactive: true) is not { } button)
        {
            Device.Log.Error($"The room list template '{roomListingPrefab}' is missing or has no RoomButton.");
            entry?.Destroy();
            return;
        }
        roomListings.Add(info);
        roomEntries.Add(entry);
        button.SetRoom(info.Name, info.MaxPlayers, info.PlayerCount);
        noRoomsHint?.SetActive(false);
    }

    private void RemoveListing(int index)
    {
        roomListings.RemoveAt(index);
        if (index < roomEntries.Count)
        {
            roomEntries[index].Destroy();
            roomEntries.RemoveAt(index);
        }
        noRoomsHint?.SetActive(roomListings.Count == 0);
    }

    /// <summary>Empties the room list (a new connection, or a server that went away).</summary>
    public void ForgetRooms()
    {
        roomListings = [];
        foreach (var entry in roomEntries) entry.Destroy();
        roomEntries.Clear();
        noRoomsHint?.SetActive(true);
    }
}
