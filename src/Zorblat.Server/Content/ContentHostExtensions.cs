using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Options;
using Zorblat.Server.Limits;

namespace Zorblat.Server.Content;

/// <summary>Wires the content host (catalogue, news icon, web pages, sign-in, settings) into the server.</summary>
public static class ContentHostExtensions
{
    /// <summary>Registers the content host's services; options come from the "Content" section of <paramref name="c"/>.</summary>
    public static IServiceCollection AddContentHost(this IServiceCollection s, IConfiguration c)
    {
        s.Configure<ContentHostOptions>(c.GetSection(ContentHostOptions.SECTION));
        s.TryAddSingleton(TimeProvider.System);
        s.AddSingleton<AnonymousTokens>();
        s.AddSingleton<RemoteSettings>();
        s.AddHostedService<ContentCheckAtStart>();
        return s;
    }

    /// <summary>Serves the published content files and maps POST /auth/anonymous and GET /settings.</summary>
    public static WebApplication MapContentHost(this WebApplication app)
    {
        var files = PublishedFilesOf(app);
        app.UseDefaultFiles(new DefaultFilesOptions { FileProvider = files });
        app.UseStaticFiles(new StaticFileOptions { FileProvider = files });
        var signIns = new PerAddressRate(app.Services.GetRequiredService<IOptions<ContentHostOptions>>().Value.MaxSignInsPerMinute);
        app.MapPost("/auth/anonymous", (HttpContext context, AnonymousTokens tokens) =>
            signIns.Allows(context) ? ContentEndpoints.SignInAnonymously(context, tokens) : Results.StatusCode(StatusCodes.Status429TooManyRequests));
        app.MapGet("/settings", ContentEndpoints.GetSettings);
        return app;
    }

    private static IFileProvider PublishedFilesOf(WebApplication app)
    {
        var root = app.Services.GetRequiredService<IOptions<ContentHostOptions>>().Value.ResolveRoot();
        // A missing folder is reported by ContentCheckAtStart; the routes still answer (404).
        return Directory.Exists(root) ? new PublishedFiles(new PhysicalFileProvider(root)) : new NullFileProvider();
    }
}
