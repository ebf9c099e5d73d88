using Zorblat.Server;

namespace Zorblat.EndToEnd;

/// <summary>The window's close button ends the game at once, on the first request, whatever screen is up.</summary>
public sealed class WindowCloseTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zorblat-close-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("start")]
    [InlineData("puzzle", "--scene", "SinglePlayer")]
    public async Task One_close_request_ends_the_process_cleanly(string screen, params string[] args)
    {
        await using var server = await RunningServer.StartForTestsAsync();
        using var window = GameWindow.Start(screen, server.BaseUrl, "Ada", folder, args);
        Assert.True(SpinWait.SpinUntil(() => window.Line("First frame shown") != null, TimeSpan.FromSeconds(60)), window.Output);
        // Some frames in, so the request lands while the loop polls input between frames.
        Assert.True(SpinWait.SpinUntil(() => window.Line("Keep-awake") != null || screen == "puzzle", TimeSpan.FromSeconds(30)), window.Output);

        window.RequestClose();

        var code = window.ExitCodeWithin(TimeSpan.FromSeconds(15));
        Assert.True(code == 0, $"exit code {code?.ToString() ?? "none: still running"}\n{window.Output}");
        Assert.Contains("NickName", File.ReadAllText(Path.Combine(folder, screen, "store.json")));
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
