using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Options;

namespace Zorblat.Server.Content;

/// <summary>
/// The remote settings the game fetches at start, read from the operator's settings.json on every
/// request so that edits apply without a restart.
/// </summary>
public sealed class RemoteSettings
{
    /// <summary>Name of the settings file in the content folder.</summary>
    public const string FILE_NAME = "settings.json";

    /// <summary>The keys served to the game, in the order it applies them.</summary>
    public static readonly IReadOnlyList<string> KEYS =
        ["liveStoreVersion", "isNewsOn", "snow", "protocol", "primaryLink", "backupLink", "news"];

    // A repeated key would otherwise parse and then throw when the settings are resolved.
    private static readonly JsonDocumentOptions ReaderOptions = new() { AllowDuplicateProperties = false };

    private readonly string path;

    /// <summary>Settings read from settings.json in the configured content folder.</summary>
    public RemoteSettings(IOptions<ContentHostOptions> options) =>
        path = Path.Combine(options.Value.ResolveRoot(), FILE_NAME);

    /// <summary>Full path of the settings file.</summary>
    public string FilePath => path;

    /// <summary>
    /// The operator's file as a JSON object: an empty object when the file does not exist, null
    /// with <paramref name="error"/> set when it cannot be read or is not a JSON object.
    /// </summary>
    public JsonObject? ReadFile(out string? error)
    {
        error = null;
        try
        {
            if (!File.Exists(path)) return [];
            if (JsonNode.Parse(File.ReadAllText(path), documentOptions: ReaderOptions) is JsonObject file) return file;
            error = "it must hold one JSON object";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        return null;
    }

    /// <summary>
    /// The seven settings for one platform: the file's values, overridden by its "platforms"
    /// entry for <paramref name="platform"/>, with empty catalogue and news addresses pointing at
    /// <paramref name="baseUrl"/>. Keys the file leaves out stay out, so the game uses its defaults.
    /// </summary>
    public static JsonObject Resolve(JsonObject file, string? platform, string baseUrl)
    {
        var overrides = platform is { Length: > 0 } && file["platforms"] is JsonObject platforms
            ? platforms[platform] as JsonObject
            : null;

        var settings = new JsonObject();
        foreach (var key in KEYS)
        {
            JsonNode? value = null;
            if (overrides?.TryGetPropertyValue(key, out value) == true || file.TryGetPropertyValue(key, out value))
                settings[key] = value?.DeepClone();
        }

        baseUrl = baseUrl.TrimEnd('/');
        FillIfEmpty(settings, "primaryLink", baseUrl + "/zorblat5.json");
        FillIfEmpty(settings, "backupLink", baseUrl + "/static/main/Images/zorblat4.json");
        if (settings["news"] is JsonObject news)
        {
            FillIfEmpty(news, "icon_link", baseUrl + "/");
            FillIfEmpty(news, "icon_image_link", baseUrl + "/RingIcon.png");
        }
        return settings;
    }

    /// <summary>One line per setting of the file whose JSON type the game cannot read.</summary>
    public static IEnumerable<string> TypeProblems(JsonObject file)
    {
        foreach (var key in KEYS)
        {
            if (file[key] is not { } value) continue;
            var kind = value.GetValueKind();
            var expected = key switch
            {
                "liveStoreVersion" => kind == JsonValueKind.Number ? null : "an integer",
                "isNewsOn" or "snow" => kind is JsonValueKind.True or JsonValueKind.False ? null : "true or false",
                "news" => kind == JsonValueKind.Object ? null : "an object",
                _ => kind == JsonValueKind.String ? null : "a string",
            };
            if (expected is not null) yield return $"\"{key}\" must be {expected}";
        }
    }

    private static void FillIfEmpty(JsonObject target, string key, string value)
    {
        if (target[key] is not JsonValue current || current.GetValueKind() != JsonValueKind.String
            || string.IsNullOrWhiteSpace(current.GetValue<string>()))
            target[key] = value;
    }
}
