/*
 * Counts latencies in fixed buckets, so memory stays constant and histograms merge by adding, at
 * the price of percentiles exact only to one bucket.
 */
namespace Zorblat.LoadTest;

/// <summary>Latencies in 10 µs buckets up to 1 s, plus the maximum; merged across threads and processes.</summary>
internal sealed class LatencyHistogram
{
    private const int BucketMicros = 10;
    public long[] Buckets { get; init; } = new long[100_001];
    public long Count { get; set; }
    public double MaxMs { get; set; }

    public void Add(double ms)
    {
        // 0.037 ms falls in bucket 3; the last bucket, 100,000, takes 1 s and everything above.
        var b = (int)Math.Min(Buckets.Length - 1, ms * 1000 / BucketMicros);
        Buckets[b]++;
        Count++;
        if (ms > MaxMs) MaxMs = ms;
    }

    public void Clear()
    {
        Array.Clear(Buckets);
        Count = 0;
        MaxMs = 0;
    }

    public void Merge(LatencyHistogram other)
    {
        for (var i = 0; i < Buckets.Length; i++) Buckets[i] += other.Buckets[i];
        Count += other.Count;
        MaxMs = Math.Max(MaxMs, other.MaxMs);
    }

    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        var target = (long)Math.Ceiling(Count * p);
        long seen = 0;
        for (var i = 0; i < Buckets.Length; i++)
        {
            seen += Buckets[i];
            // Reports the bucket's upper edge, so 0.037 ms comes back as 0.04 and may exceed
            // MaxMs.
            if (seen >= target) return (i + 1) * BucketMicros / 1000.0;
        }
        return MaxMs;
    }
}
