using Zorblat.Engine.Core;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Platform;

/// <summary>
/// HTTP GET for text and pictures. A request runs on the thread pool and its result is handed to
/// the calling device's main thread, always in a later frame, so a delayed step polls
/// <see cref="HttpGetRequest.IsDone"/>.
/// </summary>
public static class HttpGet
{
    /// <summary>How long one request may take before it fails.</summary>
    public static readonly TimeSpan REQUEST_TIMEOUT = TimeSpan.FromSeconds(30);

    internal static readonly HttpClient Client = new() { Timeout = REQUEST_TIMEOUT };

    /// <summary>Starts a GET whose body is read as UTF-8 text. Must be called on a device's main thread.</summary>
    public static HttpGetRequest Text(string? address) => Start(address, async response =>
        (await response.Content.ReadAsStringAsync().ConfigureAwait(false), null));

    /// <summary>Starts a GET whose body is decoded as a PNG or JPEG picture. Must be called on a device's main thread.</summary>
    public static HttpGetRequest Image(string? address) => Start(address, async response =>
    {
        var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        var texture = Texture.Decode(bytes) ?? throw new InvalidDataException("The data received is not a picture");
        return (null, texture);
    });

    private static HttpGetRequest Start(string? address, Func<HttpResponseMessage, Task<(string?, Texture?)>> read)
    {
        var request = new HttpGetRequest(address ?? "");
        var mainThread = Device.Current.MainThread;
        _ = Task.Run(async () =>
        {
            var (text, texture, error) = await Send(address, read).ConfigureAwait(false);
            mainThread.Post(() => request.Complete(text, texture, error));
        });
        return request;
    }

    private static async Task<(string?, Texture?, string?)> Send(string? address, Func<HttpResponseMessage, Task<(string?, Texture?)>> read)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return (null, null, string.IsNullOrWhiteSpace(address) ? "No address was given" : "Not an http or https address");
        try
        {
            using var response = await Client.GetAsync(uri).ConfigureAwait(false);
            if ((int)response.StatusCode >= 400) return (null, null, StatusText(response));
            var (text, texture) = await read(response).ConfigureAwait(false);
            return (text, texture, null);
        }
        catch (TaskCanceledException) { return (null, null, "The request timed out"); }
        // Any failure must still complete the request, or the step waiting on it would wait forever
        // (an unknown charset, for one, throws InvalidOperationException while reading the body).
        catch (Exception e) { return (null, null, e.Message); }
    }

    private static string StatusText(HttpResponseMessage response) =>
        $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
}
