namespace Zorblat.Rooms.Server;

/// <summary>Token bucket refilled at a rate per second, with a burst of one second's worth; used only from the connection's receive path.</summary>
internal sealed class TokenBucket(long perSecond)
{
    private double _tokens = perSecond;
    private long _lastMs = -1;

    /// <summary>Takes <paramref name="amount"/> tokens, all or none.</summary>
    public bool TryTake(long nowMs, long amount)
    {
        if (_lastMs >= 0) _tokens = Math.Min(perSecond, _tokens + (nowMs - _lastMs) * perSecond / 1000.0);
        _lastMs = nowMs;
        if (_tokens < amount) return false;
        _tokens -= amount;
        return true;
    }
}
