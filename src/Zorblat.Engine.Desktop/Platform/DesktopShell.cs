/*
 * Checks a link against the policy, then hands it to the platform's own opener and reports the
 * outcome in the log and as a bool. Failures to start are caught here and come back as false.
 */
using System.Diagnostics;
using Zorblat.Engine.Core;
using Zorblat.Engine.Diagnostics;

namespace Zorblat.Engine.Desktop.Platform;

/// <summary>Opens http and https links in the user's browser; the address is passed as one argument, never through a shell.</summary>
public sealed class DesktopShell(Log log) : IShell
{
    public void OpenUrl(string url) => TryOpenUrl(url);

    public bool TryOpenUrl(string url)
    {
        if (!LinkPolicy.IsAllowed(url)) { log.Warning($"Refused to open a link that is not http or https: {url}"); return false; }
        try
        {
            using var process = Process.Start(StartInfo(url));
            // Throwing sends a missing process down the same path as a failed launch: a warning
            // and false.
            if (process == null) throw new InvalidOperationException("no process was started");
            log.Info($"Open link {url}");
            return true;
        }
        catch (Exception e)
        {
            log.Warning($"Could not open the link {url}: {e.Message}");
            return false;
        }
    }

    public void CopyToClipboard(string text) => Raylib_cs.Raylib.SetClipboardText(text);

    private static ProcessStartInfo StartInfo(string url)
    {
        // Windows resolves the address to its registered handler through shell execute; elsewhere
        // a launcher program receives it through ArgumentList, which needs no manual quoting.
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(url) { UseShellExecute = true };
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }
}
