using Zorblat.Engine.Audio;
using Zorblat.Engine.Diagnostics;

namespace Zorblat.Engine.Core;

/// <summary>How a device is set up by its host.</summary>
public sealed class DeviceOptions
{
    /// <summary>The user data folder: store, caches, logs. Created when missing.</summary>
    public required string DataDirectory { get; init; }

    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [new ConsoleLogSink()];
    public int? RandomSeed { get; init; }
    public IAudio? Audio { get; init; }
    public IShell? Shell { get; init; }
}
