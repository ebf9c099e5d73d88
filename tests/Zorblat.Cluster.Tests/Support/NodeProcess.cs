/*
 * Runs the built server as a child process on free loopback ports, so a test can end a cluster
 * node from outside. Start launches it and begins collecting its output, and WaitUntilSeesNodes
 * then polls its metrics until it has joined. A test ends it with Kill or Terminate, and Dispose
 * kills it if it is still running. The collected output goes into the error messages, since the
 * process has no console of its own to look at.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Zorblat.Cluster.Tests.Support;

/// <summary>The built server executable run as one node of a cluster, on free loopback ports.</summary>
public sealed class NodeProcess : IDisposable
{
    /// <summary>
    /// Written by the callbacks of both output streams and read by the test's thread, so each
    /// access takes a lock on it.
    /// </summary>
    private readonly StringBuilder _output = new();

    private NodeProcess(Process process, int httpPort, int udpPort)
    {
        Process = process;
        BaseUrl = new Uri($"http://127.0.0.1:{httpPort}/");
        UdpPort = udpPort;
    }

    public Process Process { get; }
    public Uri BaseUrl { get; }
    public int UdpPort { get; }

    /// <summary>Everything the process printed so far.</summary>
    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public static NodeProcess Start(IReadOnlyDictionary<string, string?> settings)
    {
        // The path is stored in the test assembly's metadata under "ServerExecutable".
        var exe = Path.GetFullPath(typeof(NodeProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "ServerExecutable").Value!);
        if (!File.Exists(exe)) throw new InvalidOperationException($"The server is not built at {exe}; run dotnet build Zorblat.slnx first.");
        var httpPort = FreePort.Next();
        var udpPort = FreePort.Next();
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(exe);
        info.ArgumentList.Add($"--Server:HttpPort={httpPort.ToString(CultureInfo.InvariantCulture)}");
        info.ArgumentList.Add($"--Server:UdpPort={udpPort.ToString(CultureInfo.InvariantCulture)}");
        info.ArgumentList.Add("--Logging:LogLevel:Default=Warning");
        // The caller's settings come last, and for a repeated key the last command-line value
        // wins, so they can override the ones above.
        foreach (var (k, v) in settings) info.ArgumentList.Add($"--{k}={v}");
        var node = new NodeProcess(Process.Start(info)!, httpPort, udpPort);
        // The handlers are attached before reading begins, so no early line is lost; reading also
        // keeps the pipes from filling up and blocking the node.
        node.Process.OutputDataReceived += (_, e) => node.Append(e.Data);
        node.Process.ErrorDataReceived += (_, e) => node.Append(e.Data);
        node.Process.BeginOutputReadLine();
        node.Process.BeginErrorReadLine();
        return node;
    }

    /// <summary>Waits until the node's /metrics shows it in a cluster of <paramref name="nodes"/>.</summary>
    public void WaitUntilSeesNodes(int nodes, TimeSpan timeout)
    {
        using var http = new HttpClient { BaseAddress = BaseUrl, Timeout = TimeSpan.FromSeconds(2) };
        Wait.Until(() =>
        {
            if (Process.HasExited) throw new InvalidOperationException("the node process ended:\n" + Output);
            try
            {
                // The newline ends the number: without it, waiting for 3 nodes would also accept a
                // line showing 30.
                return http.GetStringAsync("metrics").GetAwaiter().GetResult().Contains($"zorblat_cluster_nodes {nodes}\n", StringComparison.Ordinal);
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
                // A refused connection or a timeout only means that the node is not ready yet, so
                // polling goes on.
                return false;
            }
        }, $"the node process sees {nodes} nodes", timeout);
    }

    /// <summary>Ends the process at once, as a crash or SIGKILL would.</summary>
    public void Kill()
    {
        Process.Kill();
        Process.WaitForExit(10_000);
    }

    /// <summary>Asks the process to stop (SIGTERM), as a service manager does, and waits for it to end.</summary>
    public int Terminate(TimeSpan timeout)
    {
        // kill returns 0 once the signal is sent, which does not mean that the process has ended;
        // hence the wait below.
        if (kill(Process.Id, SigTerm) != 0) throw new InvalidOperationException($"SIGTERM to {Process.Id} failed: errno {Marshal.GetLastWin32Error()}");
        if (!Process.WaitForExit(timeout)) throw new TimeoutException($"the node did not end within {timeout.TotalSeconds:0} s of SIGTERM:\n" + Output);
        return Process.ExitCode;
    }

    private const int SigTerm = 15;

    /// <summary>
    /// Bound to the C library because Process.Kill offers no way to send SIGTERM. SetLastError
    /// keeps errno for the message in Terminate.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private void Append(string? line)
    {
        // A null line marks the end of a stream and is no output.
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }

    public void Dispose()
    {
        try
        {
            // The process may already have ended through Kill or Terminate. The exception is
            // swallowed so that the Process object is released in any case.
            if (!Process.HasExited) Process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        Process.Dispose();
    }
}
