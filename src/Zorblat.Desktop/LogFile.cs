namespace Zorblat.Desktop;

/// <summary>Keeps the log file from growing without end: a large log is moved aside at start.</summary>
public static class LogFile
{
    private const long MaxBytes = 4 * 1024 * 1024;

    /// <summary>Returns <paramref name="path"/> after moving an oversized log to "*.old" (replacing the previous one).</summary>
    public static string Prepare(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var info = new FileInfo(path);
        if (info.Exists && info.Length > MaxBytes) File.Move(path, path + ".old", overwrite: true);
        return path;
    }
}
