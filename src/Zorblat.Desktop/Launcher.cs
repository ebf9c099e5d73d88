using Zorblat.Engine.Core;
using Zorblat.Engine.Desktop;
using Zorblat.Engine.Desktop.Gallery;
using Zorblat.Engine.Diagnostics;

namespace Zorblat.Desktop;

/// <summary>Turns the command line into a running game: data folder, log, server choice, then the window or the headless loop.</summary>
public static class Launcher
{
    /// <summary>Build index of the gallery; the game's own scenes use the low indices.</summary>
    public const int GalleryBuildIndex = 100;

    private const int StartSceneIndex = 0;

    public static int Run(LaunchOptions options)
    {
        if (options.Problem() is { } problem) return Fail(problem);
        if (!ServerChoice.TryResolve(options.Server, options.Lan, out var serverChoice, out var serverError)) return Fail(serverError!);

        string dataDir;
        ILogSink fileLog;
        try
        {
            dataDir = UserDataFolder.Resolve(options.DataDirectory);
            Directory.CreateDirectory(dataDir);
            fileLog = new FileLogSink(LogFile.Prepare(Path.Combine(dataDir, "logs", "zorblat.log")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"The data folder could not be used: {e.Message}");
        }

        var device = new Device(new DeviceOptions { DataDirectory = dataDir, LogSinks = [new ConsoleLogSink(), fileLog] });
        device.Log.Info($"Zorblat starting; data in {dataDir}; {serverChoice}.");
        // The embedded server starts here once Zorblat.Server offers its in-process start.
        int code;
        try
        {
            code = options.Headless ? HeadlessLoop.Run(device, () => LoadFirstScene(device, options.Gallery)) : RunWindow(device, options);
        }
        catch (Exception e)
        {
            device.Log.Error($"Zorblat stopped after an unexpected error: {e}");
            code = 1;
        }
        using (device.Enter()) device.Store.Save();
        return code;
    }

    private static int RunWindow(Device device, LaunchOptions options)
    {
        DesktopHost host;
        try
        {
            host = DesktopHost.Open(device, new DesktopOptions
            {
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotFrames = options.Frames ?? LaunchOptions.DefaultScreenshotFrames,
            });
        }
        catch (DisplayUnavailableException e)
        {
            device.Log.Error(e.Message);
            return 1;
        }
        using (host)
        {
            using var signals = new StopSignals(host.RequestClose);
            LoadFirstScene(device, options.Gallery);
            return host.Run();
        }
    }

    /// <summary>The gallery when asked for, and until the game registers its start scene.</summary>
    private static void LoadFirstScene(Device device, bool gallery)
    {
        using var scope = device.Enter();
        GalleryScene.Register(device, GalleryBuildIndex);
        device.Scenes.LoadSceneNow(gallery || !device.Scenes.HasScene(StartSceneIndex) ? GalleryBuildIndex : StartSceneIndex);
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 1;
    }
}
