namespace Zorblat.Engine.Desktop;

/// <summary>How the window opens, and whether it runs a fixed number of frames for a screenshot.</summary>
public sealed class DesktopOptions
{
    public string Title { get; init; } = "Zorblat";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>When set, the host renders <see cref="ScreenshotFrames"/> frames, saves the window to this PNG file and stops.</summary>
    public string? ScreenshotPath { get; init; }

    public int ScreenshotFrames { get; init; } = 30;
}
