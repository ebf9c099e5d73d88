using System.Diagnostics;
using Raylib_cs;
using Zorblat.Engine.Core;
using Zorblat.Engine.Desktop.Audio;
using Zorblat.Engine.Desktop.Input;
using Zorblat.Engine.Desktop.Platform;
using Zorblat.Engine.Desktop.Rendering;
using Zorblat.Engine.Desktop.Typography;

namespace Zorblat.Engine.Desktop;

/// <summary>
/// Runs a device in a native window: the real frame delta at the device's target frame rate,
/// input from mouse and keyboard, the draw order drawn back to front, sound through the audio
/// device, minimise and restore reported as pause and return. Open it before building the first
/// scene, so that text is laid out with the window's font.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const float MaxFrameSeconds = 1f / 3f;
    private const int MinimisedFrameRate = 10;
    private const double InputPollSeconds = 0.004;
    // A frame that did not change is still shown again now and then, in case the window system lost
    // it (an uncovered window without a compositor); regaining focus shows it at once.
    private const double RedrawAtLeastSeconds = 3.0;
    private const string HeadlessHint = "Start with --headless to run without a window.";

    private readonly Device device;
    private readonly DesktopOptions options;
    private readonly FontSet fonts;
    private readonly DrawList drawList = new();
    private readonly Renderer renderer;
    private readonly RaylibAudio audio;
    private readonly InputPump input = new();
    private int appliedFrameRate = int.MinValue;
    private bool keepAwakeNoted;
    private volatile bool closeRequested;
    private Vector2 drawnSize;
    private bool drawnPaused, drawnFocused;
    private bool firstFrameNoted;
    private double lastDrawn = double.NegativeInfinity;
    private bool disposed;

    private DesktopHost(Device device, DesktopOptions options, FontSet fonts)
    {
        this.device = device;
        this.options = options;
        this.fonts = fonts;
        renderer = new Renderer(fonts, drawList);
        audio = new RaylibAudio(device.Log);
        device.TextMetrics = fonts;
        device.Audio = audio;
        device.Shell = new DesktopShell(device.Log);
        UpdateScreenSize();
    }

    /// <summary>
    /// Opens the window and installs the window's font metrics, audio and link opener on the device.
    /// Throws <see cref="DisplayUnavailableException"/> when there is no display to open it on.
    /// </summary>
    public static DesktopHost Open(Device device, DesktopOptions? options = null)
    {
        options ??= new DesktopOptions();
        if (DisplayProbe.Problem(out var probe) is { } problem) throw new DisplayUnavailableException($"{problem} {HeadlessHint}");
        using var heldUntilWindowIsOpen = probe;
        // Glyphs are rasterised while the window opens; only their upload needs it.
        var rasters = Task.Run(FontSet.Rasterise);
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Always run: the window library would otherwise stop the loop while minimised, and the game must
            // go on (leave the table, keep its connection) in the background.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ReleaseWhenDone(rasters);
            throw new DisplayUnavailableException($"The window library could not be loaded ({e.Message}). {HeadlessHint}");
        }
        if (!Raylib.IsWindowReady())
        {
            ReleaseWhenDone(rasters);
            throw new DisplayUnavailableException($"The window could not be opened on this display. {HeadlessHint}");
        }
        Raylib.SetWindowMinSize(480, 270);
        // Escape belongs to the game, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        try { return new DesktopHost(device, options, FontSet.Upload(rasters.GetAwaiter().GetResult())); }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    private static void ReleaseWhenDone(Task<(FontFace.Raster[] Regular, FontFace.Raster[] Bold)> rasters)
    {
        try
        {
            var (regular, bold) = rasters.GetAwaiter().GetResult();
            FontFace.Release(regular);
            FontFace.Release(bold);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }

    /// <summary>Asks the loop to end after the current frame; safe from any thread (Ctrl+C).</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>Runs frames until the window is closed (or the screenshot is taken); returns the process exit code.</summary>
    public int Run()
    {
        var order = device.EventSystem.DrawOrder;
        var clock = Stopwatch.StartNew();
        double last = 0, nextFrame = 0;
        int frames = 0;
        Raylib.SetTargetFPS(0);
        while (!CloseAsked())
        {
            UpdateWindowState();
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Min(now - last, MaxFrameSeconds);
            last = now;
            try { device.RunFrame(dt); }
            catch (Exception e) { device.Log.Error($"A frame failed: {e}"); }
            if (device.IsPaused)
            {
                // A minimised window is not drawn: swapping the buffers of an unmapped window can wait for ever.
                Raylib.PollInputEvents();
                input.Feed(device.Input, device.ScreenSize.Y);
                WaitForNextFrame(clock, ref nextFrame);
                continue;
            }

            drawList.Begin();
            using (device.Enter())
            {
                order.Build(device);
                renderer.Draw(device, order);
            }
            frames++;
            bool screenshot = options.ScreenshotPath != null && frames >= options.ScreenshotFrames;
            if (screenshot || NeedsDrawing(now))
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(0, 0, 0, 255));
                // Flips and mirrored scales reverse the winding; both faces must show.
                Rlgl.DisableBackfaceCulling();
                drawList.Replay();
                lastDrawn = now;
                if (screenshot)
                {
                    int code = SaveScreenshot(options.ScreenshotPath!);
                    Raylib.EndDrawing();
                    return code;
                }
                Raylib.EndDrawing();
                if (!firstFrameNoted) NoteFirstFrame();
            }
            else Raylib.PollInputEvents();
            input.Feed(device.Input, device.ScreenSize.Y);
            WaitForNextFrame(clock, ref nextFrame);
        }
        return 0;
    }

    /// <summary>
    /// The window system's close request is cleared by every poll of input, and input is polled
    /// several times between frames: it is latched here, after each poll, so no request is lost.
    /// </summary>
    private bool CloseAsked()
    {
        if (Raylib.WindowShouldClose()) closeRequested = true;
        return closeRequested;
    }

    private bool NeedsDrawing(double now)
    {
        var size = device.ScreenSize;
        bool focused = Raylib.IsWindowFocused();
        if (size != drawnSize || device.IsPaused != drawnPaused || focused != drawnFocused || now - lastDrawn >= RedrawAtLeastSeconds)
            drawList.Invalidate();
        drawnSize = size;
        drawnPaused = device.IsPaused;
        drawnFocused = focused;
        return drawList.Changed;
    }

    private void NoteFirstFrame()
    {
        firstFrameNoted = true;
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        device.Log.Info($"First frame shown {since.TotalSeconds:0.00} s after the process started.");
    }

    /// <summary>
    /// Paces frames ourselves and polls input every few milliseconds while waiting: at 20 frames a
    /// second a quick click (press and release between two frames) would otherwise be lost.
    /// </summary>
    private void WaitForNextFrame(Stopwatch clock, ref double nextFrame)
    {
        if (appliedFrameRate <= 0) return;
        double now = clock.Elapsed.TotalSeconds;
        nextFrame = Math.Max(nextFrame + 1.0 / appliedFrameRate, now);
        while (nextFrame - now > 0.0005 && !CloseAsked())
        {
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(InputPollSeconds, nextFrame - now)));
            Raylib.PollInputEvents();
            input.Feed(device.Input, device.ScreenSize.Y);
            now = clock.Elapsed.TotalSeconds;
        }
    }

    private void UpdateWindowState()
    {
        UpdateScreenSize();
        device.SetPaused(Raylib.IsWindowMinimized());
        device.SetFocus(Raylib.IsWindowFocused());
        int rate = device.IsPaused ? MinimisedFrameRate : Math.Max(0, device.Time.TargetFrameRate);
        appliedFrameRate = rate;
        if (device.KeepAwake && !keepAwakeNoted)
        {
            // The window library offers no portable way to hold off the screensaver.
            keepAwakeNoted = true;
            device.Log.Info("Keep-awake was asked for; this window cannot stop the screensaver, so it may still start.");
        }
    }

    private void UpdateScreenSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0) device.ScreenSize = new Vector2(w, h);
    }

    private int SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (Raylib.ExportImage(image, full))
            {
                device.Log.Info($"Screenshot saved to {full}");
                return 0;
            }
            device.Log.Error($"The screenshot could not be written to {full}.");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            device.Log.Error($"The screenshot could not be written to {path}: {e.Message}");
            return 1;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        renderer.Dispose();
        fonts.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
    }
}
