using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorblat.Engine.Diagnostics;
using Zorblat.Engine.Storage;

namespace Zorblat.Game.Platform;

/// <summary>
/// Client of the remote settings service: anonymous sign-in (id and token kept in the data folder,
/// the token readable by the user only and never logged), a settings fetch with attributes, typed
/// reads with defaults, and a cache of the last fetched settings for runs that cannot fetch.
/// Completions resume on the caller's synchronisation context (a device's main thread).
/// </summary>
public sealed class RemoteSettingsService
{
    private readonly RemoteSettingsOptions options;
    private readonly Log log;
    private readonly Uri baseAddress;
    private JsonObject values = [];
    private string? token;

    public RemoteSettingsService(RemoteSettingsOptions options, Log log)
    {
        this.options = options;
        this.log = log;
        var text = options.ServiceAddress.ToString();
        baseAddress = text.EndsWith('/') ? options.ServiceAddress : new Uri(text + "/");
    }

    /// <summary>The service's base address.</summary>
    public Uri ServiceAddress => baseAddress;

    /// <summary>True while an id and token are held (stored by an earlier run or issued by a sign-in).</summary>
    public bool IsSignedIn => token != null;

    /// <summary>The anonymous id the service issued, or null.</summary>
    public string? PlayerId { get; private set; }

    /// <summary>Where the values of the last fetch came from.</summary>
    public SettingsOrigin Origin { get; private set; } = SettingsOrigin.Default;

    /// <summary>Raised after every fetch, on the context that called <see cref="FetchAsync"/>.</summary>
    public event Action<SettingsFetchReport>? FetchCompleted;

    private string IdentityPath => Path.Combine(options.DataDirectory, RemoteSettingsOptions.IDENTITY_FILE);
    private string CachePath => Path.Combine(options.DataDirectory, RemoteSettingsOptions.CACHE_FILE);

    /// <summary>Loads the identity stored by an earlier run; a damaged identity file is logged and ignored.</summary>
    public Task InitializeAsync()
    {
        var stored = DataFile.ReadObject(IdentityPath, log, "sign-in");
        if (TextOf(stored?["id"]) is { Length: > 0 } id && TextOf(stored?["token"]) is { Length: > 0 } storedToken)
        {
            PlayerId = id;
            token = storedToken;
        }
        return Task.CompletedTask;
    }

    /// <summary>Asks the service for a new anonymous id and token and stores them. Throws <see cref="RemoteSettingsException"/> on failure.</summary>
    public async Task SignInAnonymouslyAsync()
    {
        using var cancel = new CancellationTokenSource(options.RequestTimeout);
        JsonObject? answer;
        try
        {
            using var response = await HttpGet.Client.PostAsync(new Uri(baseAddress, "auth/anonymous"), null, cancel.Token);
            if (!response.IsSuccessStatusCode)
                throw new RemoteSettingsException($"Anonymous sign-in was refused: HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            answer = StrictJson.Parse(await response.Content.ReadAsStringAsync(cancel.Token)) as JsonObject;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or JsonException or IOException)
        {
            throw new RemoteSettingsException($"Anonymous sign-in failed: {Describe(e)}");
        }
        if (TextOf(answer?["id"]) is not { Length: > 0 } id || TextOf(answer?["token"]) is not { Length: > 0 } issued)
            throw new RemoteSettingsException("Anonymous sign-in failed: the answer holds no id and token");
        PlayerId = id;
        token = issued;
        DataFile.WriteAtomic(IdentityPath, new JsonObject { ["id"] = id, ["token"] = issued }.ToJsonString(), log, "sign-in", ownerOnly: true);
        log.Info($"Signed in anonymously as {id}.");
    }

    /// <summary>
    /// Fetches the settings with the attributes as query parameters, then raises <see cref="FetchCompleted"/>.
    /// Without a sign-in, or when the fetch fails, the cached settings of an earlier run are used, else defaults.
    /// </summary>
    public async Task FetchAsync(IReadOnlyDictionary<string, string> userAttributes, IReadOnlyDictionary<string, string> appAttributes)
    {
        var fetched = token == null ? null : await FetchSignedInAsync(Query(userAttributes, appAttributes));
        if (fetched != null)
        {
            values = fetched;
            Origin = SettingsOrigin.Fetched;
            DataFile.WriteAtomic(CachePath, fetched.ToJsonString(), log, "settings cache");
        }
        else if (DataFile.ReadObject(CachePath, log, "settings cache") is { } cached)
        {
            values = cached;
            Origin = SettingsOrigin.Cached;
        }
        else
        {
            values = [];
            Origin = SettingsOrigin.Default;
        }
        FetchCompleted?.Invoke(new SettingsFetchReport(Origin, values.ToJsonString()));
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> when missing or not an integer.</summary>
    public int GetInt(string key, int fallback = 0) =>
        values[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number
        && int.TryParse(v.ToJsonString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    /// <summary>The boolean under <paramref name="key"/>, or <paramref name="fallback"/> when missing or not a boolean.</summary>
    public bool GetBool(string key, bool fallback = false) =>
        values[key] is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? v.GetValue<bool>() : fallback;

    /// <summary>The text under <paramref name="key"/>, or <paramref name="fallback"/> when missing or not a text.</summary>
    public string GetString(string key, string fallback = "") => TextOf(values[key]) ?? fallback;

    /// <summary>The value under <paramref name="key"/> as JSON text, or <paramref name="fallback"/> when missing.</summary>
    public string GetJson(string key, string fallback = "{}") => values[key] is { } node ? node.ToJsonString() : fallback;

    private async Task<JsonObject?> FetchSignedInAsync(string query)
    {
        var result = await RequestSettingsAsync(query);
        if (result.Unauthorized)
        {
            log.Info("The settings service no longer accepts our sign-in; signing in again.");
            token = null;
            try { await SignInAnonymouslyAsync(); }
            catch (RemoteSettingsException e) { log.Warning(e.Message); return null; }
            result = await RequestSettingsAsync(query);
        }
        if (result.Error != null) log.Warning($"Fetching the remote settings failed: {result.Error}");
        return result.Settings;
    }

    private async Task<SettingsAnswer> RequestSettingsAsync(string query)
    {
        using var cancel = new CancellationTokenSource(options.RequestTimeout);
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(baseAddress, "settings" + query));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            using var response = await HttpGet.Client.SendAsync(request, cancel.Token);
            if (response.StatusCode == HttpStatusCode.Unauthorized) return new(null, true, "HTTP 401 Unauthorized");
            if (!response.IsSuccessStatusCode) return new(null, false, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            return StrictJson.Parse(await response.Content.ReadAsStringAsync(cancel.Token)) is JsonObject settings
                ? new(settings, false, null)
                : new(null, false, "the answer is not a JSON object");
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or JsonException or IOException)
        {
            return new(null, false, Describe(e));
        }
    }

    private static string Query(IReadOnlyDictionary<string, string> user, IReadOnlyDictionary<string, string> app)
    {
        var pairs = app.Concat(user).Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value)).ToList();
        return pairs.Count == 0 ? "" : "?" + string.Join("&", pairs);
    }

    private static string? TextOf(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private static string Describe(Exception e) => e is OperationCanceledException ? "the request timed out" : e.Message;

    private sealed record SettingsAnswer(JsonObject? Settings, bool Unauthorized, string? Error);
}
