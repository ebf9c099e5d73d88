/*
 * Runs the content checks once while the host starts and writes the findings to the log.
 * StartAsync goes on to the catalogue and the settings only when the content folder exists. The
 * two checks do not depend on each other, and a catalogue that cannot be read becomes a log line,
 * so the settings are still checked. The work is synchronous, so startup waits for it.
 */
using Microsoft.Extensions.Options;

namespace Zorblat.Server.Content;

/// <summary>
/// Reports at start what is wrong with the content folder: catalogue problems, a backup copy that
/// differs, an unreadable settings file. The host serves regardless; this only warns.
/// </summary>
public sealed class ContentCheckAtStart(IOptions<ContentHostOptions> options, RemoteSettings settings, ILogger<ContentCheckAtStart> log)
    : IHostedService
{
    /// <inheritdoc/>
    public Task StartAsync(CancellationToken cancellationToken)
    {
        var root = options.Value.ResolveRoot();
        if (!Directory.Exists(root))
        {
            log.LogError("Content folder {Root} does not exist; set Content:Root to the folder holding zorblat5.json", root);
            return Task.CompletedTask;
        }

        CheckCatalogue(root);
        CheckSettings();
        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    private void CheckCatalogue(string root)
    {
        // Both paths match entries of PublishedFiles and the default links built in
        // RemoteSettings.Resolve, so a renamed catalogue has to change in all three places.
        var primary = Path.Combine(root, "zorblat5.json");
        var backup = Path.Combine(root, "static", "main", "Images", "zorblat4.json");
        try
        {
            var text = File.ReadAllText(primary);
            var problems = CatalogueValidator.Validate(text);
            foreach (var problem in problems)
                log.LogWarning("Catalogue {Path}: {Problem}", primary, problem);
            if (problems.Count == 0)
                log.LogInformation("Catalogue {Path} is sound", primary);
            // Compares the whole text, so a difference in whitespace alone is reported too.
            if (!File.Exists(backup) || File.ReadAllText(backup) != text)
                log.LogWarning("Backup catalogue {Path} is missing or differs from {Primary}", backup, primary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Catalogue cannot be read: {Error}", e.Message);
        }
    }

    private void CheckSettings()
    {
        // Has to come before ReadFile, which returns an empty object for a missing file and would
        // leave nothing to report.
        if (!File.Exists(settings.FilePath))
        {
            log.LogWarning("No {Path}; settings are served with this server's addresses only", settings.FilePath);
            return;
        }

        var file = settings.ReadFile(out var error);
        if (file is null)
        {
            log.LogWarning("Settings file {Path} is unreadable and settings will be refused until it is fixed: {Error}", settings.FilePath, error);
            return;
        }
        foreach (var problem in RemoteSettings.TypeProblems(file))
            log.LogWarning("Settings file {Path}: {Problem}", settings.FilePath, problem);
    }
}
