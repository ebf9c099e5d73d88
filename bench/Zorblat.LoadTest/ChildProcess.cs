/*
 * Runs a dotnet child process and lets its owner follow a line protocol with it. The output
 * handlers fill a queue on background threads, WaitForLine takes from it on the caller's thread,
 * and commands go in through the redirected standard input.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Zorblat.LoadTest;

/// <summary>A process this load test started: stdout lines are queued, stderr is echoed, and it is killed on dispose.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly BlockingCollection<string> _lines = new();

    public ChildProcess(string name, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;
        Process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {name}");
        // Data is null once the stream ends, and that is no line to queue.
        Process.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Add(e.Data); };
        Process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine($"[{name}] {e.Data}"); };
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    public Process Process { get; }

    /// <summary>The next stdout line that starts with <paramref name="prefix"/>, or null after the timeout.</summary>
    public string? WaitForLine(string prefix, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            // Lines without the prefix are taken and dropped, so waits must follow the order in
            // which the child prints.
            if (_lines.TryTake(out var line, 200) && line.StartsWith(prefix, StringComparison.Ordinal)) return line;
            // An exited child still gets its queued lines read before the wait gives up early.
            if (Process.HasExited && _lines.Count == 0) return null;
        }
        return null;
    }

    public void Dispose()
    {
        try
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        Process.Dispose();
    }
}
