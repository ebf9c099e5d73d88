/*
 * Runs a redis-server child process for tests and removes its folder afterwards. Start launches
 * the process and polls it until it answers; one that stays silent is stopped and the next attempt
 * asks for a port again. The constructor only wraps a process that already runs. Dispose stops the
 * server before it deletes the folder, which is the server's working directory.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Zorblat.Cluster.Tests.Support;

/// <summary>A redis-server of the machine's (Debian's redis-server package) on a free loopback port, its files in a temporary folder.</summary>
public sealed class RedisServer : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private RedisServer(Process process, string folder, int port)
    {
        _process = process;
        _folder = folder;
        Port = port;
    }

    public int Port { get; }

    /// <summary>Configuration string for clients.</summary>
    public string Address => $"127.0.0.1:{Port}";

    public static RedisServer Start()
    {
        var program = new[] { "/usr/bin/redis-server", "/usr/sbin/redis-server" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("redis-server is not installed (apt-get install redis-server; .ci/run installs it)");
        var folder = Directory.CreateTempSubdirectory("zorblat-redis-").FullName;
        // Attempts count 0, 1, 2, so the third failure throws.
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort.Next();
            var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
            // Without a daemon the server stays in the very process started here, which HasExited
            // and Kill rely on.
            foreach (var a in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", folder, "--daemonize", "no" })
                info.ArgumentList.Add(a);
            var process = Process.Start(info)!;
            // Both pipes are redirected and must be drained, or a full one would block the server
            // on its next write. The text itself is dropped.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var server = new RedisServer(process, folder, port);
            if (server.AnswersWithin(TimeSpan.FromSeconds(20))) return server;
            server.Stop();
            if (attempt == 2) throw new InvalidOperationException($"redis-server did not answer on port {port}");
        }
    }

    private bool AnswersWithin(TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        // A server that has exited, say because its port was taken meanwhile, ends the wait at
        // once.
        while (sw.Elapsed < timeout && !_process.HasExited)
        {
            try
            {
                // A refused connection throws SocketException, which is normal while the server
                // starts; the loop tries again after 50 ms.
                using var tcp = new TcpClient("127.0.0.1", Port);
                var stream = tcp.GetStream();
                stream.Write("PING\r\n"u8);
                var buffer = new byte[16];
                var n = stream.Read(buffer);
                if (Encoding.ASCII.GetString(buffer, 0, n).StartsWith("+PONG", StringComparison.Ordinal)) return true;
            }
            catch (SocketException)
            {
            }
            Thread.Sleep(50);
        }
        return false;
    }

    private void Stop()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
            // Kill does not wait for the end, and Dispose deletes the folder right after this.
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    public void Dispose()
    {
        Stop();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
