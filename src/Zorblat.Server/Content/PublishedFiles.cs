using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Primitives;

namespace Zorblat.Server.Content;

/// <summary>
/// Exposes only the published files of the content folder, so that settings.json and the
/// drawing tools next to them are never served.
/// </summary>
public sealed class PublishedFiles : IFileProvider
{
    /// <summary>The files served, as request paths.</summary>
    public static readonly IReadOnlyList<string> FILES =
    [
        "/index.html",
        "/zorblat5.json",
        "/static/main/Images/zorblat4.json",
        "/RingIcon.png",
        "/site.css",
        "/tos/index.html",
        "/privacy-policy/index.html",
    ];

    // "" is the root, whose home page is the default news link.
    private static readonly HashSet<string> Directories = new(StringComparer.Ordinal) { "", "/tos", "/privacy-policy" };

    private readonly PhysicalFileProvider inner;

    /// <summary>Serves the published files of the folder <paramref name="inner"/> reads.</summary>
    public PublishedFiles(PhysicalFileProvider inner) => this.inner = inner;

    /// <inheritdoc/>
    public IFileInfo GetFileInfo(string subpath) =>
        FILES.Contains(Normalise(subpath), StringComparer.Ordinal) ? inner.GetFileInfo(subpath) : new NotFoundFileInfo(subpath);

    /// <inheritdoc/>
    public IDirectoryContents GetDirectoryContents(string subpath) =>
        Directories.Contains(Normalise(subpath).TrimEnd('/')) ? inner.GetDirectoryContents(subpath) : NotFoundDirectoryContents.Singleton;

    /// <inheritdoc/>
    public IChangeToken Watch(string filter) => inner.Watch(filter);

    private static string Normalise(string subpath) => subpath.StartsWith('/') ? subpath : "/" + subpath;
}
