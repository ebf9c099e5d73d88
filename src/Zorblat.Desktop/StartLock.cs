using Zorblat.Engine.Diagnostics;

namespace Zorblat.Desktop;

/// <summary>
/// A machine-wide turn for starting the embedded server on one port: a lock file in the temporary
/// folder, held open without sharing while a window checks for a server and starts one.
/// </summary>
public sealed class StartLock : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan Retry = TimeSpan.FromMilliseconds(50);
    private readonly FileStream? file;

    private StartLock(FileStream? file) => this.file = file;

    /// <summary>Waits for the turn; after a long wait, or when the folder cannot hold the file, goes ahead without it.</summary>
    public static async Task<StartLock> TakeAsync(int port, Log log)
    {
        var path = Path.Combine(Path.GetTempPath(), $"zorblat-server-{port}.lock");
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            try
            {
                return new StartLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(Retry);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"The start lock {path} could not be taken ({e.Message}); starting the server without it.");
                return new StartLock(null);
            }
        }
    }

    public void Dispose() => file?.Dispose();
}
