using Zorblat.Engine.Scenes;
using Zorblat.Game.Platform.Ads;

namespace Zorblat.Game.Solo;

/// <summary>Starts the rewarded-video service with the scene and has the controller load the refill videos.</summary>
public sealed class AdsInitializer : Component, IRewardedVideoStartListener
{
    public string _androidGameId = "";
    public string _iOSGameId = "";
    public bool _testMode;
    public string _gameId = "";
    public GameControllerSP gameControllerSP = null!;

    /// <summary>The service to start.</summary>
    public IRewardedVideoService? adService;

    protected override void Awake() => InitializeAds();

    /// <summary>Starts the service with the desktop identifier when the device supports it.</summary>
    public void InitializeAds()
    {
        Device.Log.Info("INITIALIZED ADS CALLED");
        _gameId = _androidGameId;
        Device.Log.Info("ID USED " + _gameId);
        if (adService is { IsSupported: true }) adService.Initialize(_gameId, _testMode, this);
    }

    public void OnVideoServiceReady()
    {
        Device.Log.Info("Video service initialised.");
        gameControllerSP.LoadAllAds();
    }

    public void OnVideoServiceFailed(VideoStartError error, string message) =>
        Device.Log.Warning($"Video service failed to start: {error} - {message}");
}
