namespace Zorblat.LoadTest;

/// <summary>What one client process measured; sent to the coordinator as one JSON line.</summary>
internal sealed class WorkerResult
{
    public long Sent { get; set; }
    public long Expected { get; set; }
    public long Delivered { get; set; }
    public long Errors { get; set; }
    public double ClientCpuSeconds { get; set; }
    public int PumpThreads { get; set; }
    public double MaxMs { get; set; }
    /// <summary>Non-empty histogram buckets as [index, count] pairs.</summary>
    public List<long[]> Buckets { get; set; } = [];

    public static WorkerResult From(LatencyHistogram h) => new()
    {
        MaxMs = h.MaxMs,
        Buckets = h.Buckets.Select((c, i) => new[] { (long)i, c }).Where(p => p[1] > 0).ToList(),
    };

    public void AddTo(LatencyHistogram h)
    {
        var part = new LatencyHistogram { MaxMs = MaxMs };
        foreach (var p in Buckets) { part.Buckets[p[0]] += p[1]; part.Count += p[1]; }
        h.Merge(part);
    }
}
