namespace Zorblat.Rooms.Server;

/// <summary>Token bucket over frames per second; used only from the connection's receive path.</summary>
internal sealed class MessageRateLimiter(int perSecond)
{
    private double _tokens = perSecond;
    private long _lastMs = -1;

    /// <summary>Takes one token per frame of a message, all or none.</summary>
    public bool TryTake(long nowMs, int frames)
    {
        if (_lastMs >= 0) _tokens = Math.Min(perSecond, _tokens + (nowMs - _lastMs) * perSecond / 1000.0);
        _lastMs = nowMs;
        if (_tokens < frames) return false;
        _tokens -= frames;
        return true;
    }
}
