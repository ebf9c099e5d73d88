/*
 * Starts windows that run or share an embedded server on a chosen port, and follows them through
 * their log lines, exit codes and kernel socket tables. One test closes the serving window while a
 * LobbyWatcher is connected; the other starts two windows at once and expects a single server.
 * Open records each window so that Until can print its output on a timeout and Dispose can close
 * it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Zorblat.EndToEnd;

/// <summary>The embedded server is shared by the windows of one machine: closing the window that runs it strands no one.</summary>
public sealed class SharedServerTests : IDisposable
{
    private const string Listening = "Embedded server listening";
    private const string UsingOther = "Another window already runs the server";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zorblat-shared-" + Guid.NewGuid().ToString("N"));
    private readonly List<GameWindow> windows = [];

    [Fact]
    public void The_window_that_runs_the_server_keeps_serving_after_it_closes_until_the_last_player_has_left()
    {
        int port = FreePortPair();
        var first = Open("first", port);
        Until(() => first.Line(Listening) != null, "the first window starts the server");
        var player = new LobbyWatcher(new Uri($"http://127.0.0.1:{port}/"), "Eve");
        try
        {
            // This class's Until does not service the client, so the condition has to; otherwise
            // the lobby entry would never be reported.
            Until(() => { player.Service(); return player.InLobby; }, "another player enters the lobby of that server");

            first.RequestClose();
            Until(() => first.Line("its server keeps running") != null, "the closed window says it keeps serving");
            // Service throws once the connection has failed, so these calls also check that the
            // closed window still serves.
            for (int i = 0; i < 20; i++) player.Service();
            // Null means the process is still running after one second.
            Assert.Null(first.ExitCodeWithin(TimeSpan.FromSeconds(1)));
            Assert.True(player.InLobby);
        }
        finally { player.Dispose(); }
        // Disposing the player above removes the last one, and only then is the process expected
        // to exit.
        Assert.Equal(0, first.ExitCodeWithin(TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public void Two_windows_started_in_the_same_instant_end_with_one_server()
    {
        int port = FreePortPair();
        var a = Open("a", port);
        var b = Open("b", port);
        Until(() => (a.Line(Listening) ?? a.Line(UsingOther)) != null && (b.Line(Listening) ?? b.Line(UsingOther)) != null,
            "both windows settle on a server");
        Assert.Equal(1, new[] { a, b }.Count(w => w.Line(Listening) != null));
        var loser = a.Line(Listening) != null ? b : a;
        Assert.DoesNotContain("Exception", loser.Output);
        Assert.DoesNotContain("could not start", loser.Output);
        // The window that lost the race must not keep a socket on the server's UDP port, which is
        // the TCP port plus one.
        Assert.Equal(0, UdpSocketsOn(loser.ProcessId, port + 1));
    }

    /// <summary>How many UDP sockets the process holds bound to <paramref name="port"/>, from the kernel's tables.</summary>
    private static int UdpSocketsOn(int pid, int port)
    {
        // The kernel lists local addresses as hex with a four-digit port: 5056 becomes ":13C0".
        // Field 9 is the socket's inode. Skip(1) drops only the first table's header; the second
        // one's fails the port filter.
        var hex = ":" + port.ToString("X4", System.Globalization.CultureInfo.InvariantCulture);
        var inodes = new[] { "/proc/net/udp", "/proc/net/udp6" }.Where(File.Exists).SelectMany(File.ReadLines).Skip(1)
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(f => f.Length > 9 && f[1].EndsWith(hex, StringComparison.Ordinal)).Select(f => $"socket:[{f[9]}]").ToHashSet();
        return Directory.EnumerateFiles($"/proc/{pid}/fd").Count(fd =>
        {
            // A descriptor can close between listing and reading; it then counts as no match.
            try { return new FileInfo(fd).LinkTarget is { } target && inodes.Contains(target); }
            catch (IOException) { return false; }
        });
    }

    private GameWindow Open(string name, int port)
    {
        var w = GameWindow.StartEmbedded(name, port, name, folder);
        windows.Add(w);
        return w;
    }

    /// <summary>A free TCP port whose next port is free for UDP.</summary>
    private static int FreePortPair()
    {
        for (int i = 0; i < 50; i++)
        {
            using var tcp = new TcpListener(IPAddress.Loopback, 0);
            tcp.Start();
            int port = ((IPEndPoint)tcp.LocalEndpoint).Port;
            // Keeps port + 1 at 65534 or below.
            if (port >= 65534) continue;
            try
            {
                // Both probe sockets are disposed on return, leaving the numbers free for the game
                // to bind. A taken UDP port leads to another try, up to 50.
                using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, port + 1));
                return port;
            }
            catch (SocketException) { }
        }
        throw new InvalidOperationException("No free pair of ports.");
    }

    private void Until(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
                Assert.Fail($"Timed out waiting until {what}.\n" + string.Join("\n", windows.Select(w => w.Output)));
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        // Windows go first because their processes use the folder.
        foreach (var w in windows) w.Dispose();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
