/*
 * Starts the built desktop executable, or another program, and returns its exit code with its
 * combined output. StartInfo prepares the dotnet command for callers that manage the process
 * themselves; Run waits for the end. The Run that takes a ProcessStartInfo needs both output
 * streams redirected, because it reads both.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Zorblat.EndToEnd;

/// <summary>Runs the built desktop executable (zorblat.dll through dotnet) and collects its output.</summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Output);

    /// <summary>
    /// The path comes from the test assembly's metadata; First throws if the DesktopExecutable key
    /// is absent.
    /// </summary>
    public static string ExecutablePath =>
        typeof(DesktopProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "DesktopExecutable").Value!;

    /// <summary>How to start the executable with <paramref name="args"/>; a null value removes that variable.</summary>
    public static ProcessStartInfo StartInfo(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var exe = Path.GetFullPath(ExecutablePath);
        if (!File.Exists(exe)) throw new InvalidOperationException($"The desktop executable is not built at {exe}; run dotnet build Zorblat.slnx first.");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(exe);
        foreach (var a in args) info.ArgumentList.Add(a);
        // The environment starts as a copy of this process's, so variables not named here are
        // inherited.
        foreach (var (k, v) in environment)
        {
            if (v == null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        return info;
    }

    public static Result Run(IReadOnlyDictionary<string, string?> environment, TimeSpan timeout, params string[] args) =>
        Run(StartInfo(environment, args), timeout);

    /// <summary>Runs any program to its end (killed after <paramref name="timeout"/>, exit code −1), with everything it printed.</summary>
    public static Result Run(ProcessStartInfo info, TimeSpan timeout)
    {
        var output = new StringBuilder();
        using var p = new Process { StartInfo = info };
        // The two handlers may run at the same time on different threads, hence the lock. Null
        // data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            // Child processes may hold the output pipes open, and the wait below lasts until those
            // pipes end.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (output) return new Result(-1, $"Timed out after {timeout.TotalSeconds} s.\n{output}");
        }
        // The wait with a timeout can return before the last lines are handled; this one also
        // waits for the end of both streams.
        p.WaitForExit();
        lock (output) return new Result(p.ExitCode, output.ToString());
    }
}
