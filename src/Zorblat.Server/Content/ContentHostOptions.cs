namespace Zorblat.Server.Content;

/// <summary>Settings of the content host, bound from the "Content" configuration section.</summary>
public sealed class ContentHostOptions
{
    /// <summary>The configuration section these options are bound from.</summary>
    public const string SECTION = "Content";

    /// <summary>Folder holding the catalogue, news icon, web pages and settings.json; empty means the "content" folder next to the server binary.</summary>
    public string Root { get; set; } = "";

    /// <summary>Address players reach this server at (for example https://cards.example.org); empty means the address of each request.</summary>
    public string PublicBaseUrl { get; set; } = "";

    /// <summary>How long a sign-in token is good for, in minutes; then /settings answers 401 and the client signs in again.</summary>
    public int TokenLifetimeMinutes { get; set; } = 24 * 60;

    /// <summary>Anonymous sign-ins one address may make per minute.</summary>
    public int MaxSignInsPerMinute { get; set; } = 60;

    /// <summary>The content folder as a full path.</summary>
    public string ResolveRoot() =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(Root) ? Path.Combine(AppContext.BaseDirectory, "content") : Root);
}
