using System.Diagnostics;

namespace Zorblat.EndToEnd;

/// <summary>Programs of this machine that the window tests drive; a missing one fails with the Debian package to install.</summary>
public static class HostTool
{
    /// <summary>The full path of <paramref name="program"/> on PATH.</summary>
    /// <exception cref="InvalidOperationException">It is not installed.</exception>
    public static string Find(string program, string aptPackage)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        throw new InvalidOperationException($"{program} is not installed; the window tests need it: apt-get install {aptPackage}.");
    }

    /// <summary>Runs <paramref name="program"/> on <paramref name="display"/> and waits for it; throws with its output when it fails.</summary>
    public static void Run(string program, string aptPackage, string display, params string[] args) => Output(program, aptPackage, display, args);

    /// <summary>Like <see cref="Run"/>, returning what the program printed.</summary>
    public static string Output(string program, string aptPackage, string display, params string[] args)
    {
        var info = new ProcessStartInfo(Find(program, aptPackage)) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"{program} could not be started.");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} did not finish within 20 seconds.");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed with exit code {p.ExitCode}: {stdout.Result}{stderr.Result}");
        return stdout.Result;
    }
}
