using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Platform.Rooms;

namespace Zorblat.Game.Lobby;

/// <summary>One entry of the lobby's room list: the code, the player count, and a join on click.</summary>
public sealed class RoomButton : Component
{
    public Text? nameText;
    public Text? sizeText;
    public string roomName = "";
    /// <summary>Most players the room admits.</summary>
    public int roomSize;
    public int playerCount;

    /// <summary>Stores the room and shows its name and "count/maximum".</summary>
    public void SetRoom(string nameInput, int sizeInput, int countInput)
    {
        roomName = nameInput;
        roomSize = sizeInput;
        playerCount = countInput;
        if (nameText != null) nameText.Content = RichText.Escape(nameInput);
        if (sizeText != null) sizeText.Content = $"{countInput}/{sizeInput}";
    }

    /// <summary>Joins the room by its stored name.</summary>
    public void JoinRoomOnClick() => RoomService.Current.Client.JoinRoom(roomName);
}
