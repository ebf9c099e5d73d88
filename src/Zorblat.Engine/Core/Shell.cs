using Zorblat.Engine.Diagnostics;

namespace Zorblat.Engine.Core;

/// <summary>What the host's operating system does for the game: open links in the browser.</summary>
public interface IShell
{
    /// <summary>Opens an http or https address in the user's browser; other schemes are refused with a log line.</summary>
    void OpenUrl(string url);

    /// <summary>Like <see cref="OpenUrl"/>, false when the link could not be handed to a browser (none is set up, or it was refused).</summary>
    bool TryOpenUrl(string url)
    {
        OpenUrl(url);
        return LinkPolicy.IsAllowed(url);
    }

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

    /// <summary>When false, links fail as on a desktop without a link opener.</summary>
    public bool CanOpenLinks { get; set; } = true;

    public void OpenUrl(string url) => TryOpenUrl(url);

    public bool TryOpenUrl(string url)
    {
        if (!LinkPolicy.IsAllowed(url)) { log.Warning($"Refused to open a link that is not http or https: {url}"); return false; }
        if (!CanOpenLinks) { log.Warning($"Could not open the link {url}: no link opener."); return false; }
        Opened.Add(url);
        log.Info($"Open link {url}");
        return true;
    }
}
