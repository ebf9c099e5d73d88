namespace Zorblat.Game.Platform.Ads;

/// <summary>
/// A rewarded-video service: start it once, load placements by name, then show one. Every outcome
/// is reported to a listener on the main thread; no call throws.
/// </summary>
public interface IRewardedVideoService
{
    /// <summary>Whether this device can show rewarded videos at all.</summary>
    bool IsSupported { get; }

    /// <summary>True once initialisation has completed.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the service with the app's identifier; test mode asks for test videos.</summary>
    void Initialize(string appId, bool testMode, IRewardedVideoStartListener listener);

    /// <summary>Prepares a placement; reports loaded or failed.</summary>
    void Load(string placement, IRewardedVideoListener listener);

    /// <summary>Shows a loaded placement; reports start, clicks, failure, and how it finished.</summary>
    void Show(string placement, IRewardedVideoListener listener);
}

/// <summary>Hears how initialisation went.</summary>
public interface IRewardedVideoStartListener
{
    void OnVideoServiceReady();
    void OnVideoServiceFailed(VideoStartError error, string message);
}

/// <summary>Hears about loading and showing placements.</summary>
public interface IRewardedVideoListener
{
    void OnVideoLoaded(string placement);
    void OnVideoLoadFailed(string placement, VideoLoadError error, string message);
    void OnVideoStarted(string placement);
    void OnVideoClicked(string placement);
    void OnVideoShowFailed(string placement, VideoShowError error, string message);
    void OnVideoFinished(string placement, VideoOutcome outcome);
}

/// <summary>Why initialisation failed.</summary>
public enum VideoStartError
{
    /// <summary>The app identifier was empty.</summary>
    InvalidArgument,
    /// <summary>The service broke while starting.</summary>
    InternalError,
}

/// <summary>Why a placement did not load.</summary>
public enum VideoLoadError
{
    /// <summary>Load was asked for before initialisation completed.</summary>
    NotInitialized,
    /// <summary>The service has no placement of that name.</summary>
    UnknownPlacement,
}

/// <summary>Why a video could not be shown.</summary>
public enum VideoShowError
{
    /// <summary>Show was asked for before initialisation completed.</summary>
    NotInitialized,
    /// <summary>The placement has not been loaded.</summary>
    NotReady,
    /// <summary>Another video is on screen.</summary>
    AlreadyShowing,
    /// <summary>The player could not be built.</summary>
    InternalError,
}

/// <summary>How a shown video ended.</summary>
public enum VideoOutcome
{
    /// <summary>Watched to the end: the reward is earned.</summary>
    Completed,
    /// <summary>Closed before the end.</summary>
    Skipped,
    /// <summary>Ended by an error.</summary>
    Unknown,
}
