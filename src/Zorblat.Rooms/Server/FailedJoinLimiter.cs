namespace Zorblat.Rooms.Server;

/// <summary>Counts refused joins in a sliding window so that room codes cannot be walked from one connection. Thread-safe.</summary>
internal sealed class FailedJoinLimiter(int maxFailures, long windowMs)
{
    private readonly Queue<long> _failures = new();

    public void Record(long nowMs)
    {
        lock (_failures) _failures.Enqueue(nowMs);
    }

    public bool IsBlocked(long nowMs)
    {
        lock (_failures)
        {
            while (_failures.Count > 0 && nowMs - _failures.Peek() >= windowMs) _failures.Dequeue();
            return _failures.Count >= maxFailures;
        }
    }
}
