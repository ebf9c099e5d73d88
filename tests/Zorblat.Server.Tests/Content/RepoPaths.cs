namespace Zorblat.Server.Tests.Content;

/// <summary>Finds files of the repository the tests were built from.</summary>
internal static class RepoPaths
{
    /// <summary>The repository's content folder (the committed files, not the copy in bin).</summary>
    public static string ContentFolder { get; } = Path.Combine(FindRoot(), "content");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zorblat.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("Zorblat.slnx not found above " + AppContext.BaseDirectory);
    }
}
