/*
 * Runs the executable's gallery on a virtual display and checks the screenshot it writes. Probes
 * compare single pixels with the palette's colours, then a count of bright pixels checks the
 * title. The coordinates are fixed, so a change to the gallery's layout means changing the probes
 * as well.
 */
using Zorblat.Engine.Desktop.Gallery;
using Zorblat.Engine.UI;

namespace Zorblat.EndToEnd;

/// <summary>Opens the real window on a virtual display, screenshots the gallery and reads its pixels.</summary>
public sealed class GalleryScreenshotTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zorblat-e2e-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The screenshot goes straight into this folder, so it is created before the run.
    /// </summary>
    public GalleryScreenshotTests() => Directory.CreateDirectory(folder);

    [Fact]
    public void Gallery_screenshot_shows_panels_text_rotation_flip_and_fade()
    {
        using var display = VirtualDisplay.Start();
        var png = Path.Combine(folder, "out.png");
        var run = DesktopProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            TimeSpan.FromSeconds(90),
            "--gallery", "--screenshot", png, "--frames", "30", "--data-dir", Path.Combine(folder, "data"));
        // A run that times out returns −1 and fails here, with its output in the message.
        Assert.True(run.ExitCode == 0, $"zorblat exited with {run.ExitCode}:\n{run.Output}");
        Assert.True(File.Exists(png), $"No screenshot was written.\n{run.Output}");

        var shot = Screenshot.Load(png);
        // The probe coordinates hold only for this size, so it is checked first.
        Assert.Equal((1280, 720), (shot.Width, shot.Height));

        var teal = GalleryPalette.Teal;
        // Each channel is the mean of the two colours: 0.2 and 1.0 would give 0.6.
        var blend = Color.Lerp(teal, GalleryPalette.Orange, 0.5f);
        (string What, int X, int Y, Color Expected)[] probes =
        [
            ("background at the lower-right corner", 1275, 715, GalleryPalette.Background),
            ("orange accent strip under the header", 640, 74, GalleryPalette.Orange),
            ("inside the Play button", 480, 170, GalleryPalette.Orange),
            ("inside the tilted rectangle", 985, 495, GalleryPalette.Coral),
            ("the tilted rectangle's unturned corner, left empty", 896, 486, GalleryPalette.Panel),
            ("middle of the flipping card", 1184, 578, GalleryPalette.Cream),
            ("beside the squeezed card, inside its unturned width", 1146, 578, GalleryPalette.Panel),
            ("stripes seen through the half-alpha group", 910, 650, blend),
            ("stripes outside the group", 889, 674, teal),
        ];
        // Wrong probes are gathered before the assertion, so one run reports them together.
        var wrong = probes.Where(p => !shot.IsNear(p.X, p.Y, p.Expected))
            .Select(p => $"{p.What} at ({p.X},{p.Y}): expected #{p.Expected.ToHex()}, got #{shot.Pixel(p.X, p.Y).ToHex()}").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));

        // The title "Zorblat" is drawn in bold cream letters: plenty of bright pixels, not a flat header.
        int bright = shot.Count(24, 20, 139, 53, c => c is { R: > 0.8f, G: > 0.8f });
        // The ends count too: 24 to 139 is 116 columns and 20 to 53 is 34 rows. That makes 3,944
        // pixels, and half of them, 1,972, is the upper limit; a missing title falls below 300, a
        // flat bright header exceeds the limit.
        Assert.InRange(bright, 300, 116 * 34 / 2);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
