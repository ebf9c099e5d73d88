using Zorblat.Engine.Core;

namespace Zorblat.Game.Platform.Ads;

/// <summary>
/// The rewarded-video service of the desktop game: the "videos" are our own short house video, an
/// animated panel of the decks. Supported everywhere; reports arrive on the main thread a frame later,
/// as they would from an outside service.
/// </summary>
public sealed class HouseVideoService : IRewardedVideoService
{
    /// <summary>The placements this service knows.</summary>
    public static readonly IReadOnlyList<string> PLACEMENTS = ["skip", "clue", "time"];

    private static readonly DeviceSlot<HouseVideoService> slot = new();

    private readonly Device device;
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private HouseVideoPlayer? showing;

    public HouseVideoService(Device device) => this.device = device;

    /// <summary>The device's service; it outlives scenes so that it initialises once per run.</summary>
    public static HouseVideoService ForDevice(Device device)
    {
        using var scope = device.Enter();
        return slot.Value ??= new HouseVideoService(device);
    }

    /// <summary>The decks the video shows; read each time a video starts.</summary>
    public Func<IReadOnlyList<HouseVideoDeck>> Decks { get; set; } = () => [];

    /// <summary>Length of the house video in seconds.</summary>
    public float DurationSeconds { get; set; } = 5f;

    public bool IsSupported => true;

    public bool IsInitialized { get; private set; }

    /// <summary>Whether the last initialisation asked for test videos.</summary>
    public bool TestMode { get; private set; }

    public void Initialize(string appId, bool testMode, IRewardedVideoStartListener listener)
    {
        if (string.IsNullOrWhiteSpace(appId))
        {
            Later(() => listener.OnVideoServiceFailed(VideoStartError.InvalidArgument, "The app identifier is empty."));
            return;
        }
        TestMode = testMode;
        Later(() =>
        {
            IsInitialized = true;
            listener.OnVideoServiceReady();
        });
    }

    public void Load(string placement, IRewardedVideoListener listener)
    {
        if (!IsInitialized)
            Later(() => listener.OnVideoLoadFailed(placement, VideoLoadError.NotInitialized, "The video service is not initialised."));
        else if (!PLACEMENTS.Contains(placement))
            Later(() => listener.OnVideoLoadFailed(placement, VideoLoadError.UnknownPlacement, $"There is no placement named '{placement}'."));
        else
            Later(() =>
            {
                loaded.Add(placement);
                listener.OnVideoLoaded(placement);
            });
    }

    public void Show(string placement, IRewardedVideoListener listener)
    {
        if (!IsInitialized) { Later(() => listener.OnVideoShowFailed(placement, VideoShowError.NotInitialized, "The video service is not initialised.")); return; }
        if (!loaded.Contains(placement)) { Later(() => listener.OnVideoShowFailed(placement, VideoShowError.NotReady, $"The placement '{placement}' is not loaded.")); return; }
        if (showing is { IsFinished: false }) { Later(() => listener.OnVideoShowFailed(placement, VideoShowError.AlreadyShowing, "A video is already showing.")); return; }
        try
        {
            showing = HouseVideoPlayer.Open(placement, Decks(), DurationSeconds, TestMode, listener);
        }
        catch (Exception e)
        {
            device.Log.Error($"The house video could not be built: {e}");
            Later(() => listener.OnVideoShowFailed(placement, VideoShowError.InternalError, e.Message));
        }
    }

    private void Later(Action report) => device.MainThread.Post(report);
}
