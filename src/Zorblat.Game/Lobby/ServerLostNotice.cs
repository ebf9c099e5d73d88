using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Platform.Rooms;
using Zorblat.Rooms.Client;

namespace Zorblat.Game.Lobby;

/// <summary>
/// When the room server goes away (a closed host, a stopped server, a dropped network) the player is
/// told so in plain words and taken back to the main panel, where Connect tries again; rooms and
/// players of the lost server are no longer shown.
/// </summary>
public sealed class ServerLostNotice : Component
{
    public const string TITLE = "The game server is gone";

    public CustomMatchmakingLobbyController? lobby;
    public SceneObject? mainPanel;
    /// <summary>Screens that need the server; they close.</summary>
    public SceneObject[] onlineScreens = [];
    public SceneObject? connectButton;
    public SceneObject? lobbyEnterButton;
    public SceneObject? infoPanel;
    public Text? infoTitle;
    public Text? infoDescription;

    private static RoomClient Client => RoomService.Current.Client;

    protected override void OnEnable() => Client.Disconnected += OnDisconnected;

    protected override void OnDisable() => Client.Disconnected -= OnDisconnected;

    /// <summary>What the player reads for a lost connection of <paramref name="reason"/> to <paramref name="server"/>.</summary>
    public static string Explain(DisconnectReason reason, Uri server) => reason == DisconnectReason.ConnectFailed
        ? $"Nothing answers at {server}. Check your network, or that the server (or the window that runs it) is still open, then press Connect."
        : $"The connection to {server} was lost. The rooms and players you saw there are gone. Press Connect to try again.";

    private void OnDisconnected(DisconnectReason reason, string message)
    {
        if (reason == DisconnectReason.ClientDisconnect) return;
        Device.Log.Warning($"The room server went away ({reason}: {message}).");
        lobby?.ForgetRooms();
        foreach (var screen in onlineScreens) screen.SetActive(false);
        mainPanel?.SetActive(true);
        connectButton?.SetActive(true);
        lobbyEnterButton?.SetActive(false);
        infoPanel?.SetActive(true);
        if (infoTitle != null) infoTitle.Content = TITLE;
        if (infoDescription != null) infoDescription.Content = RichText.Escape(Explain(reason, Client.ServerUrl));
    }
}
