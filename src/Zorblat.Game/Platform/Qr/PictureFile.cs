using Zorblat.Engine.UI;

namespace Zorblat.Game.Platform.Qr;

/// <summary>Reads a picture the user pointed at. The path is only ever opened and read as picture data.</summary>
public static class PictureFile
{
    /// <summary>Largest file read, in bytes.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    /// <summary>Cleans a dropped or pasted path: blanks and surrounding quotes go, a file:// address becomes its path. Null when nothing is left.</summary>
    public static string? CleanPath(string? raw)
    {
        var path = raw?.Trim().Trim('"', '\'').Trim();
        if (string.IsNullOrEmpty(path)) return null;
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(path, UriKind.Absolute, out var uri) || !uri.IsFile) return null;
            path = uri.LocalPath;
        }
        return path.IndexOfAny(['\0', '\n', '\r']) >= 0 ? null : path;
    }

    /// <summary>Loads the picture at <paramref name="path"/>; on failure null and a message for the player.</summary>
    public static Texture? TryLoad(string? path, out string error)
    {
        error = "";
        var clean = CleanPath(path);
        if (clean is null) { error = "Drop a picture of the code, or paste the path of one."; return null; }
        try
        {
            var info = new FileInfo(clean);
            if (!info.Exists) { error = "There is no file at that path."; return null; }
            if (info.Length > MaxBytes) { error = "That file is too large for a picture of a code."; return null; }
            var texture = Texture.Decode(File.ReadAllBytes(info.FullName));
            if (texture is null) error = "That file is not a picture (PNG or JPEG).";
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            error = "That file could not be read.";
            return null;
        }
    }
}
