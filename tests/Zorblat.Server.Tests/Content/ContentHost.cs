/*
 * Runs the content endpoints in a real Kestrel server inside the test process, so tests can call
 * them over HTTP. StartAsync configures, builds, maps and starts the app, and only then wraps it
 * together with an HttpClient and the captured log. Disposing the wrapper shuts all of it down, so
 * callers hold it with "await using".
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zorblat.Server.Content;

namespace Zorblat.Server.Tests.Content;

/// <summary>A running content host on a free loopback port, with its log captured.</summary>
internal sealed class ContentHost : IAsyncDisposable
{
    private readonly WebApplication app;

    /// <summary>
    /// Needs an app that has already started: with port 0 the real port is known only after the
    /// server has bound it. Single also insists on exactly one address.
    /// </summary>
    private ContentHost(WebApplication app, CapturedLogs logs)
    {
        this.app = app;
        Logs = logs;
        BaseUrl = app.Urls.Single();
        Client = new HttpClient { BaseAddress = new Uri(BaseUrl) };
    }

    public string BaseUrl { get; }

    public HttpClient Client { get; }

    public CapturedLogs Logs { get; }

    /// <summary>Starts a host on <paramref name="root"/>, or on the content folder next to the test binary when null.</summary>
    public static async Task<ContentHost> StartAsync(string? root = null, int? maxSignInsPerMinute = null)
    {
        var builder = WebApplication.CreateBuilder();
        // Port 0 lets the system pick a free port, so several hosts can run side by side.
        builder.WebHost.UseKestrel().UseUrls("http://127.0.0.1:0");
        if (root is not null) builder.Configuration["Content:Root"] = root;
        if (maxSignInsPerMinute is { } max) builder.Configuration["Content:MaxSignInsPerMinute"] = max.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var logs = new CapturedLogs();
        // Captures from Trace upwards, so a check that something is absent from the log covers the
        // detailed levels too.
        builder.Logging.ClearProviders().AddProvider(logs).SetMinimumLevel(LogLevel.Trace);
        builder.Services.AddContentHost(builder.Configuration);

        var app = builder.Build();
        app.MapContentHost();
        await app.StartAsync();
        return new ContentHost(app, logs);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
