/*
 * Starts the desktop executable with arguments it must refuse, then checks the exit code and the
 * printed text. Each row of Refusals gives a situation, the arguments and a fragment of the
 * expected message, and the test method runs once per row.
 */
namespace Zorblat.EndToEnd;

/// <summary>The executable refuses bad starts with a message and exit code 1, never a crash or a silent exit.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each row, so no two rows share a data folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zorblat-cli-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<string, string[], string> Refusals => new()
    {
        { "no display", ["--gallery"], "--headless" },
        { "unknown display", ["--gallery"], "could not be opened" },
        { "server that is not http or ws", ["--server", "ftp://example.org"], "--server needs an http" },
        { "lan with a remote server", ["--server", "https://example.org", "--lan"], "--lan applies to the embedded server" },
        { "frames without screenshot", ["--frames", "5"], "--frames only applies" },
        { "screenshot in headless mode", ["--headless", "--screenshot", "x.png"], "cannot be combined with --headless" },
        { "unknown scene", ["--headless", "--scene", "Nowhere"], "--scene takes one of BoardDemo, " },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refuses_with_a_message(string situation, string[] args, string message)
    {
        // The situation is more than a label: the exact text "unknown display" selects display
        // :4242, and other rows run with DISPLAY removed.
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = situation == "unknown display" ? ":4242" : null,
            ["WAYLAND_DISPLAY"] = null,
        };
        var run = DesktopProcess.Run(env, TimeSpan.FromSeconds(60), [.. args, "--data-dir", folder]);
        Assert.True(run.ExitCode == 1, $"{situation}: exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains(message, run.Output);
    }

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException and is ignored too.
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
