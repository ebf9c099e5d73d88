using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorblat.Engine.Diagnostics;
using Zorblat.Engine.Storage;

namespace Zorblat.Game.Platform;

/// <summary>Small JSON files in the user data folder: atomic writes, damaged files logged and kept aside.</summary>
internal static class DataFile
{
    /// <summary>The file's JSON object; null when it is missing, or damaged (then it is logged and moved aside).</summary>
    public static JsonObject? ReadObject(string path, Log log, string what)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return StrictJson.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("it does not hold a JSON object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = path + ".damaged-" + DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
            log.Error($"The {what} file {path} is damaged and was ignored ({e.Message}); kept as {aside}.");
            return null;
        }
    }

    /// <summary>Writes through a temporary file and a rename; <paramref name="ownerOnly"/> makes the file unreadable to other users.</summary>
    public static void WriteAtomic(string path, string text, Log log, string what, bool ownerOnly = false)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.Delete(temp);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(text);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write the {what} file {path}: {e.Message}");
        }
    }
}
