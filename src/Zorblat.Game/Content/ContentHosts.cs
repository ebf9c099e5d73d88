namespace Zorblat.Game.Content;

/// <summary>The hosts behind the built-in content addresses: the card host (catalogue, news icon) and the web host (backup catalogue).</summary>
public sealed record ContentHosts(string CardHost, string WebHost)
{
    /// <summary>Both hosts on the server that runs next to the game by default.</summary>
    public static readonly ContentHosts Default = new("http://127.0.0.1:5000", "http://127.0.0.1:5000");

    /// <summary>The card host's root address, ending in "/".</summary>
    public string CardHostRoot => CardHost.TrimEnd('/') + "/";

    /// <summary>The built-in primary catalogue address.</summary>
    public string CatalogueAddress => CardHost.TrimEnd('/') + "/zorblat5.json";

    /// <summary>The built-in backup catalogue address.</summary>
    public string BackupCatalogueAddress => WebHost.TrimEnd('/') + "/static/main/Images/zorblat4.json";

    /// <summary>The built-in news icon address.</summary>
    public string NewsIconAddress => CardHost.TrimEnd('/') + "/RingIcon.png";
}
