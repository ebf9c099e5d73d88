/*
 * Draws the greeting screen twice, once with a nickname in several scripts and once with question
 * marks, and requires the pictures to differ. Greeting makes each picture by running the
 * executable with the nickname already stored. Both runs use the same server and display, and each
 * has its own data folder.
 */
using System.Text.Json.Nodes;

namespace Zorblat.EndToEnd;

/// <summary>Names in other scripts and with emoji are drawn glyph by glyph from the fallback fonts, not as question marks.</summary>
public sealed class FontFallbackTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zorblat-fonts-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task Cjk_greek_cyrillic_and_emoji_in_a_nickname_are_drawn_as_themselves()
    {
        await using var server = await Zorblat.Server.RunningServer.StartForTestsAsync();
        using var display = VirtualDisplay.Start();
        var drawn = Greeting(display, server.BaseUrl, "typed", "漢字 Ωμ Жк 🎉");
        // One mark per visible character, with the same spaces, so glyphs replaced by question
        // marks would give nearly the same picture.
        var unknown = Greeting(display, server.BaseUrl, "marks", "?? ?? ?? ?");
        // The greeting card, where the name is shown twice (greeting and field).
        int differing = 0;
        // The area is 480 by 130, or 62,400 pixels; the test needs more than 1,000 of them to
        // differ, about 1.6 %.
        for (int y = 200; y < 330; y++)
            for (int x = 700; x < 1180; x++)
                if (!Screenshot.Near(drawn.Pixel(x, y), unknown.Pixel(x, y), 40)) differing++;
        Assert.True(differing > 1000, $"only {differing} pixels differ from a name of question marks");
    }

    private Screenshot Greeting(VirtualDisplay display, Uri server, string name, string nickname)
    {
        var data = Path.Combine(folder, name);
        Directory.CreateDirectory(data);
        // The file must exist before the game starts, since the run passes no nickname on the
        // command line.
        File.WriteAllText(Path.Combine(data, "store.json"), new JsonObject { ["NickName"] = nickname }.ToJsonString());
        var png = Path.Combine(folder, name + ".png");
        var run = DesktopProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            TimeSpan.FromSeconds(90), "--server", server.ToString(), "--start-screen", "main", "--screenshot", png, "--frames", "20", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Output);
        return Screenshot.Load(png);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
