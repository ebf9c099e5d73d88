using Zorblat.Engine.Core;
using Zorblat.Engine.Scenes;
using Zorblat.Rooms.Client;

namespace Zorblat.Game.Platform.Rooms;

/// <summary>
/// The device's one connection to the room service. It lives beside the scenes (so it survives every load),
/// delivers the client's reports once per frame on the main thread, and follows the room's scene: when the
/// client is told to load one, report delivery pauses until the new scene is built, so its components get
/// every report that came after the switch.
/// </summary>
public sealed class RoomService : IDisposable
{
    private static readonly DeviceSlot<RoomService> slot = new();
    private readonly Device device;
    private readonly Action pump;

    private RoomService(Device device)
    {
        this.device = device;
        var settings = RoomServiceSettings.Current;
        Client = new RoomClient(new ClientSettings
        {
            ServerUrl = settings.ServerUrl, UdpPort = settings.UdpPort, Region = settings.Region, AppVersion = settings.AppVersion,
        })
        {
            Log = line => device.Log.Info(line),
        };
        Client.SceneLoadRequested += FollowScene;
        device.Scenes.SceneLoaded += ResumeReports;
        pump = Client.Service;
        device.MainThread.AddPump(pump);
    }

    /// <summary>The service of the current device, created on first use.</summary>
    public static RoomService Current => slot.Value ?? (slot.Value = new RoomService(Device.Current));

    /// <summary>The room client.</summary>
    public RoomClient Client { get; }

    private void FollowScene(int buildIndex, string? sceneName)
    {
        if (buildIndex < 0)
        {
            if (sceneName is not null) device.Scenes.LoadScene(sceneName);
            return;
        }
        // Rejoining a room brings its scene again; the device that is already in it rebuilds it from the room's messages instead.
        if (buildIndex == device.Scenes.ActiveSceneIndex) return;
        if (!device.Scenes.HasScene(buildIndex))
        {
            device.Log.Warning($"The room asked for scene {buildIndex}, which this build does not have.");
            return;
        }
        Client.IsMessageQueueRunning = false;
        device.Scenes.LoadScene(buildIndex);
    }

    private void ResumeReports(string name, int index) => Client.IsMessageQueueRunning = true;

    /// <summary>Disconnects and stops pumping; the next <see cref="Current"/> on this device makes a fresh service.</summary>
    public void Dispose()
    {
        device.MainThread.RemovePump(pump);
        device.Scenes.SceneLoaded -= ResumeReports;
        Client.Dispose();
        using (device.Enter()) if (slot.Value == this) slot.Value = null;
    }
}
