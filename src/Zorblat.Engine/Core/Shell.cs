using Zorblat.Engine.Diagnostics;

namespace Zorblat.Engine.Core;

/// <summary>What the host's operating system does for the game: open links in the browser.</summary>
public interface IShell
{
    /// <summary>Opens an http or https address in the user's browser; other schemes are refused with a log line.</summary>
    void OpenUrl(string url);

    /// <summary>Puts text on the system clipboard, so the player can paste it elsewhere.</summary>
    void CopyToClipboard(string text);
}

/// <summary>Checks links before handing them to the operating system.</summary>
public static class LinkPolicy
{
    /// <summary>True for absolute http and https addresses only.</summary>
    public static bool IsAllowed(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}

/// <summary>A shell that only records the links it was asked to open (headless runs and tests).</summary>
public sealed class NullShell(Log log) : IShell
{
    public List<string> Opened { get; } = [];

    /// <summary>The last text copied, or null.</summary>
    public string? Clipboard { get; private set; }

    public void CopyToClipboard(string text) => Clipboard = text;

    public void OpenUrl(string url)
    {
        if (!LinkPolicy.IsAllowed(url)) { log.Warning($"Refused to open a link that is not http or https: {url}"); return; }
        Opened.Add(url);
        log.Info($"Open link {url}");
    }
}
