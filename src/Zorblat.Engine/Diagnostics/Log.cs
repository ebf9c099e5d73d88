namespace Zorblat.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the diagnostic log.</summary>
public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Message);

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>The device's diagnostic log: info, warning and error lines sent to every sink.</summary>
public sealed class Log(IReadOnlyList<ILogSink> sinks)
{
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(DateTime.Now, level, message);
        foreach (var s in sinks)
        {
            try { s.Write(entry); }
            catch (Exception) { /* a broken sink must not take the game down */ }
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogEntry e)
    {
        var w = e.Level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine($"{e.Time:HH:mm:ss.fff} {e.Level,-7} {e.Message}");
    }
}

/// <summary>Appends lines to a file; the folder is created when missing.</summary>
public sealed class FileLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly string path;

    public FileLogSink(string path)
    {
        this.path = path;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    public void Write(LogEntry e)
    {
        lock (gate) File.AppendAllText(path, $"{e.Time:yyyy-MM-dd HH:mm:ss.fff} {e.Level,-7} {e.Message}{Environment.NewLine}");
    }
}

/// <summary>Keeps lines in memory so tests can read them.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];

    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    public void Write(LogEntry e) { lock (entries) entries.Add(e); }

    public bool Contains(LogLevel level, string fragment) => Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear() { lock (entries) entries.Clear(); }
}
