namespace Zorblat.Game.Platform;

/// <summary>Where the remote settings service lives and where its client keeps its files.</summary>
public sealed class RemoteSettingsOptions
{
    /// <summary>Base address of the service, for example http://127.0.0.1:5000/; sign-in and settings paths are relative to it.</summary>
    public required Uri ServiceAddress { get; init; }

    /// <summary>The user data folder; the identity and the settings cache are kept here.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>How long one sign-in or settings request may take.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>File name of the anonymous identity (id and token) in the data folder.</summary>
    public const string IDENTITY_FILE = "remote-settings-identity.json";

    /// <summary>File name of the last fetched settings in the data folder.</summary>
    public const string CACHE_FILE = "remote-settings-cache.json";
}
