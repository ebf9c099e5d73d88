using System.Collections.Concurrent;
using System.Net;

namespace Zorblat.Server.Limits;

/// <summary>A fixed window of requests per remote address, for endpoints that write or hand out something per request.</summary>
/// <remarks>
/// Windows are counted on the request path and swept there too: a limiter with a timer of its own would wake an idle
/// server ten times a second for nothing.
/// </remarks>
public sealed class PerAddressRate(int perMinute)
{
    private const long WindowMs = 60_000;
    private readonly int _limit = Math.Max(1, perMinute);
    private readonly ConcurrentDictionary<IPAddress, Window> _windows = new();
    private long _nextSweepMs = Environment.TickCount64 + WindowMs;

    private sealed class Window(long startMs)
    {
        public long StartMs = startMs;
        public int Count;
    }

    /// <summary>True when the request of <paramref name="context"/> is within its address's bound (and counts against it).</summary>
    public bool Allows(HttpContext context)
    {
        var address = context.Connection.RemoteIpAddress ?? IPAddress.None;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        var now = Environment.TickCount64;
        SweepIfDue(now);
        var window = _windows.GetOrAdd(address, static (_, start) => new Window(start), now);
        lock (window)
        {
            if (now - window.StartMs >= WindowMs)
            {
                window.StartMs = now;
                window.Count = 0;
            }
            if (window.Count >= _limit) return false;
            window.Count++;
            return true;
        }
    }

    // Forgets addresses whose window has run out, at most once a window, so the table holds only recent callers.
    private void SweepIfDue(long now)
    {
        var due = Volatile.Read(ref _nextSweepMs);
        if (now < due || Interlocked.CompareExchange(ref _nextSweepMs, now + WindowMs, due) != due) return;
        foreach (var (address, window) in _windows)
        {
            bool stale;
            lock (window) stale = now - window.StartMs >= WindowMs;
            if (stale) _windows.TryRemove(new KeyValuePair<IPAddress, Window>(address, window));
        }
    }
}
