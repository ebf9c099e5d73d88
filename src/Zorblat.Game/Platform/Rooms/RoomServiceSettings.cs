using Zorblat.Engine.Core;

namespace Zorblat.Game.Platform.Rooms;

/// <summary>Where this device's room service lives and what the build reports to it; the host sets it before the first scene.</summary>
public sealed class RoomServiceSettings
{
    private static readonly DeviceSlot<RoomServiceSettings> slot = new();

    /// <summary>The settings of the current device; defaults until the host sets them.</summary>
    public static RoomServiceSettings Current
    {
        get => slot.Value ?? (slot.Value = new RoomServiceSettings());
        set => slot.Value = value;
    }

    /// <summary>Base HTTP address of the room server (WebSocket rooms and the content host).</summary>
    public Uri ServerUrl { get; set; } = new("http://127.0.0.1:47850/");
    /// <summary>The room server's UDP port.</summary>
    public int UdpPort { get; set; } = 47851;
    /// <summary>Preferred region.</summary>
    public string Region { get; set; } = "local";
    /// <summary>The app version of this build, a decimal integer compared with the published version.</summary>
    public string AppVersion { get; set; } = BuildVersion.AppVersion;
}
