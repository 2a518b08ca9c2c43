using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Quillex.Server.Configuration;
using Quillex.Server.Protocol;

namespace Quillex.Server.Hosting;

/// <summary>
/// One token bucket per client address, over every request including the static files. The
/// protocol carries no secret, so this is what keeps one address from rewriting many devices'
/// progress or flooding the store.
/// </summary>
internal static class ClientRateLimiter
{
    public static void Configure(RateLimiterOptions options, RateLimitSettings settings)
    {
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        options.OnRejected = async (context, cancellationToken) =>
        {
            if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
            {
                context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString();
            }

            await Replies.ErrorAsync(context.HttpContext, ErrorType.TooManyRequests, StatusCodes.Status429TooManyRequests);
        };

        var bucket = new TokenBucketRateLimiterOptions
        {
            TokenLimit = settings.Burst,
            TokensPerPeriod = settings.PermitsPerSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        };

        options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, IPAddress>(context =>
        {
            var address = ClientAddress(context);
            return settings.ExemptLoopback && IPAddress.IsLoopback(address)
                ? RateLimitPartition.GetNoLimiter(address)
                : RateLimitPartition.GetTokenBucketLimiter(address, _ => bucket);
        });
    }

    /// <summary>An IPv4 client reached over an IPv6 socket counts as the same address.</summary>
    public static IPAddress ClientAddress(HttpContext context)
    {
        var address = context.Connection.RemoteIpAddress ?? IPAddress.None;
        return address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
    }
}
