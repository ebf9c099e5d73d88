/*
 * Starts a built program as a child process without cluster settings and checks that no cluster
 * code was loaded into it. The theory argument picks the executable and its flags; the test then
 * polls the metrics page until the program answers, and inspects it while it still runs. Loaded
 * assemblies are read from the process's memory map under /proc, so the test needs Linux.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Zorblat.Cluster.Tests.Support;

namespace Zorblat.Cluster.Tests;

public class ClusterOffTests
{
    [Theory]
    [InlineData("ServerExecutable")]
    [InlineData("DesktopExecutable")]
    public void A_server_without_cluster_settings_loads_none_of_the_cluster_code(string executable)
    {
        // In a process of its own: a test host loads every assembly beside the tests, whatever the server does.
        var port = FreePort.Next();
        var data = Directory.CreateTempSubdirectory("zorblat-cluster-off-").FullName;
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The theory argument is a metadata key of the test assembly whose value is the path to
        // run; First throws if the key is absent.
        info.ArgumentList.Add(Path.GetFullPath(typeof(ClusterOffTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == executable).Value!));
        var p = port.ToString(CultureInfo.InvariantCulture);
        var udp = FreePort.Next().ToString(CultureInfo.InvariantCulture);
        // The two programs take different flags, so the data directory reaches only the desktop
        // one and the UDP port only the server.
        string[] args = executable == "ServerExecutable"
            ? [$"--Server:HttpPort={p}", $"--Server:UdpPort={udp}"]
            : ["--headless", "--data-dir", data, "--port", p];
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both pipes must be drained though the text is unused: a full pipe would block the child
        // on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{p}/"), Timeout = TimeSpan.FromSeconds(2) };
            string? metrics = null;
            Wait.Until(() =>
            {
                // Thrown outside the inner try, so an ended program is not mistaken for one that
                // does not answer yet.
                if (process.HasExited) throw new InvalidOperationException($"the program ended with exit code {process.ExitCode}");
                try
                {
                    metrics = http.GetStringAsync("metrics").GetAwaiter().GetResult();
                    return true;
                }
                catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
                {
                    return false;
                }
            }, "the server answers", TimeSpan.FromSeconds(60));

            Assert.DoesNotContain("zorblat_cluster_", metrics);
            var mapped = File.ReadAllText($"/proc/{process.Id}/maps");
            // This positive check shows that the map does list loaded assemblies; without it the
            // two absence checks below could pass on useless text.
            Assert.Contains("Zorblat.Rooms.dll", mapped);
            Assert.DoesNotContain("Orleans", mapped);
            Assert.DoesNotContain("Zorblat.Cluster.dll", mapped);
        }
        finally
        {
            // The process has to end before its data directory is deleted.
            process.Kill();
            process.WaitForExit(10_000);
            Directory.Delete(data, recursive: true);
        }
    }
}
