using Zorblat.Engine.Core;
using Zorblat.Engine.Scenes;
using Zorblat.Game.Content;
using Zorblat.Game.Platform.Rooms;
using Zorblat.Rooms.Client;

namespace Zorblat.Game.Lobby;

/// <summary>
/// Keeps the seat of the match this computer plays in, so that a game started again after its window was
/// closed (or its process ended) takes the seat back when it connects, and sees the board as the others do.
/// </summary>
public sealed class MatchSeat : Component
{
    public const string ROOM_KEY = "matchRoom";
    public const string SECRET_KEY = "matchSeat";
    public const string OVER_TITLE = "Match over";
    public const string OVER_TEXT = "The match you were playing has ended or your seat is gone, so it could not be rejoined. Host a new game or join one by its code.";

    private RoomClient? client;
    private bool rejoining;

    /// <summary>Remembers the seat of the running match, in the user's own data folder.</summary>
    public static void Remember(Device device, string room, string secret)
    {
        device.Store.SetString(ROOM_KEY, room);
        device.Store.SetString(SECRET_KEY, secret);
        device.Store.Save();
    }

    /// <summary>The match is over for this computer: no seat to take back.</summary>
    public static void Forget(Device device)
    {
        if (!device.Store.HasKey(ROOM_KEY)) return;
        device.Store.DeleteKey(ROOM_KEY);
        device.Store.DeleteKey(SECRET_KEY);
        device.Store.Save();
    }

    protected override void OnEnable()
    {
        client = RoomService.Current.Client;
        client.ConnectedAndReady += TakeBackSeat;
        client.JoinRoomFailed += OnRejoinFailed;
        client.JoinedRoom += OnJoined;
    }

    protected override void OnDisable()
    {
        if (client == null) return;
        client.ConnectedAndReady -= TakeBackSeat;
        client.JoinRoomFailed -= OnRejoinFailed;
        client.JoinedRoom -= OnJoined;
    }

    private void TakeBackSeat()
    {
        var store = Device.Store;
        if (rejoining || client == null || !store.HasKey(ROOM_KEY)) return;
        string room = store.GetString(ROOM_KEY), secret = store.GetString(SECRET_KEY);
        if (room == "" || secret == "") return;
        Device.Log.Info($"Taking back the seat in match {room}.");
        client.AutomaticallySyncScene = true;
        rejoining = client.RejoinRoom(room, secret);
    }

    private void OnJoined() => rejoining = false;

    /// <summary>Runs after the lobby's own message, which it replaces with one that says what happened.</summary>
    private void OnRejoinFailed(short code, string message)
    {
        if (!rejoining) return;
        rejoining = false;
        Forget(Device);
        if (CardDataSingleton.CD?.sceneData is { } scene)
        {
            if (scene.infoTitle != null) scene.infoTitle.Content = OVER_TITLE;
            if (scene.infoDescription != null) scene.infoDescription.Content = OVER_TEXT;
            scene.infoPanel?.SetActive(true);
        }
    }
}
