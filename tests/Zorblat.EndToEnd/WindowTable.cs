using System.Diagnostics;
using System.Text.Json.Nodes;
using Zorblat.Engine.UI;
using Zorblat.Game.Content;
using Zorblat.Game.Scenes.Start;

namespace Zorblat.EndToEnd;

/// <summary>
/// The game windows of one test and the steps every window test takes through the start scene: connecting,
/// typing a room code. Waits service the test's own room client; a wait that times out saves a screenshot of
/// every window and fails with everything the windows printed.
/// </summary>
public sealed class WindowTable : IDisposable
{
    // Screen points of the start scene at 1280x720, from its builders (canvas centre plus offsets, y down).
    public static readonly (int X, int Y) NewsGotIt = (640, 500), NewsGotItFill = (548, 500), Connect = (940, 410), ConnectFill = (760, 410);
    public static readonly (int X, int Y) HostAGame = (240, 310), CodeField = (640, 300), Join = (640, 390);
    public static readonly (int X, int Y) FoodSwitch = (525, 162), FoodKnobOff = (507, 162), HostGame = (1060, 658), StartGame = (840, 658);
    private const string Connected = "We are now connected to the";

    private readonly string folder;

    public WindowTable(string name)
    {
        folder = Path.Combine(Path.GetTempPath(), $"zorblat-{name}-" + Guid.NewGuid().ToString("N"));
        Artifacts = Path.Combine(AppContext.BaseDirectory, "artifacts", name);
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(Artifacts);
    }

    public List<GameWindow> Windows { get; } = [];
    public LobbyWatcher? Watcher { get; set; }
    /// <summary>Where screenshots worth keeping go.</summary>
    public string Artifacts { get; }

    public string Artifact(string name) => Path.Combine(Artifacts, name);

    /// <summary>A window against <paramref name="server"/> with <paramref name="nickname"/> stored; on a window manager's display when asked.</summary>
    public GameWindow Open(string name, Uri server, string nickname, bool windowManager = false)
    {
        var window = windowManager ? GameWindow.StartManaged(name, server, nickname, folder) : GameWindow.Start(name, server, nickname, folder);
        Windows.Add(window);
        return window;
    }

    /// <summary>Closes the news when the settings turn it on, connects, and waits for the lobby the connection opens.</summary>
    public void EnterLobby(GameWindow window)
    {
        var settings = Until(() => window.LineAfter(MyRemoteConfig.FETCHED_LOG, 1), "the window loads the remote settings");
        var json = JsonNode.Parse(settings[settings.IndexOf('{')..])!;
        if (json["isNewsOn"]?.GetValue<bool>() == true)
        {
            Until(() => window.Screenshot().IsNear(NewsGotItFill.X, NewsGotItFill.Y, StartPalette.Sun), "the news shows");
            window.Click(NewsGotIt.X, NewsGotIt.Y);
        }
        Until(() => window.Screenshot().IsNear(ConnectFill.X, ConnectFill.Y, StartPalette.Sun), "the connect button shows undimmed");
        window.Click(Connect.X, Connect.Y);
        Until(() => window.Line(Connected) != null, "the window connects to the server");
    }

    /// <summary>Types one letter at a time and waits until the field shows it, so none is lost and Join sees the whole code.</summary>
    public void TypeCode(GameWindow window, string code)
    {
        int right = FieldRightEdge(window.Screenshot());
        foreach (var letter in code)
        {
            window.Type(letter.ToString());
            int before = right;
            Until(() => (right = FieldRightEdge(window.Screenshot())) > before, $"the field shows '{letter}'");
        }
    }

    /// <summary>Pixels of <paramref name="ink"/> in the room-code field.</summary>
    public static int FieldInk(Screenshot shot, Color ink) => shot.Count(490, 272, 790, 328, c => Screenshot.Near(c, ink, 20));

    /// <summary>The rightmost column of bright text or caret in the room-code field; the left edge when empty.</summary>
    private static int FieldRightEdge(Screenshot shot)
    {
        for (int x = 790; x >= 490; x--)
            for (int y = 272; y <= 328; y++)
                if (shot.Pixel(x, y) is { R8: > 200, G8: > 200, B8: > 200 }) return x;
        return 489;
    }

    public void Until(Func<bool> condition, string what, int seconds = 30) => Until(() => condition() ? "" : null, what, seconds);

    public T Until<T>(Func<T?> probe, string what, int seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Watcher?.Service();
            if (probe() is { } found) return found;
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds))
            {
                for (int i = 0; i < Windows.Count; i++) Windows[i].Screenshot(Artifact($"timeout-window-{i + 1}.png"));
                Assert.Fail($"Timed out after {seconds} s waiting until {what}.\n" +
                    string.Join("\n", Windows.Select((w, i) => $"--- window {i + 1} ---\n{w.Output}")));
            }
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        Watcher?.Dispose();
        foreach (var w in Windows) w.Dispose();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
