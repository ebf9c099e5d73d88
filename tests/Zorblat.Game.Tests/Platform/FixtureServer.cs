/*
 * Answers HTTP requests inside the test process. Handle receives each request, counts it, and then
 * tries the sign-in, the settings and the documents registered with Serve or ServeBytes, in that
 * order, ending in 404. The dictionaries are concurrent because requests run on server threads
 * while a test changes them. Use StartAsync to get an instance, since the base address is known
 * only after the server has started.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Zorblat.Game.Tests.Platform;

/// <summary>
/// A small HTTP server on 127.0.0.1 with a free port: fixed documents by path, plus an anonymous
/// sign-in and a bearer-protected settings endpoint shaped like the content host's.
/// </summary>
public sealed class FixtureServer : IAsyncDisposable
{
    /// <summary>
    /// Keyed by the exact, case-sensitive path with its leading slash; serving a path again
    /// replaces its document.
    /// </summary>
    private readonly ConcurrentDictionary<string, (int Status, string ContentType, byte[] Body)> documents = new();
    /// <summary>
    /// Used as a set: only the presence of a token counts, not its value.
    /// </summary>
    private readonly ConcurrentDictionary<string, bool> tokens = new();
    private readonly ConcurrentDictionary<string, int> hits = new();
    private WebApplication app = null!;

    public string BaseAddress { get; private set; } = "";

    /// <summary>The settings object served at /settings to a signed-in client.</summary>
    public JsonObject Settings { get; set; } = [];

    /// <summary>When true the sign-in answers 500.</summary>
    public bool RefuseSignIn { get; set; }

    /// <summary>The query string of the last settings request.</summary>
    public string? LastSettingsQuery { get; private set; }

    public static async Task<FixtureServer> StartAsync()
    {
        var server = new FixtureServer();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so tests running side by side do not collide.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        server.app = builder.Build();
        server.app.Run(server.Handle);
        await server.app.StartAsync();
        // The real port appears in Urls only after the start. The trailing slash goes because Url
        // appends paths that begin with one.
        server.BaseAddress = server.app.Urls.First().TrimEnd('/');
        return server;
    }

    public string Url(string path) => BaseAddress + path;

    /// <summary>
    /// The body is encoded as UTF-8 whatever character set the content type names, so a test can
    /// declare a wrong one on purpose.
    /// </summary>
    public void Serve(string path, string body, int status = 200, string contentType = "application/json") =>
        documents[path] = (status, contentType, Encoding.UTF8.GetBytes(body));

    public void ServeBytes(string path, byte[] body, string contentType) => documents[path] = (200, contentType, body);

    /// <summary>How many requests reached <paramref name="path"/>.</summary>
    public int Hits(string path) => hits.GetValueOrDefault(path);

    /// <summary>Makes every issued token invalid, as a server restart does.</summary>
    public void ForgetTokens() => tokens.Clear();

    /// <summary>An address on 127.0.0.1 where nothing listens.</summary>
    public static string ClosedAddress()
    {
        // Binds to port 0 to learn a free port, then releases it so that connections there are
        // refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    private async Task Handle(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        // Counted before anything is decided, so refused and unknown requests are included.
        hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        if (path == "/auth/anonymous" && HttpMethods.IsPost(context.Request.Method))
        {
            if (RefuseSignIn)
            {
                context.Response.StatusCode = 500;
                return;
            }
            var token = "secret-" + Guid.NewGuid().ToString("N");
            // Registered before the answer is written, so the client can use the token as soon as
            // it has it.
            tokens[token] = true;
            await context.Response.WriteAsJsonAsync(new { id = Guid.NewGuid().ToString("N"), token });
            return;
        }
        if (path == "/settings")
        {
            var header = context.Request.Headers.Authorization.ToString();
            // The prefix is tested first, which keeps the slice in range; a missing header reads
            // as empty text and gets 401.
            if (!header.StartsWith("Bearer ") || !tokens.ContainsKey(header["Bearer ".Length..]))
            {
                context.Response.StatusCode = 401;
                return;
            }
            // Recorded only for accepted requests, with its leading "?"; a 401 leaves the earlier
            // value in place.
            LastSettingsQuery = context.Request.QueryString.Value;
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(Settings.ToJsonString());
            return;
        }
        if (!documents.TryGetValue(path, out var doc))
        {
            context.Response.StatusCode = 404;
            return;
        }
        context.Response.StatusCode = doc.Status;
        context.Response.ContentType = doc.ContentType;
        await context.Response.Body.WriteAsync(doc.Body);
    }

    public async ValueTask DisposeAsync() => await app.DisposeAsync();
}
