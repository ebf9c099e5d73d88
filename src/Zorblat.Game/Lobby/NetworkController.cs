using System.Globalization;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Content;
using Zorblat.Game.Feedback;
using Zorblat.Game.Platform.Rooms;
using Zorblat.Rooms.Client;

namespace Zorblat.Game.Lobby;

/// <summary>Greets the player, gates on the app version and the nickname, picks the transport and connects.</summary>
public sealed class NetworkController : Component
{
    /// <summary>Frames per second the whole app runs at.</summary>
    public const int FRAME_RATE = 20;
    /// <summary>Seconds the connection is held while the app is in the background.</summary>
    public const float KEEP_ALIVE_SECONDS = 60;
    public const string STORE_RESET_MESSAGE = "Your saved settings could not be read, so they were reset.";
    /// <summary>The store key of the nickname.</summary>
    public const string NICKNAME_KEY = "NickName";

    /// <summary>Connect as soon as the scene starts.</summary>
    public bool connectOnStart;
    /// <summary>The main panel's connect button.</summary>
    public SceneObject? connectButton;
    /// <summary>The nickname field.</summary>
    public InputField? playerNameInput;
    /// <summary>The info panel and its texts.</summary>
    public SceneObject? infoPanel;
    public Text? infoTitle;
    public Text? infoDescription;
    /// <summary>One line under the nickname field.</summary>
    public Text? warningText;
    /// <summary>The greeting above the nickname field.</summary>
    public Text? greetingText;
    /// <summary>The nickname field had focus in the previous frame.</summary>
    public bool allowEnter;

    private static RoomClient Client => RoomService.Current.Client;

    protected override void OnEnable() => Client.ConnectedAndReady += OnConnectedToMaster;

    protected override void OnDisable() => Client.ConnectedAndReady -= OnConnectedToMaster;

    protected override void Start()
    {
        Device.Time.TargetFrameRate = FRAME_RATE;
        Device.KeepAwake = true;
        if (connectOnStart) Connect();
        if (playerNameInput != null) playerNameInput.CharacterLimit = Nickname.MaxLength;
        var store = Device.Store;
        if (store.TakeResetNotice())
        {
            Device.Log.Info("The player is told that the saved settings were reset.");
            Toast.Show(this, STORE_RESET_MESSAGE, 6, Toast.Type.WARNING, Toast.Gravity.TOP);
        }
        if (!store.HasKey(NICKNAME_KEY) || Nickname.IsBlank(store.GetString(NICKNAME_KEY)))
        {
            if (greetingText != null) greetingText.Content = "<size=70><color=#FDCB6E>New</color></size> <color=#ffffffff>Player</color>";
            return;
        }
        var nickname = Nickname.Clean(store.GetString(NICKNAME_KEY));
        if (playerNameInput != null) playerNameInput.Content = nickname;
        if (greetingText != null) greetingText.Content = "<size=70><color=#FDCB6E>Hello</color></size>, \n" + RichText.Escape(nickname) + "!";
    }

    /// <summary>Connects when both gates pass; while connected it rejoins the last room instead.</summary>
    public void Connect()
    {
        var client = Client;
        Device.Log.Info($"Connect: already connected = {client.IsConnected}");
        var cd = CardDataSingleton.CD;
        client.Settings.Protocol = cd?.protocol == "UDP" ? TransportProtocol.Udp : TransportProtocol.Tcp;
        if (AppVersionNumber(client.Settings.AppVersion) < (cd?.liveStoreVersion ?? 0))
        {
            ShowInfo("New Version Available", "You are running an older version of the game. Please update to the latest version.");
            return;
        }
        var store = Device.Store;
        if (!store.HasKey(NICKNAME_KEY) || Nickname.IsBlank(store.GetString(NICKNAME_KEY)))
        {
            if (warningText != null) warningText.Content = "Please enter nickname above";
            return;
        }
        if (client.IsConnected)
        {
            client.ReconnectAndRejoin();
            connectButton?.SetActive(true);
        }
        else
        {
            client.Connect();
            connectButton?.SetActive(false);
        }
        if (warningText != null) warningText.Content = "";
    }

    protected override void Update()
    {
        if (allowEnter && playerNameInput != null && !Nickname.IsBlank(playerNameInput.Content) && Device.Input.EnterPressed)
        {
            Connect();
            allowEnter = false;
        }
        else allowEnter = playerNameInput?.IsFocused ?? false;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) Device.Log.Info("Application lost focus");
    }

    private void OnConnectedToMaster()
    {
        Client.KeepAliveInBackgroundSeconds = KEEP_ALIVE_SECONDS;
        Device.Log.Info("We are now connected to the " + Client.RegionName + " server!");
    }

    private int AppVersionNumber(string version)
    {
        if (int.TryParse(version, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return n;
        Device.Log.Error($"The app version '{version}' is not a decimal integer; it counts as 0.");
        return 0;
    }

    private void ShowInfo(string title, string description)
    {
        infoPanel?.SetActive(true);
        if (infoTitle != null) infoTitle.Content = title;
        if (infoDescription != null) infoDescription.Content = description;
    }
}
