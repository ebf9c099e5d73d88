using BenchmarkDotNet.Attributes;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Benchmarks;

/// <summary>
/// What the room server does with each message it receives: decode a small event, as the load generator sends it.
/// The server's decode checks every body's field count; the client-side decode of the same bytes does not, so the
/// difference is the price of the strict check.
/// </summary>
[MemoryDiagnoser]
public class FrameDecodeBenchmark
{
    private readonly List<Frame> frames = [];
    private byte[] message = [];

    [GlobalSetup]
    public void Setup() => message = FrameCodec.Encode(new RaiseEvent { Code = 7, Content = 123_456_789_012L, Receivers = Receivers.All });

    [Benchmark(Baseline = true)]
    public bool WithoutFieldCountCheck()
    {
        frames.Clear();
        return FrameCodec.TryDecode(message, frames, out _, fromServer: true);
    }

    [Benchmark]
    public bool AsTheServerDecodes()
    {
        frames.Clear();
        return FrameCodec.TryDecode(message, frames, out _);
    }
}
