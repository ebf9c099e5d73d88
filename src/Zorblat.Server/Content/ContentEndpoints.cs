using Microsoft.Extensions.Options;

namespace Zorblat.Server.Content;

/// <summary>The content host's two dynamic routes: anonymous sign-in and the remote settings.</summary>
public static class ContentEndpoints
{
    /// <summary>POST /auth/anonymous: a fresh id and bearer token as {"id", "token"}.</summary>
    public static IResult SignInAnonymously(HttpContext context, AnonymousTokens tokens)
    {
        context.Response.Headers.CacheControl = "no-store";
        var identity = tokens.Issue();
        return Results.Json(new { id = identity.Id, token = identity.Token });
    }

    /// <summary>
    /// GET /settings?platform=NAME with "Authorization: Bearer TOKEN": the settings object, 401
    /// without a valid token, 503 while settings.json cannot be read.
    /// </summary>
    public static IResult GetSettings(
        HttpContext context, string? platform, AnonymousTokens tokens, RemoteSettings settings,
        IOptions<ContentHostOptions> options, ILogger<RemoteSettings> log)
    {
        if (tokens.Verify(BearerToken(context.Request)) is null)
        {
            context.Response.Headers.WWWAuthenticate = "Bearer";
            return Results.Json(new { error = "Sign in with POST /auth/anonymous first." }, statusCode: StatusCodes.Status401Unauthorized);
        }

        var file = settings.ReadFile(out var error);
        if (file is null)
        {
            log.LogError("Cannot serve settings: {Path} is unreadable: {Error}", settings.FilePath, error);
            return Results.Json(new { error = "Settings are unavailable; try again later." }, statusCode: StatusCodes.Status503ServiceUnavailable);
        }

        context.Response.Headers.CacheControl = "no-store";
        return Results.Json(RemoteSettings.Resolve(file, platform, BaseUrl(context.Request, options.Value)));
    }

    private static string? BearerToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
    }

    private static string BaseUrl(HttpRequest request, ContentHostOptions options) =>
        string.IsNullOrWhiteSpace(options.PublicBaseUrl)
            ? $"{request.Scheme}://{request.Host}{request.PathBase}"
            : options.PublicBaseUrl;
}
