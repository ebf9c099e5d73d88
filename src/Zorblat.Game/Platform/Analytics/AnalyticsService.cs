using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Zorblat.Engine.Core;
using Zorblat.Engine.Diagnostics;

namespace Zorblat.Game.Platform.Analytics;

/// <summary>
/// Custom events as JSON lines in the user data folder, also posted to <c>POST /analytics</c> on the
/// server when <see cref="ServerBaseUrl"/> is set. A failed write or post is logged and play goes on.
/// </summary>
public sealed class AnalyticsService : IAnalytics
{
    /// <summary>File name of the event log inside the data folder.</summary>
    public const string FILE_NAME = "analytics.jsonl";

    /// <summary>Posts allowed in flight at once; beyond that an event stays in the file only.</summary>
    public const int MAX_POSTS_IN_FLIGHT = 8;

    private static readonly DeviceSlot<AnalyticsService> slot = new();

    private readonly Log log;
    private readonly MainThreadQueue mainThread;
    private readonly HttpClient http;
    private int postsInFlight;

    public AnalyticsService(string dataDirectory, Log log, MainThreadQueue mainThread, HttpClient? http = null)
    {
        FilePath = Path.Combine(dataDirectory, FILE_NAME);
        this.log = log;
        this.mainThread = mainThread;
        this.http = http ?? new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
    }

    /// <summary>The device's analytics, created on first use with the device's data folder.</summary>
    public static AnalyticsService ForDevice(Device device)
    {
        using var scope = device.Enter();
        return slot.Value ??= new AnalyticsService(device.Options.DataDirectory, device.Log, device.MainThread);
    }

    /// <summary>The JSON-lines file events are appended to.</summary>
    public string FilePath { get; }

    /// <summary>Base address of the server (for example http://127.0.0.1:5000); null posts nothing.</summary>
    public Uri? ServerBaseUrl { get; set; }

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> values)
    {
        var line = ToJson(name, values).ToJsonString();
        Append(line);
        Post(line);
    }

    private static JsonObject ToJson(string name, IReadOnlyDictionary<string, object> values)
    {
        var named = new JsonObject();
        foreach (var (key, value) in values) named[key] = ToNode(value);
        return new JsonObject
        {
            ["event"] = name,
            ["time"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            ["values"] = named,
        };
    }

    private static JsonNode? ToNode(object value) => value switch
    {
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f => JsonValue.Create(f),
        double d => JsonValue.Create(d),
        bool b => JsonValue.Create(b),
        _ => JsonValue.Create(Convert.ToString(value, CultureInfo.InvariantCulture)),
    };

    private void Append(string line)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not write the analytics event to {FilePath}: {e.Message}");
        }
    }

    private void Post(string line)
    {
        if (ServerBaseUrl is not { } server) return;
        if (postsInFlight >= MAX_POSTS_IN_FLIGHT)
        {
            log.Warning("Analytics posts are backing up; this event stays in the local file only.");
            return;
        }
        postsInFlight++;
        _ = SendAsync(new Uri(server, "/analytics"), line);
    }

    private async Task SendAsync(Uri target, string line)
    {
        string? problem = null;
        try
        {
            using var body = new StringContent(line, Encoding.UTF8, "application/json");
            using var response = await http.PostAsync(target, body).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) problem = $"the server answered {(int)response.StatusCode}";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            problem = e.Message;
        }
        mainThread.Post(() =>
        {
            postsInFlight--;
            if (problem != null) log.Warning($"Could not post the analytics event to {target}: {problem}");
        });
    }
}
