using System.Runtime.InteropServices;

namespace Zorblat.Engine.Desktop.Platform;

/// <summary>
/// Sends what native libraries write to the process's standard error to nowhere while a call runs:
/// a machine without sound makes the audio stack print dozens of lines the player has no use for.
/// </summary>
internal static partial class QuietStderr
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;

    public static void During(Action call)
    {
        if (OperatingSystem.IsWindows())
        {
            call();
            return;
        }
        int saved = -1, sink = -1;
        try
        {
            saved = dup(StderrFd);
            sink = open("/dev/null", WriteOnly);
            if (saved < 0 || sink < 0 || dup2(sink, StderrFd) < 0)
            {
                call();
                return;
            }
            try { call(); }
            finally { dup2(saved, StderrFd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            call();
        }
        finally
        {
            if (sink >= 0) close(sink);
            if (saved >= 0) close(saved);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int fd, int target);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
