using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Zorblat.EndToEnd;

/// <summary>An Xvfb server on a free display number; stopped on dispose.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private const int Attempts = 5;
    private const int SigTerm = 15;
    private readonly Process process;

    private VirtualDisplay(Process process, string name)
    {
        this.process = process;
        Name = name;
    }

    /// <summary>The DISPLAY value, such as ":4242".</summary>
    public string Name { get; }

    public static VirtualDisplay Start(int width = 1280, int height = 720)
    {
        var xvfb = HostTool.Find("Xvfb", "xvfb (with libgl1-mesa-dri for software OpenGL)");
        // Far above the low numbers that desktops and other test runs take: a server that starts there
        // while another cleans up a stale lock of the same number can take the display from under a window.
        for (int i = 0; i < Attempts; i++)
        {
            if (TryStart(xvfb, Random.Shared.Next(1000, 30000), width, height) is { } display) return display;
        }
        throw new InvalidOperationException($"Xvfb found no free display in {Attempts} tries.");
    }

    private static VirtualDisplay? TryStart(string xvfb, int number, int width, int height)
    {
        var name = ":" + number.ToString(CultureInfo.InvariantCulture);
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd writes the number once the server accepts connections; a taken number ends the server with no output.
        foreach (var a in new[] { name, "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("Xvfb could not be started.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)))
        {
            Stop(process);
            throw new InvalidOperationException("Xvfb did not report its display within 20 seconds.");
        }
        if (line.Result?.Trim() == number.ToString(CultureInfo.InvariantCulture)) return new VirtualDisplay(process, name);
        Stop(process);
        return null;
    }

    /// <summary>Asks the server to end, so that it removes its lock file and socket; kills it when it does not.</summary>
    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited && (kill(p.Id, SigTerm) != 0 || !p.WaitForExit(5_000))) p.Kill();
            p.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose() => Stop(process);
}
