/*
 * Publishes the desktop project with the linux-x64 profile into a temporary folder, then runs the
 * resulting program on a virtual display and checks the screenshot it writes. Both steps go
 * through Run, and their captured output becomes the assertion message on failure.
 */
using System.Diagnostics;
using Zorblat.Engine.Desktop.Gallery;

namespace Zorblat.EndToEnd;

/// <summary>The linux-x64 download runs on its own, without the SDK, and draws its window.</summary>
public sealed class PublishedBinaryTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zorblat-published-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_published_linux_program_opens_its_window_and_takes_a_screenshot()
    {
        // Climbs three folders from the built executable, as from bin/Debug/framework up to the
        // project folder.
        var project = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(DesktopProcess.ExecutablePath)!, "..", "..", ".."));
        var output = Path.Combine(folder, "publish") + Path.DirectorySeparatorChar;
        var publish = Run("dotnet", TimeSpan.FromMinutes(10), null, "publish", project, "-p:PublishProfile=linux-x64", $"-p:PublishDir={output}", "-nologo");
        Assert.True(publish.ExitCode == 0, publish.Output);
        var program = Path.Combine(output, "zorblat");
        Assert.True(File.Exists(program), $"no program at {program}\n{publish.Output}");
        // A separate zorblat.dll would mean the managed code was not bundled into the program.
        Assert.False(File.Exists(Path.Combine(output, "zorblat.dll")), "the program is not a single file");

        using var display = VirtualDisplay.Start();
        var png = Path.Combine(folder, "published.png");
        var run = Run(program, TimeSpan.FromSeconds(90), display.Name,
            "--gallery", "--screenshot", png, "--frames", "20", "--data-dir", Path.Combine(folder, "data"));
        Assert.True(run.ExitCode == 0, run.Output);
        var shot = Screenshot.Load(png);
        Assert.True(shot.IsNear(1275, 715, GalleryPalette.Background) && shot.IsNear(640, 74, GalleryPalette.Orange), run.Output);
        // The box holds 116 x 34 = 3944 pixels. At least 300 bright ones show that something is
        // drawn there, and at most 1972, half the box, rules out a solid bright block.
        Assert.InRange(shot.Count(24, 20, 139, 53, c => c is { R: > 0.8f, G: > 0.8f }), 300, 116 * 34 / 2);
    }

    /// <summary>
    /// A null display leaves the inherited DISPLAY as it is. WAYLAND_DISPLAY is removed either way,
    /// so a desktop session's Wayland display is not passed on.
    /// </summary>
    private static DesktopProcess.Result Run(string file, TimeSpan timeout, string? display, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (display != null) info.Environment["DISPLAY"] = display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        return DesktopProcess.Run(info, timeout);
    }

    public void Dispose()
    {
        // Also covers a folder that was never created, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
