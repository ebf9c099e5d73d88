using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Zorblat.EndToEnd;

/// <summary>
/// The desktop game in a real window on its own virtual display, driven with xdotool as a player would
/// and watched through its log lines and screenshots of the display.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private const string Xdotool = "xdotool";
    private readonly VirtualDisplay display;
    private readonly Process process;
    private readonly List<string> lines = [];
    private readonly string shotPath;

    private Process? windowManager;

    private GameWindow(VirtualDisplay display, Process process, string shotPath)
    {
        this.display = display;
        this.process = process;
        this.shotPath = shotPath;
    }

    /// <summary>
    /// Starts a window manager on this window's display: minimising and restoring go through one, as on a
    /// player's desktop. Call before the game's window opens.
    /// </summary>
    private void StartWindowManager(string folder)
    {
        // No frame and no border: the game's window keeps the whole display, so that screenshots keep their coordinates.
        var config = Path.Combine(folder, "openbox-rc.xml");
        File.WriteAllText(config, """
            <?xml version="1.0" encoding="UTF-8"?>
            <openbox_config xmlns="http://openbox.org/3.4/rc">
              <theme><keepBorder>no</keepBorder></theme>
              <applications>
                <application class="*"><decor>no</decor><position force="yes"><x>0</x><y>0</y></position></application>
              </applications>
            </openbox_config>
            """);
        var info = new ProcessStartInfo(HostTool.Find("openbox", "openbox")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("--config-file");
        info.ArgumentList.Add(config);
        info.Environment["DISPLAY"] = display.Name;
        windowManager = Process.Start(info);
        windowManager?.BeginOutputReadLine();
        windowManager?.BeginErrorReadLine();
    }

    /// <summary>Starts the game against <paramref name="server"/> with its own data folder, where <paramref name="nickname"/> is already stored.</summary>
    public static GameWindow Start(string name, Uri server, string nickname, string folder, params string[] extra) =>
        Launch(name, nickname, folder, windowManager: false, ["--server", server.ToString(), .. extra]);

    /// <summary>As <see cref="Start"/>, on a display with a window manager, which can minimise and restore the window.</summary>
    public static GameWindow StartManaged(string name, Uri server, string nickname, string folder) =>
        Launch(name, nickname, folder, windowManager: true, ["--server", server.ToString()]);

    /// <summary>Starts the game with the embedded server on <paramref name="port"/> (and the next port for UDP).</summary>
    public static GameWindow StartEmbedded(string name, int port, string nickname, string folder) =>
        Launch(name, nickname, folder, windowManager: false, ["--port", port.ToString(CultureInfo.InvariantCulture)]);

    private static GameWindow Launch(string name, string nickname, string folder, bool windowManager, string[] args)
    {
        HostTool.Find(Xdotool, "xdotool");
        HostTool.Find("import", "imagemagick");
        var data = Path.Combine(folder, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "store.json"), new JsonObject { ["NickName"] = nickname }.ToJsonString());
        var display = VirtualDisplay.Start();
        try
        {
            var info = DesktopProcess.StartInfo(
                new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
                [.. args, "--data-dir", data]);
            var process = new Process { StartInfo = info };
            var window = new GameWindow(display, process, Path.Combine(folder, name + "-poll.png"));
            if (windowManager) window.StartWindowManager(data);
            process.OutputDataReceived += (_, e) => window.Add(e.Data);
            process.ErrorDataReceived += (_, e) => window.Add(e.Data);
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return window;
        }
        catch
        {
            display.Dispose();
            throw;
        }
    }

    /// <summary>Everything the game printed so far.</summary>
    public string Output
    {
        get { lock (lines) return string.Join('\n', lines); }
    }

    /// <summary>The first printed line holding <paramref name="fragment"/>, or null.</summary>
    /// <exception cref="InvalidOperationException">The game has exited.</exception>
    public string? Line(string fragment) => LineAfter(fragment, 0);

    /// <summary>The line <paramref name="offset"/> lines after the first one holding <paramref name="fragment"/>, or null.</summary>
    public string? LineAfter(string fragment, int offset)
    {
        lock (lines)
        {
            int i = lines.FindIndex(l => l.Contains(fragment, StringComparison.Ordinal));
            if (i >= 0 && i + offset < lines.Count) return lines[i + offset];
        }
        if (process.HasExited) throw new InvalidOperationException($"The game exited with code {process.ExitCode}:\n{Output}");
        return null;
    }

    /// <summary>A left click that holds the button over a few frames, so that the game sees both the press and the release.</summary>
    public void Click(int x, int y) =>
        HostTool.Run(Xdotool, "xdotool", display.Name, "mousemove", Num(x), Num(y), "mousedown", "1", "sleep", "0.2", "mouseup", "1");

    /// <summary>Presses at one point, moves to another in small steps over several frames, and releases there.</summary>
    public void Drag(int fromX, int fromY, int toX, int toY, int steps = 12)
    {
        var args = new List<string> { "mousemove", Num(fromX), Num(fromY), "mousedown", "1", "sleep", "0.15" };
        for (int i = 1; i <= steps; i++)
        {
            args.AddRange(["mousemove", Num(fromX + (toX - fromX) * i / steps), Num(fromY + (toY - fromY) * i / steps), "sleep", "0.06"]);
        }
        args.AddRange(["sleep", "0.15", "mouseup", "1"]);
        HostTool.Run(Xdotool, "xdotool", display.Name, [.. args]);
    }

    /// <summary>The X window id of the game's window on its display.</summary>
    public string WindowId() => HostTool.Output(Xdotool, "xdotool", display.Name, "search", "--name", "Zorblat").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>Runs xdotool with <paramref name="args"/> on this window's display.</summary>
    public void Xdo(params string[] args) => HostTool.Run(Xdotool, "xdotool", display.Name, args);

    /// <summary>Sends the game window the close request a window manager sends for its close button.</summary>
    public void RequestClose()
    {
        CloseRequest.Send(display.Name, ulong.Parse(WindowId(), CultureInfo.InvariantCulture));
    }

    /// <summary>The process id, to look at what it holds.</summary>
    public int ProcessId => process.Id;

    /// <summary>The exit code once the game has ended within <paramref name="timeout"/>, or null while it still runs.</summary>
    public int? ExitCodeWithin(TimeSpan timeout) => process.WaitForExit(timeout) ? process.ExitCode : null;

    public void Type(string text) => HostTool.Run(Xdotool, "xdotool", display.Name, "type", "--delay", "80", text);

    /// <summary>The display as it looks now.</summary>
    public Screenshot Screenshot() => Screenshot(shotPath);

    /// <summary>The display as it looks now, kept at <paramref name="path"/>.</summary>
    public Screenshot Screenshot(string path)
    {
        HostTool.Run("import", "imagemagick", display.Name, "-window", "root", path);
        return EndToEnd.Screenshot.Load(path);
    }

    private void Add(string? line)
    {
        if (line != null) lock (lines) lines.Add(line);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        try { windowManager?.Kill(); }
        catch (InvalidOperationException) { }
        windowManager?.Dispose();
        display.Dispose();
    }
}
