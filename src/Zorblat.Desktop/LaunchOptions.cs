/*
 * Carries the parsed options to Launcher, which calls Problem before it touches the data folder or
 * starts anything.
 */
namespace Zorblat.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions(
    string? Server, bool Lan, string? DataDirectory, bool Headless, string? ScreenshotPath, int? Frames, bool Gallery,
    string? Scene = null, string? StartScreen = null, int? Port = null)
{
    public const int DefaultScreenshotFrames = 30;

    /// <summary>A message for the first contradiction or bad value, or null when the options make sense.</summary>
    public string? Problem()
    {
        if (Frames is int n && n < 1) return "--frames needs a number of at least 1.";
        // Null means the option was not given, which is why the default of 30 is filled in later
        // by Launcher and not here. A count of 0 without a screenshot is reported by the check
        // above.
        if (Frames != null && ScreenshotPath == null) return "--frames only applies together with --screenshot FILE.";
        if (Headless && ScreenshotPath != null) return "--screenshot needs a window; it cannot be combined with --headless.";
        if (ScreenshotPath is { } p && string.IsNullOrWhiteSpace(p)) return "--screenshot needs a file name.";
        if (Scene != null && Gallery) return "--scene and --gallery each choose the first screen; give one of them.";
        // The comparison is case-sensitive: "Lobby" is refused.
        if (StartScreen is { } s && s is not ("main" or "lobby" or "decks")) return "--start-screen takes main, lobby or decks.";
        return null;
    }
}
