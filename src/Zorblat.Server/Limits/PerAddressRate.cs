using System.Net;
using System.Threading.RateLimiting;

namespace Zorblat.Server.Limits;

/// <summary>A fixed window of requests per remote address, for endpoints that write or hand out something per request.</summary>
public sealed class PerAddressRate(int perMinute)
{
    private readonly PartitionedRateLimiter<IPAddress> _limiter = PartitionedRateLimiter.Create<IPAddress, IPAddress>(address =>
        RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, perMinute), Window = TimeSpan.FromMinutes(1), QueueLimit = 0,
        }));

    /// <summary>True when the request of <paramref name="context"/> is within its address's bound (and counts against it).</summary>
    public bool Allows(HttpContext context)
    {
        var address = context.Connection.RemoteIpAddress ?? IPAddress.None;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        using var lease = _limiter.AttemptAcquire(address);
        return lease.IsAcquired;
    }
}
