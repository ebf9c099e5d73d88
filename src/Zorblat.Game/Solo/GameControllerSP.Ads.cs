using Zorblat.Game.Platform.Ads;

namespace Zorblat.Game.Solo;

public sealed partial class GameControllerSP : IRewardedVideoListener
{
    /// <summary>Loads the three refill videos; called once the video service has started.</summary>
    public void LoadAllAds()
    {
        if (adService == null) return;
        foreach (var placement in REFILL_KINDS) adService.Load(placement, this);
    }

    /// <summary>Shows the refill video of a placement when the service is ready.</summary>
    public void ShowAd(string placement)
    {
        if (adService is { IsInitialized: true }) adService.Show(placement, this);
    }

    /// <summary>Closes a refill offer: the clock runs on.</summary>
    public void OnDeclineAdButton()
    {
        timerIsRunning = true;
        cancelButton?.OnClick.RemoveAllListeners();
        adButton?.OnClick.RemoveAllListeners();
    }

    public void OnVideoLoaded(string placement) => Device.Log.Info("Load Success: " + placement);

    public void OnVideoLoadFailed(string placement, VideoLoadError error, string message) =>
        Device.Log.Warning($"Load Failed: [{error}:{placement}] {message}");

    public void OnVideoStarted(string placement) => Device.Log.Info("Video started: " + placement);

    public void OnVideoClicked(string placement) => Device.Log.Info("Video clicked: " + placement);

    public void OnVideoShowFailed(string placement, VideoShowError error, string message)
    {
        Device.Log.Warning($"Show Failed: [{error}:{placement}] {message}");
        // The offer is already closed; a stopped clock with nothing on screen would look frozen.
        timerIsRunning = true;
    }

    public void OnVideoFinished(string placement, VideoOutcome outcome)
    {
        Device.Log.Info($"Video finished: {outcome} {placement}");
        if (outcome == VideoOutcome.Completed)
        {
            Device.Log.Info("FINISHED WATCHING placementID: " + placement);
            var key = placement switch { "skip" => SKIPS, "clue" => CLUES, "time" => TIMES, _ => null };
            if (key != null)
            {
                Add(key, 1);
                powerRefillSound?.Play();
            }
            else UpdatePowerUpCounts();
        }
        else if (outcome == VideoOutcome.Unknown)
        {
            Device.Log.Warning("The ad did not finish due to an error.");
        }
        timerIsRunning = true;
    }
}
