using System.Text.Json;
using System.Text.Json.Nodes;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.Storage;
using Zorblat.Game.Platform;

namespace Zorblat.Game.Content;

/// <summary>
/// Fetches the remote settings when the scene starts, applies them to the card data service, starts the
/// catalogue fetch from "primaryLink" and, with news on, shows the news panel.
/// </summary>
public sealed class MyRemoteConfig : Component
{
    public const string FETCHED_LOG = "New settings loaded this session; update values accordingly.";
    public const string CACHED_LOG = "No settings loaded this session; using cached values from a previous session.";
    public const string DEFAULTS_LOG = "No settings loaded this session and no local cache file exists; using default values.";

    public int liveStoreVersion;
    public string primaryLink = "";
    public string backupLink = "";
    public bool isNewsOn;
    public string networkProtocol = "";

    private RemoteSettingsService? subscribed;

    /// <summary>The device's settings service, given by the scene; without one nothing is fetched.</summary>
    public RemoteSettingsService? Service { get; set; }

    /// <summary>The value of the app attribute "platform" sent with the fetch.</summary>
    public string Platform { get; set; } = "Android";

    /// <summary>How long the connection check waits for the settings service.</summary>
    public TimeSpan ConnectionCheckTimeout { get; set; } = TimeSpan.FromSeconds(3);

    protected override void Start() => _ = StartAsync();

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.FetchCompleted -= ApplyRemoteConfig;
        subscribed = null;
    }

    /// <summary>Initialises the settings service and signs in anonymously when no user is signed in. Throws <see cref="RemoteSettingsException"/>.</summary>
    public async Task InitializeRemoteConfigAsync()
    {
        var service = Service ?? throw new RemoteSettingsException("No remote settings service was given");
        await service.InitializeAsync();
        if (!service.IsSignedIn) await service.SignInAnonymouslyAsync();
    }

    /// <summary>The fetch-completed report: log the origin, apply the settings, start the catalogue fetch, show the news.</summary>
    public void ApplyRemoteConfig(SettingsFetchReport report)
    {
        if (IsDestroyed || subscribed is not { } settings) return;
        var log = Device.Log;
        switch (report.Origin)
        {
            case SettingsOrigin.Fetched:
                log.Info(FETCHED_LOG);
                log.Info(report.SettingsJson);
                break;
            case SettingsOrigin.Cached: log.Info(CACHED_LOG); break;
            default: log.Info(DEFAULTS_LOG); break;
        }
        if (CardDataSingleton.CD is not { } cd)
        {
            log.Error("Remote settings arrived but there is no card data service to apply them to.");
            return;
        }
        liveStoreVersion = cd.liveStoreVersion = settings.GetInt("liveStoreVersion", 0);
        isNewsOn = cd.isNewsOn = settings.GetBool("isNewsOn", false);
        cd.snow = settings.GetBool("snow", false);
        networkProtocol = cd.protocol = settings.GetString("protocol", "");
        primaryLink = settings.GetString("primaryLink", "");
        backupLink = cd.backUpdownloadLink = settings.GetString("backupLink", "");
        StartStep(cd.GetJson(primaryLink));
        if (!isNewsOn) return;
        try { cd.jsonNodeNews = StrictJson.Parse(settings.GetJson("news", CardCatalogue.DefaultNewsItem(cd.Hosts).ToJsonString())); }
        catch (JsonException e)
        {
            log.Warning($"The news setting could not be read; the news panel stays hidden: {e.Message}");
            return;
        }
        cd.sceneData?.newsPanel?.SetActive(true);
    }

    private async Task StartAsync()
    {
        if (Service is not { } service)
        {
            Device.Log.Error("MyRemoteConfig has no remote settings service; settings and catalogue are not fetched.");
            return;
        }
        try
        {
            if (await ConnectionCheck.CanReachAsync(service.ServiceAddress, ConnectionCheckTimeout)) await InitializeRemoteConfigAsync();
            else Device.Log.Info($"The settings service at {service.ServiceAddress} cannot be reached; cached or default settings apply.");
            if (IsDestroyed) return;
            subscribed = service;
            service.FetchCompleted += ApplyRemoteConfig;
            await service.FetchAsync(new Dictionary<string, string>(), new Dictionary<string, string> { ["platform"] = Platform });
        }
        catch (RemoteSettingsException e)
        {
            Device.Log.Warning($"Remote settings are not available: {e.Message}");
        }
        catch (Exception e)
        {
            Device.Log.Error($"Applying the remote settings failed: {e}");
        }
    }
}
