using Zorblat.Engine.Core;
using Zorblat.Engine.Desktop;
using Zorblat.Engine.Desktop.Gallery;
using Zorblat.Engine.Diagnostics;
using Zorblat.Game.Lobby;
using Zorblat.Game.Platform.Rooms;
using Zorblat.Game.Scenes;

namespace Zorblat.Desktop;

/// <summary>Turns the command line into a running game: data folder, log, server choice, then the window or the headless loop.</summary>
public static class Launcher
{
    /// <summary>Build index of the gallery; the game's own scenes use the low indices.</summary>
    public const int GalleryBuildIndex = 100;

    /// <summary>Build index of the board demo (cards, piles, a toast and a dialog).</summary>
    public const int BoardDemoBuildIndex = 101;

    public static int Run(LaunchOptions options)
    {
        if (options.Problem() is { } problem) return Fail(problem);
        if (!ServerChoice.TryResolve(options.Server, options.Lan, out var serverChoice, out var serverError, options.Port)) return Fail(serverError!);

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
        RegisterScenes(device);
        if (options.Scene is { } wanted && !device.Scenes.HasScene(wanted))
            return Fail($"--scene takes one of {string.Join(", ", device.Scenes.SceneNames.Order(StringComparer.Ordinal))}; '{wanted}' is not one.");
        device.Log.Info($"Zorblat starting; data in {dataDir}; {serverChoice}.");
        // The server starts while the window opens; the first scene waits for it.
        var starting = Task.Run(() => GameServer.ResolveAsync(serverChoice, device.Log));
        GameServer Server() => starting.GetAwaiter().GetResult();
        int code;
        try
        {
            code = options.Headless ? HeadlessLoop.Run(device, () => LoadFirstScene(device, options, Server())) : RunWindow(device, options, Server);
        }
        catch (Exception e)
        {
            device.Log.Error($"Zorblat stopped after an unexpected error: {e}");
            code = 1;
        }
        using (device.Enter())
        {
            device.Store.Save();
            // Leaves the room and closes this window's connection before the server may be handed on.
            RoomService.Current.Dispose();
            // The process may go on serving; a game started again must find the match seat free to take.
            MatchSeat.Release(device);
        }
        var server = Server();
        using (var stop = new CancellationTokenSource())
        using (new StopSignals(stop.Cancel))
            server.ServeUntilOthersLeaveAsync(device.Log, stop.Token).GetAwaiter().GetResult();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return code;
    }

    private static int RunWindow(Device device, LaunchOptions options, Func<GameServer> server)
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
            LoadFirstScene(device, options, server());
            return host.Run();
        }
    }

    private static void RegisterScenes(Device device)
    {
        using var scope = device.Enter();
        GalleryScene.Register(device, GalleryBuildIndex);
        device.Scenes.Register(BoardDemoBuildIndex, BoardDemoScene.Name, BoardDemoScene.BuildWithFeedback);
        SoloScene.Register(device);
        StartScene.Register(device);
    }

    /// <summary>Opens the start scene, or the gallery or another named scene when asked for.</summary>
    private static void LoadFirstScene(Device device, LaunchOptions options, GameServer server)
    {
        using var scope = device.Enter();
        RoomServiceSettings.Current = new RoomServiceSettings { ServerUrl = server.BaseUrl, UdpPort = server.UdpPort };
        if (options.StartScreen is { } screen) StartScene.FirstScreen = screen;
        if (options.Scene == SoloScene.NAME) PuzzleLaunch.Open(device);
        else if (options.Scene is { } name) device.Scenes.LoadSceneNow(name);
        else device.Scenes.LoadSceneNow(options.Gallery ? GalleryBuildIndex : StartScene.BUILD_INDEX);
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 1;
    }
}
