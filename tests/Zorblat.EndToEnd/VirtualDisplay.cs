using System.Diagnostics;

namespace Zorblat.EndToEnd;

/// <summary>An Xvfb server on a display number it picks itself; stopped on dispose.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process process;

    private VirtualDisplay(Process process, string name)
    {
        this.process = process;
        Name = name;
    }

    /// <summary>The DISPLAY value, such as ":3".</summary>
    public string Name { get; }

    public static VirtualDisplay Start(int width = 1280, int height = 720)
    {
        var xvfb = HostTool.Find("Xvfb", "xvfb (with libgl1-mesa-dri for software OpenGL)");
        // -displayfd makes the server choose a free display and write its number to stdout.
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("Xvfb could not be started.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            Stop(process);
            throw new InvalidOperationException("Xvfb did not report a display number within 20 seconds.");
        }
        return new VirtualDisplay(process, ":" + number);
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose() => Stop(process);
}
