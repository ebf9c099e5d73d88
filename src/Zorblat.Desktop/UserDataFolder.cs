namespace Zorblat.Desktop;

/// <summary>Finds the per-user data folder: --data-dir, else $XDG_DATA_HOME/zorblat, else ~/.local/share/zorblat.</summary>
public static class UserDataFolder
{
    public static string Resolve(string? requested)
    {
        if (!string.IsNullOrWhiteSpace(requested)) return Path.GetFullPath(requested);
        // The XDG rules ignore a relative XDG_DATA_HOME.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "zorblat");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "zorblat");
    }
}
