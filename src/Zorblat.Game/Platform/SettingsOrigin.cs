namespace Zorblat.Game.Platform;

/// <summary>Where the values of a settings fetch came from.</summary>
public enum SettingsOrigin
{
    /// <summary>Fetched from the settings service just now.</summary>
    Fetched,

    /// <summary>The fetch did not succeed; the values cached by an earlier run are used.</summary>
    Cached,

    /// <summary>The fetch did not succeed and there is no usable cache; every read returns its default.</summary>
    Default,
}

/// <summary>The report of a finished settings fetch: the origin and the values now in use.</summary>
public sealed record SettingsFetchReport(SettingsOrigin Origin, string SettingsJson);
