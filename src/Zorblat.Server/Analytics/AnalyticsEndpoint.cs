using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorblat.Server.Limits;

namespace Zorblat.Server.Analytics;

/// <summary>POST /analytics: each posted event, a JSON object with an "event" name, becomes one line of a file.</summary>
public static class AnalyticsEndpoint
{
    /// <summary>Configuration key of the folder the events file lives in; empty means "analytics" next to the binary.</summary>
    public const string FOLDER_KEY = "Analytics:Folder";

    /// <summary>Name of the file events are appended to.</summary>
    public const string FILE_NAME = "events.jsonl";

    /// <summary>Largest accepted body in bytes.</summary>
    public const int MAX_BODY_BYTES = 8 * 1024;

    /// <summary>Longest accepted event name.</summary>
    public const int MAX_NAME_LENGTH = 64;

    /// <summary>Configuration key of the events one address may post per minute (default 300).</summary>
    public const string RATE_KEY = "Analytics:MaxEventsPerMinute";

    /// <summary>Configuration key of the largest events file in bytes (default 64 MiB); past it the file moves to events.1.jsonl, replacing the older one.</summary>
    public const string MAX_FILE_KEY = "Analytics:MaxFileBytes";

    private static readonly SemaphoreSlim writing = new(1, 1);

    /// <summary>Maps POST /analytics: 204 when stored, 400 for anything but an object with an event name, 413 when too large.</summary>
    public static WebApplication MapAnalytics(this WebApplication app)
    {
        var configured = app.Configuration[FOLDER_KEY];
        var folder = Path.GetFullPath(string.IsNullOrWhiteSpace(configured) ? Path.Combine(AppContext.BaseDirectory, "analytics") : configured);
        var file = Path.Combine(folder, FILE_NAME);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(AnalyticsEndpoint));
        var rate = new PerAddressRate(app.Configuration.GetValue(RATE_KEY, 300));
        var maxFile = app.Configuration.GetValue(MAX_FILE_KEY, 64L * 1024 * 1024);
        app.MapPost("/analytics", (HttpRequest request, CancellationToken cancel) =>
            rate.Allows(request.HttpContext) ? Store(request, file, maxFile, log, cancel) : Task.FromResult(Results.StatusCode(StatusCodes.Status429TooManyRequests)));
        return app;
    }

    private static async Task<IResult> Store(HttpRequest request, string file, long maxFile, ILogger log, CancellationToken cancel)
    {
        if (request.ContentLength > MAX_BODY_BYTES) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        var body = await ReadBounded(request.Body, cancel);
        if (body == null) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);

        JsonNode? node;
        // Duplicate names are refused while parsing; a parsed object holding them would throw when read.
        try { node = JsonNode.Parse(body, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }); }
        catch (JsonException) { return Results.BadRequest(new { error = "The body is not JSON." }); }
        if (node is not JsonObject obj || obj["event"] is not JsonValue name || !name.TryGetValue<string>(out var eventName)
            || eventName.Length is 0 or > MAX_NAME_LENGTH)
            return Results.BadRequest(new { error = "Send a JSON object with an \"event\" name." });

        // Written back compactly, so one event is always exactly one line. Text that is not valid Unicode (a lone
        // surrogate escape) parses but cannot be written.
        byte[] line;
        try { line = Encoding.UTF8.GetBytes(obj.ToJsonString() + "\n"); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { return Results.BadRequest(new { error = "The body holds text that is not valid Unicode." }); }
        await writing.WaitAsync(cancel);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            if (File.Exists(file) && new FileInfo(file).Length + line.Length > maxFile) File.Move(file, Path.ChangeExtension(file, ".1.jsonl"), overwrite: true);
            await AppendWholeLine(file, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError("Cannot store an analytics event in {File}: {Error}", file, e.Message);
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
        finally { writing.Release(); }
        return Results.NoContent();
    }

    /// <summary>Appends <paramref name="line"/>, or on a failed write (a full disk) cuts the file back, so no partial line is left for the next event to be glued to.</summary>
    private static async Task AppendWholeLine(string file, byte[] line)
    {
        await using var stream = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        var before = stream.Length;
        try
        {
            await stream.WriteAsync(line);
            await stream.FlushAsync();
        }
        catch (IOException)
        {
            stream.SetLength(before);
            throw;
        }
    }

    private static async Task<string?> ReadBounded(Stream body, CancellationToken cancel)
    {
        var buffer = new byte[MAX_BODY_BYTES + 1];
        int total = 0, read;
        while ((read = await body.ReadAsync(buffer.AsMemory(total), cancel)) > 0)
        {
            total += read;
            if (total > MAX_BODY_BYTES) return null;
        }
        return Encoding.UTF8.GetString(buffer, 0, total);
    }
}
